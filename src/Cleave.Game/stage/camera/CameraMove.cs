using System.Numerics;
using Cleave.Engine;

/// <summary>
/// A scene camera that glides from <see cref="startPoint"/> toward <see cref="endPoint"/> while
/// looking at <see cref="lookAt"/>, easing in as it arrives; with <see cref="pingpong"/> it turns
/// back at each end.
/// </summary>
public class CameraMove : Behaviour
{
    const float ARRIVAL_DISTANCE = 0.001f; // metres

    public float speed = 10f;              // interpolation factor per second
    public Vector3 startPoint;
    public Vector3 endPoint;
    public Vector3 lookAt;
    public bool pingpong = true;
    public Vector3 curEndPoint;

    protected override void Start()
    {
        Transform.Position = startPoint;
        curEndPoint = endPoint;
    }

    protected override void Update()
    {
        Transform.Position = SlerpVector(Transform.Position, curEndPoint, MathUtil.Clamp01(speed * Time.DeltaTime));
        if (Transform.Position != lookAt) Transform.LookAt(lookAt);
        if (pingpong && Vector3.Distance(Transform.Position, curEndPoint) < ARRIVAL_DISTANCE)
            curEndPoint = Vector3.Distance(startPoint, curEndPoint) > Vector3.Distance(endPoint, curEndPoint) ? startPoint : endPoint;
    }

    /// <summary>Spherical interpolation of position vectors: the direction turns at an even rate and the length changes linearly.</summary>
    public static Vector3 SlerpVector(Vector3 from, Vector3 to, float t)
    {
        t = MathUtil.Clamp01(t);
        float from_length = from.Length(), to_length = to.Length();
        if (from_length < 1e-6f || to_length < 1e-6f) return Vector3.Lerp(from, to, t);
        Vector3 a = from / from_length, b = to / to_length;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = from_length + (to_length - from_length) * t;
        if (angle < 1e-5f) return Vector3.Lerp(a, b, t) * length / MathF.Max(1e-6f, Vector3.Lerp(a, b, t).Length());
        Vector3 axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: turn about any axis at right angles to them.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(a, turn) * length;
    }
}
