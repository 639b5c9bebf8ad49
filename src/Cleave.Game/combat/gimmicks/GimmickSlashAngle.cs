using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// A required slash direction, shown by an arrow along the carrier's up axis: a slash is let
/// through only when its direction lies within <see cref="thresholdAngle"/> of that axis as the
/// player sees it on the screen. The angle is unsigned (0 to 180°), so the opposite swipe is
/// refused. The gun rolls its bullet to its angle when it fires.
/// </summary>
public sealed class GimmickSlashAngle : Behaviour, IGimmick
{
    const float AXIS_PROBE = 0.1f; // metres along the up axis projected to find its direction on the screen

    [SerializeField] float _threshold_angle = 5f;   // degrees

    public eGimmickKind GimmickKind => eGimmickKind.SlashAngle;

    /// <summary>The widest angle, in degrees, between the slash and the arrow that still cuts.</summary>
    public float thresholdAngle { get => _threshold_angle; set => _threshold_angle = value; }

    public bool CanSlash(ref GimmickConditionsInfo conditions) =>
        AngleBetween(RequiredDirection(), conditions.slashDir) <= _threshold_angle;

    public IEnumerator GimmickReaction()
    {
        yield break;
    }

    /// <summary>
    /// The direction the arrow points on the screen (y up): the carrier's world up axis as the main
    /// camera shows it. The up axis itself is compared with the slash only when no camera sees it
    /// (the slash's direction is a direction on the screen, so a tilted or distant carrier must be
    /// judged by how it looks).
    /// </summary>
    public Vector3 RequiredDirection()
    {
        Vector3 up = Transform.Up;
        Camera? camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        camera ??= Camera.Main;
        if (camera is { IsAlive: true })
        {
            Vector3 at = Transform.Position;
            Vector3 a = camera.WorldToScreenPoint(at), b = camera.WorldToScreenPoint(at + up * AXIS_PROBE);
            if (a.Z > 0f && b.Z > 0f)
            {
                var on_screen = new Vector3(b.X - a.X, b.Y - a.Y, 0f);
                if (on_screen.LengthSquared() > 1e-8f) return Vector3.Normalize(on_screen);
            }
        }
        return up;
    }

    /// <summary>The unsigned angle in degrees between two directions (0 to 180); 180 when either is zero.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 180f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
