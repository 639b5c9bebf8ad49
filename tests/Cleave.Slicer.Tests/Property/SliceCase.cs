using System.Globalization;
using System.Numerics;
using CsCheck;

namespace Cleave.Slicer.Tests.Property;

/// <summary>The closed meshes the property cuts.</summary>
public enum ShapeKind { Sphere, Torus, Extrusion, Box, Model }

/// <summary>How a plane is laid against the piece it cuts.</summary>
public enum PlaneKind
{
    /// <summary>Through a point of the piece's box, any normal.</summary>
    Free,
    /// <summary>Through one of the piece's vertices, any normal.</summary>
    ThroughVertex,
    /// <summary>Containing one of the piece's edges.</summary>
    AlongEdge,
    /// <summary>In the plane of one of the piece's triangles (along a face, often along a whole wall).</summary>
    AlongFace,
    /// <summary>Through one of the piece's vertices, normal along an axis (grid meshes meet many vertices at once).</summary>
    AxisThroughVertex,
}

/// <summary>
/// One plane of a chain, in terms of the piece it will cut: <see cref="Index"/> picks a vertex,
/// edge or triangle; <see cref="X"/>, <see cref="Y"/>, <see cref="Z"/> (each in [−1, 1]) a point of
/// the piece's box; the N components a normal; <see cref="KeepBack"/> which piece the chain follows.
/// </summary>
public readonly record struct PlaneChoice(PlaneKind Kind, int Index, float X, float Y, float Z, float Nx, float Ny, float Nz, bool KeepBack)
{
    public Vector3 Point => new(X, Y, Z);
    public Vector3 Normal => new(Nx, Ny, Nz);

    public override string ToString() => FormattableString.Invariant(
        $"new PlaneChoice(PlaneKind.{Kind}, {Index}, {F(X)}, {F(Y)}, {F(Z)}, {F(Nx)}, {F(Ny)}, {F(Nz)}, {(KeepBack ? "true" : "false")})");

    internal static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture) + "f";
}

/// <summary>
/// A chain of cuts: a closed mesh (its shape, level of detail and variant), moved away from the
/// origin by 10^<see cref="OffsetPower"/> (0: not moved), cut by each plane in turn, each cut
/// taking the piece the plane keeps. Printed as C#, so that a failing case becomes a fixed test.
/// </summary>
public sealed record SliceCase(ShapeKind Shape, int Detail, int Variant, int OffsetPower, PlaneChoice[] Planes)
{
    public override string ToString() =>
        $"new SliceCase(ShapeKind.{Shape}, {Detail}, {Variant}, {OffsetPower}, new[]\n{{\n    {string.Join(",\n    ", Planes)},\n}})";

    static readonly int[] OffsetPowers = { 0, 3, 4 };

    /// <summary>Cases for the in-suite property: meshes of up to a few thousand triangles, chains of one to ten cuts.</summary>
    public static Gen<SliceCase> Gen(int maxDetail) =>
        from shape in CsCheck.Gen.Enum<ShapeKind>()
        from detail in CsCheck.Gen.Int[0, maxDetail]
        from variant in CsCheck.Gen.Int[0, 1000]
        from offset in CsCheck.Gen.Int[0, 2]
        from planes in PlaneGen.Array[1, 10]
        select new SliceCase(shape, detail, variant, OffsetPowers[offset], planes);

    static readonly Gen<float> Unit = CsCheck.Gen.Float[-1f, 1f];

    static readonly Gen<PlaneChoice> PlaneGen =
        from kind in CsCheck.Gen.Enum<PlaneKind>()
        from index in CsCheck.Gen.Int[0, 100_000]
        from x in Unit
        from y in Unit
        from z in Unit
        from nx in Unit
        from ny in Unit
        from nz in Unit
        from back in CsCheck.Gen.Bool
        select new PlaneChoice(kind, index, x * 0.9f, y * 0.9f, z * 0.9f, nx, ny, nz, back);

    /// <summary>The same kind of case from a plain seeded generator (for the long run, where every case counts on its own).</summary>
    public static SliceCase Random(Random random, int maxDetail, int maxPlanes = 10)
    {
        var planes = new PlaneChoice[random.Next(1, maxPlanes + 1)];
        float U() => random.NextSingle() * 2f - 1f;
        for (int i = 0; i < planes.Length; i++)
            planes[i] = new PlaneChoice((PlaneKind)random.Next(5), random.Next(100_000), U() * 0.9f, U() * 0.9f, U() * 0.9f, U(), U(), U(), random.Next(2) == 1);
        return new SliceCase((ShapeKind)random.Next(5), random.Next(maxDetail + 1), random.Next(1001), OffsetPowers[random.Next(3)], planes);
    }
}
