/*
 * Builds each primitive alone and checks the resulting mesh as a solid, then checks how a mixed
 * mesh stores its corners, colours and normals. The solid check takes its cases from a table that
 * pairs a build function with the volume expected from the shape's formula. MeshChecks supplies
 * both measurements, and closedness is asserted first because a signed volume means little for an
 * open surface.
 */
using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Game.Tests.levels;

/// <summary>The low-poly primitives: each closed, wound outward and of about the volume its shape has.</summary>
public sealed class MeshKitTests
{
    static readonly Color C = Color.White;
    /// <summary>
    /// The scale of 1.5 multiplies volumes by 1.5³ = 3.375, which the expected figures of the
    /// turned cases include.
    /// </summary>
    static readonly Matrix4x4 Turned = MeshKit.Pose(new Vector3(1, 2, 3), new Vector3(20, 35, 50), 1.5f);

    /// <summary>
    /// Expected volumes are those of the smooth shapes. The frustum, for example, is π·1/3·(1² +
    /// 1·0.5 + 0.5²) = 7π/12 before scaling, and the capsule's length of 2 counts only the straight
    /// part, the two half spheres being added to it.
    /// </summary>
    public static TheoryData<string, Func<MeshKit>, float> Primitives => new()
    {
        { "box", () => new MeshKit().Box(Matrix4x4.Identity, new Vector3(1, 2, 3), C), 6f },
        { "turned box", () => new MeshKit().Box(Turned, new Vector3(1, 1, 1), C), 1.5f * 1.5f * 1.5f },
        { "bevel box", () => new MeshKit().BevelBox(Matrix4x4.Identity, new Vector3(2, 2, 2), 0.2f, C, C), 7.7f },
        { "cylinder", () => new MeshKit().Cylinder(Matrix4x4.Identity, 1f, 2f, 24, C), MathF.PI * 2f },
        { "cone", () => new MeshKit().Cone(Matrix4x4.Identity, 1f, 0f, 3f, 24, C), MathF.PI },
        { "frustum", () => new MeshKit().Cone(Turned, 1f, 0.5f, 1f, 24, C), MathF.PI * 7f / 12f * 3.375f },
        { "sphere", () => new MeshKit().Sphere(Matrix4x4.Identity, 1f, 16, 10, C), 4f / 3f * MathF.PI },
        { "icosphere", () => new MeshKit().Icosphere(Matrix4x4.Identity, 1f, 2, C), 4f / 3f * MathF.PI },
        { "capsule", () => new MeshKit().Capsule(Matrix4x4.Identity, 0.5f, 2f, 16, 4, C), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
        { "torus", () => new MeshKit().Torus(Matrix4x4.Identity, 2f, 0.5f, 24, 12, C), 2f * MathF.PI * MathF.PI * 2f * 0.25f },
        { "extrusion", () => new MeshKit().Extrude(Matrix4x4.Identity, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, 2f, C), 2f },
        { "lathe vase", () => new MeshKit().Lathe(Matrix4x4.Identity, new[] { new Vector2(0.5f, 0), new Vector2(0.8f, 0.5f), new Vector2(0.3f, 1.2f), new Vector2(0, 1.4f) }, 12, C), 1.2f },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_primitive_is_closed_and_wound_outward(string what, Func<MeshKit> build, float volume)
    {
        Mesh mesh = build().Build(what);
        // Edges are matched by exact position, so corners shared by neighbouring faces must come
        // out as identical floats, also after the turned pose.
        Assert.Empty(MeshChecks.OpenEdges(mesh));
        float v = MeshChecks.SignedVolume(mesh);
        Assert.True(v > 0f, $"{what}: signed volume {v} (inside out)");
        // Faceted shapes come close to the round ones (within 15 %).
        Assert.InRange(v, volume * 0.85f, volume * 1.15f);
    }

    [Fact]
    public void Faces_keep_their_colours_and_flat_normals()
    {
        var red = new Color(1, 0, 0);
        Mesh mesh = new MeshKit().Box(Matrix4x4.Identity, Vector3.One, red).Triangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, C).Build("m");
        // The box gives 12 triangles and the loose one makes 13, each with three corners of its
        // own, so no vertex is shared between faces. The first 36 therefore belong to the box.
        Assert.Equal(13 * 3, mesh.VertexCount);
        Assert.All(mesh.Colors.Take(36), c => Assert.Equal(red, c));
        // The last triangle 0 → +Y → +X winds clockwise seen from −Z, so it faces −Z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[^1]);
    }
}
