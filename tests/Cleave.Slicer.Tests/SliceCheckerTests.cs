using System.Numerics;
using Cleave.Slicer.Tests.Property;

namespace Cleave.Slicer.Tests;

/// <summary>The property's checker itself: a sound cut passes it wherever the plane's point lies on the plane.</summary>
public class SliceCheckerTests
{
    /// <summary>
    /// A unit cube cut along its diagonal x + y = 1, the normal turned a little about z so that the
    /// four corners on the diagonal lie within the tolerance of the plane, half of it to either
    /// side: the cut runs through them and its cap leans by as much. The plane's point lies at the
    /// cross-section's middle, or far along the plane from it either way.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(64f)]
    [InlineData(-64f)]
    public void A_sound_cut_through_vertices_just_off_the_plane_passes_wherever_the_planes_point_lies(float along)
    {
        var piece = new MeshBuffer();
        piece.CopyFrom(TestMeshes.Box(new Vector3(0.5f), Vector3.One));
        float tolerance = MeshSlicer.ToleranceFor(piece.Bounds);
        double t = 0.5 * tolerance * Math.Sqrt(2);
        var normal = Vector3.Normalize(new Vector3((float)(1 - t), (float)(1 + t), 0));
        var middle = new Vector3(0.5f);
        var plane = new CutPlane(middle + along * new Vector3(normal.Y, -normal.X, 0), normal);
        // The fixture is what it says: those corners on the plane, yet clearly off it, either way.
        foreach (var (corner, sign) in new[] { (new Vector3(1, 0, 0), -1), (new Vector3(1, 0, 1), -1), (new Vector3(0, 1, 0), 1), (new Vector3(0, 1, 1), 1) })
        {
            double d = Vector3D.Dot(new Vector3D(corner) - new Vector3D(plane.Position), new Vector3D(plane.Normal)) * sign;
            Assert.InRange(d, 0.3 * tolerance, 0.7 * tolerance);
        }

        var front = new MeshBuffer();
        var back = new MeshBuffer();
        bool ok = new MeshSlicer().Split(piece, plane, front, back);
        Assert.True(ok);
        var checker = new SliceChecker();
        checker.Check(piece, plane, ok, front, back, out bool divides);
        Assert.True(divides);
        Assert.Empty(checker.Faults);
    }
}
