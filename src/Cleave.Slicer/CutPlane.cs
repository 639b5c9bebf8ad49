using System.Numerics;

namespace Cleave.Slicer;

/// <summary>
/// A cutting plane: a point on it and its unit normal. The normal is normalised when the plane is
/// made; the side a point lies on is the side its offset from <see cref="Position"/> points to.
/// </summary>
public readonly struct CutPlane : IEquatable<CutPlane>
{
    public readonly Vector3 Position;
    public readonly Vector3 Normal;

    /// <param name="position">Any point on the plane.</param>
    /// <param name="normal">The plane's normal, of any non-zero length.</param>
    public CutPlane(Vector3 position, Vector3 normal)
    {
        Position = position;
        // In double, so that a normal of tiny (or huge) components still comes out of unit length.
        double x = normal.X, y = normal.Y, z = normal.Z;
        double len = Math.Sqrt(x * x + y * y + z * z);
        Normal = len > 0 && double.IsFinite(len) ? new Vector3((float)(x / len), (float)(y / len), (float)(z / len)) : Vector3.Zero;
    }

    /// <summary>True when the normal is usable (the plane was made from a non-zero normal).</summary>
    public bool IsValid => Normal != Vector3.Zero;

    /// <summary>True when <paramref name="point"/> lies on the normal's side (strictly in front of the plane).</summary>
    public bool GetSide(Vector3 point)
    {
        Vector3 offset = point - Position;
        float len = offset.Length();
        return len > 0f && Vector3.Dot(offset / len, Normal) > 0f;
    }

    /// <summary>Signed distance of <paramref name="point"/> from the plane along the normal.</summary>
    public float GetDistance(Vector3 point) => Vector3.Dot(point - Position, Normal);

    /// <summary>The same plane with the normal reversed.</summary>
    public CutPlane Flipped => new(Position, -Normal);

    /// <summary>The plane carried through <paramref name="matrix"/> (e.g. from a local space into world space).</summary>
    public CutPlane Transformed(Matrix4x4 matrix)
    {
        Vector3 p = Vector3.Transform(Position, matrix);
        // Normals go through the inverse transpose, so that non-uniform scale keeps them perpendicular.
        Vector3 n = Matrix4x4.Invert(matrix, out Matrix4x4 inv)
            ? Vector3.TransformNormal(Normal, Matrix4x4.Transpose(inv))
            : Vector3.TransformNormal(Normal, matrix);
        return new CutPlane(p, n);
    }

    public bool Equals(CutPlane other) => Position == other.Position && Normal == other.Normal;
    public override bool Equals(object? obj) => obj is CutPlane p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Position, Normal);
    public static bool operator ==(CutPlane a, CutPlane b) => a.Equals(b);
    public static bool operator !=(CutPlane a, CutPlane b) => !a.Equals(b);
    public override string ToString() => $"CutPlane(position {Position}, normal {Normal})";
}
