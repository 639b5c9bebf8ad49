using System.Numerics;
using Cleave.Desktop.Rendering;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Desktop.Tests.Rendering;

public class ViewFrustumTests
{
    [Theory]
    // Perspective camera at the origin looking along +Z, 60° vertical, 1080 × 1920.
    [InlineData(false, 0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(false, 0f, 0f, -10f, 0.5f, false)]    // behind
    [InlineData(false, 0f, 0f, 0.1f, 0.1f, false)]    // closer than the near plane
    [InlineData(false, 0f, 0f, 0.1f, 0.5f, true)]     // reaching past the near plane
    [InlineData(false, 0f, 0f, 2000f, 1f, false)]     // beyond the far plane
    [InlineData(false, 4f, 0f, 10f, 0.5f, false)]     // right of the view (half width at 10 m is 3.25 m)
    [InlineData(false, 3.4f, 0f, 10f, 0.5f, true)]    // straddling the right edge
    [InlineData(false, 0f, 6.5f, 10f, 0.5f, false)]   // above (half height 5.77 m)
    [InlineData(false, -40f, 0f, 10f, 45f, true)]     // large enough to reach in
    // Orthographic, size 5: 2.81 m to each side, 5 m up and down.
    [InlineData(true, 2.5f, 0f, 50f, 0.2f, true)]
    [InlineData(true, 3.2f, 0f, 50f, 0.2f, false)]
    [InlineData(true, 0f, -5.5f, 50f, 0.2f, false)]
    public void Boxes_outside_the_view_are_skipped_and_those_inside_or_touching_it_drawn(bool ortho, float x, float y, float z, float radius, bool seen)
    {
        using var host = new HeadlessHost(1080, 1920);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        var frustum = new ViewFrustum(cam);
        // A cube whose surrounding sphere has the given radius (√3 × its half size).
        var box = new Bounds { Center = new Vector3(x, y, z), Extents = new Vector3(radius / MathF.Sqrt(3)) };
        Assert.Equal(seen, frustum.Sees(box));
    }

    [Fact]
    public void The_view_follows_the_camera_pose()
    {
        using var host = new HeadlessHost(1080, 1920);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100, 0, 0);
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);   // looking along +X
        var frustum = new ViewFrustum(cam);
        Assert.True(frustum.Sees(new Bounds(new Vector3(110, 0, 0), Vector3.One)));
        Assert.False(frustum.Sees(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
    }
}
