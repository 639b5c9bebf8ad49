/*
 * Copies vectors and quaternions one component at a time, ToJ into the physics library and ToN
 * back out, so a round trip returns the same values.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Cleave.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's math types (same layout, same handedness).</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// W, the scalar part, goes last on both sides; nothing is normalised here, so a caller needing
    /// a unit rotation must normalise it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
