using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;

namespace Vetra;

/// <summary>Moves its object's rigid body by physics moves (so contacts along the way are seen), from one world position to another.</summary>
public sealed class Tween_PhysicalPosition : Tween
{
    [SerializeField] Vector3 _from;
    [SerializeField] Vector3 _to;
    [SerializeField] Rigidbody? _rigidbody;

    public Vector3 from { get => _from; set => _from = value; }
    public Vector3 to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        if (TweenTargets.IsMissing(_rigidbody)) _rigidbody = GetComponent<Rigidbody>();
        _rigidbody?.MovePosition(Vector3.Lerp(_from, _to, value));
    }
}
