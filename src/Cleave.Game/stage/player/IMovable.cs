using System.Collections;
using System.Numerics;
using Cleave.Engine.Animation;

/// <summary>A mover the stage drives along its path: straight moves, jump arcs and body turns.</summary>
public interface IMovable
{
    /// <summary>A routine that moves in a straight line to <paramref name="to"/> in <paramref name="duration"/> seconds, shaped by <paramref name="curve"/> (time fraction → movement fraction) when given.</summary>
    IEnumerator LerpMovement(Vector3 to, float duration, Curve? curve);

    /// <summary>A routine that moves to <paramref name="to"/> along a vertical parabola under <paramref name="gravity"/> (m/s², negative falls) in <paramref name="duration"/> seconds.</summary>
    IEnumerator ParabolaMovement(Vector3 to, float gravity, float duration);

    /// <summary>A routine that turns the body to <paramref name="target"/> in <paramref name="duration"/> seconds.</summary>
    IEnumerator SlerpRotate(Quaternion target, float duration);

    /// <summary>Stops all movement.</summary>
    void Clear();
}
