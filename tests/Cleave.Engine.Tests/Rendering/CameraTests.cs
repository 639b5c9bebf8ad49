/*
 * Checks the camera's conversions between world, screen and clip space, its picking rays, the
 * choice of Camera.Main, depth sorting and the aspect ratio. Each test creates a HeadlessHost
 * first, because its screen size feeds the conversions, then builds a camera, usually through
 * MakeCamera. The geometric tests run in both perspective and orthographic mode, most of them over
 * the positions and angles from Poses. Screen points are in pixels from the bottom left, with the
 * depth along the camera's forward axis as Z.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Makes a camera that Camera.Main can find, through its tag. The field of view and the
    /// orthographic size are both set, so the flag alone decides which projection a test gets.
    /// </summary>
    static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 4f;
        return cam;
    }

    /// <summary>
    /// Yields six cases: three poses for each projection. The unrotated pose at the origin can hide
    /// a wrong rotation order or a missing translation, which the two turned and shifted poses
    /// bring out.
    /// </summary>
    public static IEnumerable<object[]> Poses()
    {
        foreach (bool ortho in new[] { false, true })
        {
            yield return new object[] { ortho, Vector3.Zero, Vector3.Zero };
            yield return new object[] { ortho, new Vector3(1, 2, -10), new Vector3(15, 30, 0) };
            yield return new object[] { ortho, new Vector3(-3, 0.5f, 4), new Vector3(-20, 200, 10) };
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_round_trip_through_world_space(bool ortho, Vector3 position, Vector3 euler)
    {
        using var host = new HeadlessHost(1080, 1920);
        Camera cam = MakeCamera(ortho, position, euler);
        // The points are the centre, the bottom left and top right corners, and one off-centre
        // point, at depths from 1 to 30 so that the perspective divide takes different values.
        foreach (Vector3 screen in new[] { new Vector3(540, 960, 5), new Vector3(0, 0, 1), new Vector3(1080, 1920, 30), new Vector3(100, 1700, 2.5f) })
        {
            Vector3 world = cam.ScreenToWorldPoint(screen);
            Vector3 back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 0.05f);
            Assert.Equal(screen.Y, back.Y, 0.05f);
            Assert.Equal(screen.Z, back.Z, 0.001f);
            // The depth is the distance along the camera's forward axis.
            Assert.Equal(screen.Z, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 0.001f);
        }
    }

    [Fact]
    public void Left_handed_view_puts_plus_x_right_and_plus_y_up_on_a_bottom_left_screen()
    {
        using var host = new HeadlessHost(1080, 1920);
        Camera cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.Equal(new Vector3(540, 960, 10), centre);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
        // A vertical field of view of 60°: the top edge at distance d is d·tan 30° above the axis.
        Vector3 top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10));
        Assert.Equal(1920f, top.Y, 0.01f);
        // Turned 90° about Y, the camera looks along +X; +Z is then on its left.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(Vector3.UnitX.X, cam.Transform.Forward.X, 1e-5f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 1)).X < 540);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_screen_point_passes_the_world_point_shown_there(bool ortho, Vector3 position, Vector3 euler)
    {
        using var host = new HeadlessHost(1080, 1920);
        Camera cam = MakeCamera(ortho, position, euler);
        // Z = 12 is the depth at which ScreenToWorldPoint places the target; the ray is then built
        // from the same pixel and has to pass through it.
        var screen = new Vector3(300, 1500, 12);
        Vector3 target = cam.ScreenToWorldPoint(screen);
        Ray ray = cam.ScreenPointToRay(screen);
        Assert.Equal(1f, ray.Direction.Length(), 1e-5f);
        // The origin lies on the near plane.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - position, cam.Transform.Forward), 1e-4f);
        // Projects the target onto the ray. This gives a distance only because the direction has
        // unit length, which was asserted above; the point that far along the ray must then
        // coincide with the target.
        float along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
        // Orthographic rays run parallel to the forward axis wherever the pixel is, whereas
        // perspective rays fan out.
        if (ortho) Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-5f);
    }

    /// <summary>
    /// Points are fed in with positive Z in front of the camera, and the result is divided by W
    /// before comparison. The depth range is -1 to 1, so a projection that maps depth to 0 to 1
    /// fails at the near plane.
    /// </summary>
    [Fact]
    public void Projection_maps_the_near_and_far_planes_to_minus_one_and_one()
    {
        using var host = new HeadlessHost(1080, 1920);
        foreach (bool ortho in new[] { false, true })
        {
            Camera cam = MakeCamera(ortho, Vector3.Zero, Vector3.Zero);
            cam.NearClipPlane = 0.5f;
            cam.FarClipPlane = 50f;
            Vector4 near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), cam.ProjectionMatrix);
            Vector4 far = Vector4.Transform(new Vector4(0, 0, 50f, 1), cam.ProjectionMatrix);
            Assert.Equal(-1f, near.Z / near.W, 1e-4f);
            Assert.Equal(1f, far.Z / far.W, 1e-4f);
            // Clip space agrees with the screen conversion.
            Vector3 p = new(1.5f, -2, 7);
            // Scales the divided X and Y from -1 to 1 up to pixels. In perspective, half the view
            // height at depth 7 is 7·tan 30° = 4.04, so y = -2 gives -0.495, then 0.2526 of the
            // height, about 485 pixels from the bottom.
            Vector4 clip = Vector4.Transform(new Vector4(p, 1), cam.ViewProjectionMatrix);
            Vector3 s = cam.WorldToScreenPoint(p);
            Assert.Equal(s.X, (clip.X / clip.W * 0.5f + 0.5f) * 1080, 0.05f);
            Assert.Equal(s.Y, (clip.Y / clip.W * 0.5f + 0.5f) * 1920, 0.05f);
        }
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_and_cameras_sort_by_depth()
    {
        using var host = new HeadlessHost();
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        ui.Depth = 10;
        Camera main = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        main.Depth = -1;
        var other = new SceneObject("Other").AddComponent<Camera>();
        other.Depth = 10;
        Assert.Same(main, Camera.Main);
        var sorted = new List<Camera>();
        RenderRegistry.Current.GetCamerasByDepth(sorted);
        // The order is ascending by depth. The two cameras at depth 10 stay in the order they were
        // created, so overlapping cameras have a stable drawing order.
        Assert.Equal(new[] { main, ui, other }, sorted);

        main.Enabled = false;
        // The other two cameras are still enabled but lack the tag, so there is no fallback to
        // them and the result is null.
        Assert.Null(Camera.Main);
        Assert.Equal(2, Camera.AllCameras.Count);
        main.Enabled = true;
        main.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Aspect_follows_the_screen_unless_set()
    {
        using var host = new HeadlessHost(1080, 2400);
        Camera cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // 1080 / 2400 = 0.45. After the reset, the new width gives 1920 / 2400 = 0.8, which shows
        // that the ratio is worked out from the current screen and not kept from creation.
        Assert.Equal(0.45f, cam.Aspect, 1e-6f);
        cam.Aspect = 2f;
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        host.World.ScreenWidth = 1920;
        Assert.Equal(0.8f, cam.Aspect, 1e-6f);
    }
}
