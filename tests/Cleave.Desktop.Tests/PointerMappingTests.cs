using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Raylib_cs;
using Camera = Cleave.Engine.Rendering.Camera;

namespace Cleave.Desktop.Tests;

/// <summary>
/// From the window to the game and back: the game image is fitted into windows of any shape with
/// bars, a pointer in the window becomes a point of the 1080 × 1920 reference screen (origin at the
/// bottom left), and the swipe trail placed for that point is drawn back under the pointer.
/// </summary>
public class PointerMappingTests
{
    public static TheoryData<int, int, Vector2, Vector2> WindowPoints => new()
    {
        // window size, pointer in the window (origin top left), the reference point it is over
        { 540, 960, new Vector2(0, 0), new Vector2(0, 1920) },
        { 540, 960, new Vector2(270, 480), new Vector2(540, 960) },
        { 540, 960, new Vector2(135, 240), new Vector2(270, 1440) },
        { 540, 960, new Vector2(540, 960), new Vector2(1080, 0) },
        { 720, 1280, new Vector2(180, 320), new Vector2(270, 1440) },
        { 720, 1280, new Vector2(504, 768), new Vector2(756, 768) },
        // Wider than the image: bars at the sides (the image is 405 wide from x = 437.5).
        { 1280, 720, new Vector2(437.5f, 0), new Vector2(0, 1920) },
        { 1280, 720, new Vector2(640, 360), new Vector2(540, 960) },
        { 1280, 720, new Vector2(842.5f, 720), new Vector2(1080, 0) },
        { 1280, 720, new Vector2(100, 360), new Vector2(-900, 960) },
        { 1000, 1000, new Vector2(500, 500), new Vector2(540, 960) },
        { 1000, 1000, new Vector2(218.75f, 1000), new Vector2(0, 0) },
        // Taller than the image: bars above and below (the image is 960 high from y = 120).
        { 540, 1200, new Vector2(270, 120), new Vector2(540, 1920) },
        { 540, 1200, new Vector2(0, 1080), new Vector2(0, 0) },
        { 540, 1200, new Vector2(270, 50), new Vector2(540, 2060) },
    };

    [Theory]
    [MemberData(nameof(WindowPoints))]
    public void A_window_point_maps_to_the_reference_point_drawn_under_it_and_the_trail_comes_back_there(int width, int height, Vector2 window, Vector2 reference)
    {
        Rectangle dest = DesktopHost.Letterbox(width, height);
        Vector2 mapped = DesktopHost.ToReference(window, dest);
        Assert.True(Vector2.Distance(reference, mapped) < 0.01f, $"window {width}×{height}: {window} mapped to {mapped}, expected {reference}");
        // The image is drawn into the window with the reference screen's top row at the top.
        Assert.True(Vector2.Distance(window, WhereDrawn(mapped, dest)) < 0.01f);

        // The trail for that point, placed as the player places it, is seen there by the interface camera.
        using var host = new HeadlessHost(DesktopHost.REFERENCE_WIDTH, DesktopHost.REFERENCE_HEIGHT);
        Camera ui = new SceneObject("UICamera").AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 9.6f;
        ui.NearClipPlane = 0.3f;
        ui.FarClipPlane = 100f;
        ui.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera main = new SceneObject("MainCamera").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 1.5f, 40f);
        Vector3 trail = ui.ScreenToWorldPoint(new Vector3(mapped.X, mapped.Y, Player.TrailDepth(ui, main)));
        Vector3 seen = ui.WorldToScreenPoint(trail);
        Assert.True(Vector2.Distance(window, WhereDrawn(new Vector2(seen.X, seen.Y), dest)) < 0.01f, $"trail drawn at {WhereDrawn(new Vector2(seen.X, seen.Y), dest)} for a pointer at {window}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(540, 1200)]
    [InlineData(135, 240)]
    public void The_image_is_as_large_as_fits_centred_in_its_reference_shape(int width, int height)
    {
        Rectangle dest = DesktopHost.Letterbox(width, height);
        Assert.Equal(DesktopHost.REFERENCE_WIDTH / (float)DesktopHost.REFERENCE_HEIGHT, dest.Width / dest.Height, 4);
        Assert.True(dest.Width <= width + 1e-3f && dest.Height <= height + 1e-3f);
        Assert.True(MathF.Abs(dest.Width - width) < 1e-3f || MathF.Abs(dest.Height - height) < 1e-3f, "the image touches neither pair of sides");
        Assert.Equal(width - dest.Width, 2f * dest.X, 3);
        Assert.Equal(height - dest.Height, 2f * dest.Y, 3);
    }

    /// <summary>Where the window shows the reference point <paramref name="reference"/>, the image being drawn into <paramref name="dest"/>.</summary>
    static Vector2 WhereDrawn(Vector2 reference, Rectangle dest)
    {
        float s = dest.Width / DesktopHost.REFERENCE_WIDTH;
        return new Vector2(dest.X + reference.X * s, dest.Y + (DesktopHost.REFERENCE_HEIGHT - reference.Y) * s);
    }
}
