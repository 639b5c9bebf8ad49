/*
 * Checks the geometry the UI system emits for drawing: vertex positions, texture coordinates,
 * colours, clip rectangles and the order of the canvases. A test builds a small tree on a
 * UiFixture canvas, sets the properties under test and calls Draw, which returns one draw list per
 * canvas. A draw list holds a flat vertex list, and its commands select ranges of it that share a
 * texture and a clip. Area and Bounds reduce those vertices to numbers that can be compared
 * without fixing the vertex order. Expected positions are screen pixels with y pointing up, while
 * sizes passed to the fixture are canvas units.
 */
using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

/// <summary>
/// With the default fixture the screen is 1080 by 1920 at scale 1, so canvas units equal pixels and
/// UiFixture.Screen(0, 0) is (540, 960). Expected numbers below rest on that unless a test passes
/// its own size.
/// </summary>
public class DrawListTests
{
    /// <summary>
    /// Sums half the cross product of two edges for each triangle in the command's range. The
    /// absolute value makes winding irrelevant, but it also means overlapping triangles count
    /// twice, so a matching total speaks against both gaps and overlaps.
    /// </summary>
    static float Area(List<UiVertex> v, UiDrawCommand c)
    {
        float a = 0;
        // Three vertices make one triangle and there is no index buffer, so Count has to be a
        // multiple of three.
        for (int i = c.First; i < c.First + c.Count; i += 3)
        {
            Vector2 p = v[i].Position, q = v[i + 1].Position, r = v[i + 2].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Covers the whole vertex list, not one command's range. An empty list returns the inverted
    /// start values, which then fail a comparison with real corners.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(List<UiVertex> v)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (UiVertex x in v) { min = Vector2.Min(min, x.Position); max = Vector2.Max(max, x.Position); }
        return (min, max);
    }

    /// <summary>
    /// The canvas centre is (270, 480) at scale 0.5. An offset of 100 units moves the image's
    /// centre to x = 320, and 200 by 100 units become 100 by 50 pixels, hence x from 270 to 370 and
    /// y from 455 to 505.
    /// </summary>
    [Fact]
    public void An_image_is_a_screen_pixel_quad_in_its_colour_with_its_sprite_texture()
    {
        using var ui = new UiFixture(540, 960);   // half the reference: half the pixels
        var texture = new Texture2D(64, 32, "atlas");
        Image image = UiFixture.Image("image", ui.Canvas, new Vector2(100, 0), new Vector2(200, 100), Color.Red);
        image.Sprite = new Sprite(texture, new Rect(32, 0, 32, 32), new Vector2(0.5f));
        UiDrawList list = ui.Draw()[0];
        Assert.Equal(540, list.ScreenWidth);
        UiDrawCommand cmd = Assert.Single(list.Commands);
        Assert.Same(texture, cmd.Texture);
        Assert.Equal(6, cmd.Count);
        (Vector2 min, Vector2 max) = Bounds(list.Vertices);
        Assert.Equal(new Vector2(270, 455), min);
        Assert.Equal(new Vector2(370, 505), max);
        Assert.All(list.Vertices, v => Assert.Equal(Color.Red, v.Color));
        // The sprite is the right half of a 64 pixel wide atlas, so u runs from 32/64 = 0.5 to 1,
        // while v spans the full height from 0 to 1.
        Assert.Contains(list.Vertices, v => v.Uv == new Vector2(0.5f, 0f));
        Assert.Contains(list.Vertices, v => v.Uv == new Vector2(1f, 1f));
    }

    /// <summary>
    /// A quarter of 200 is 50: origin 0 keeps x from 0 to 50, origin 1 keeps x from 150 to 200.
    /// Vertical fill does the same along the height of 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 0f, 200f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 50f, 200f, 100f)]
    public void Linear_fill_covers_the_part_from_its_origin(FillMethod method, int origin, float fill, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiFixture();
        Image image = UiFixture.Image("bar", ui.Canvas, Vector2.Zero, new Vector2(200, 100));
        // Anchors, pivot and position at zero put the bar's lower-left corner on the screen's
        // origin, so the expected corners read directly as local coordinates.
        image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = Vector2.Zero;
        image.RectTransform.Pivot = Vector2.Zero;
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = fill;
        UiDrawList list = ui.Draw()[0];
        (Vector2 min, Vector2 max) = Bounds(list.Vertices);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
        // Texture coordinates follow the geometry: the filled part shows the same part of the sprite.
        Assert.Contains(list.Vertices, v => v.Uv == new Vector2(x1 / 200f, y1 / 100f));
    }

    /// <summary>
    /// Share equals fill here because the fills are multiples of an eighth. One eighth is 45
    /// degrees, which cuts a triangle of 100 * 100 / 2 = 5000 from the square, exactly 0.125 of
    /// 40000. At angles in between, the swept area of a square is not proportional to the angle, so
    /// a case such as 0.1 would need another expected share.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    public void Radial_fill_covers_the_swept_share_of_a_square(float fill, float share)
    {
        using var ui = new UiFixture();
        Image image = UiFixture.Image("dial", ui.Canvas, Vector2.Zero, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = fill;
        UiDrawList list = ui.Draw()[0];
        // An empty fill may produce no command at all, so indexing Commands[0] has to be guarded.
        float area = list.Commands.Count == 0 ? 0 : Area(list.Vertices, list.Commands[0]);
        Assert.Equal(share * 200 * 200, area, 1);
    }

    /// <summary>
    /// The pair (sx, sy) gives the signs of the expected quarter seen from the centre. Multiplying
    /// an offset by them makes both parts non-negative inside that quarter.
    /// </summary>
    [Theory]
    [InlineData(0, true, -1, -1)]   // from the bottom, clockwise: the lower-left quarter
    [InlineData(0, false, 1, -1)]   // anticlockwise: the lower-right quarter
    [InlineData(2, true, 1, 1)]     // from the top, clockwise: the upper-right quarter
    [InlineData(3, true, -1, 1)]    // from the left, clockwise: the upper-left quarter
    public void Radial_fill_starts_at_its_origin_and_turns_its_way(int origin, bool clockwise, int sx, int sy)
    {
        using var ui = new UiFixture();
        Image image = UiFixture.Image("dial", ui.Canvas, Vector2.Zero, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        Vector2 centre = UiFixture.Screen(0, 0);
        foreach (UiVertex v in ui.Draw()[0].Vertices)
        {
            Vector2 d = v.Position - centre;
            // Vertices at the centre or on an axis have a zero component, which rounding can push
            // slightly below zero; the tolerance admits those.
            Assert.True(d.X * sx >= -1e-3f && d.Y * sy >= -1e-3f, $"vertex {d} outside the quarter ({sx}, {sy})");
        }
    }

    /// <summary>
    /// Three columns by three rows give nine quads of six vertices. The area of 30000 shows that
    /// the slices together fill the rectangle.
    /// </summary>
    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_middle()
    {
        using var ui = new UiFixture();
        var texture = new Texture2D(30, 30);
        Image image = UiFixture.Image("panel", ui.Canvas, Vector2.Zero, new Vector2(300, 100));
        image.Sprite = new Sprite(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f), new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;
        UiDrawList list = ui.Draw()[0];
        Assert.Equal(9 * 6, list.Vertices.Count);
        Vector2 bottomLeft = UiFixture.Screen(-150, -50);
        // The inner corner of the bottom-left slice is 10 pixels in, at a third of the texture.
        Assert.Contains(list.Vertices, v => v.Position == bottomLeft + new Vector2(10, 10) && MathF.Abs(v.Uv.X - 1f / 3f) < 1e-5f);
        Assert.Equal(300 * 100, Area(list.Vertices, list.Commands[0]), 1);
    }

    /// <summary>
    /// Expected alphas are products: 0.5 * 0.5 * 0.8 = 0.2 with both groups, 0.5 * 0.8 = 0.4 once
    /// the inner group ignores the outer one, and 0.2 again when RendererAlpha halves that.
    /// </summary>
    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree()
    {
        using var ui = new UiFixture();
        RectTransform outer = UiFixture.Rect("outer", ui.Canvas, Vector2.Zero, new Vector2(500, 500));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform inner = UiFixture.Rect("inner", outer, Vector2.Zero, new Vector2(400, 400));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        Image image = UiFixture.Image("image", inner, Vector2.Zero, new Vector2(100, 100), new Color(1, 1, 1, 0.8f));
        Assert.All(ui.Draw()[0].Vertices, v => Assert.Equal(0.2f, v.Color.A, 4));
        innerGroup.IgnoreParentGroups = true;
        Assert.All(ui.Draw()[0].Vertices, v => Assert.Equal(0.4f, v.Color.A, 4));
        image.RendererAlpha = 0.5f;
        Assert.All(ui.Draw()[0].Vertices, v => Assert.Equal(0.2f, v.Color.A, 4));
    }

    /// <summary>
    /// The image is white, so the tinted result equals DisabledColor itself.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_is_drawn_dimmed()
    {
        using var ui = new UiFixture();
        Button button = UiFixture.Button("button", ui.Canvas, Vector2.Zero, new Vector2(100, 100));
        ui.Host.Step();
        Assert.All(ui.Draw()[0].Vertices, v => Assert.Equal(Color.White, v.Color));
        button.Interactable = false;
        Assert.All(ui.Draw()[0].Vertices, v => Assert.Equal(button.DisabledColor, v.Color));
    }

    /// <summary>
    /// The camera canvas has the highest sorting order, 100, and still comes first: sorting order
    /// ranks the overlays among themselves, but does not lift a camera canvas above them.
    /// </summary>
    [Fact]
    public void Draw_lists_come_in_canvas_order_with_overlays_last()
    {
        using var ui = new UiFixture();
        Canvas top = UiFixture.MakeCanvas("top", 5);
        Canvas under = UiFixture.MakeCanvas("under", -1);
        var cam = new SceneObject("UICamera").AddComponent<Camera>();
        Canvas world = UiFixture.MakeCanvas("world", 100);
        world.RenderMode = RenderMode.ScreenSpaceCamera;
        world.WorldCamera = cam;
        Assert.Equal(new[] { world, under, ui.Canvas, top }, ui.Draw().Select(l => l.Canvas));
    }

    /// <summary>
    /// The view is 200 units square around (540, 960), so its clip starts at (440, 860). The image
    /// reaches 500 units to either side, so the point at 300 lies on the image and misses only
    /// because of the mask.
    /// </summary>
    [Fact]
    public void A_rect_mask_clips_what_is_below_it()
    {
        using var ui = new UiFixture();
        RectTransform view = UiFixture.Rect("view", ui.Canvas, Vector2.Zero, new Vector2(200, 200));
        view.SceneObject.AddComponent<RectMask2D>();
        UiFixture.Image("wide", view, Vector2.Zero, new Vector2(1000, 100));
        UiDrawCommand cmd = Assert.Single(ui.Draw()[0].Commands);
        Assert.True(cmd.Clipped);
        Assert.Equal(new Rect(440, 860, 200, 200), cmd.Clip);
        Assert.Null(ui.Ui.Raycast(UiFixture.Screen(300, 0)));   // outside the view: not hit either
        Assert.NotNull(ui.Ui.Raycast(UiFixture.Screen(90, 0)));
    }

    /// <summary>
    /// The mask's rectangle is the clip for its own graphic as well as for the child. Two quads
    /// make 12 vertices; with the mask graphic hidden, just the blue child remains.
    /// </summary>
    [Fact]
    public void A_mask_clips_its_children_and_may_hide_its_own_graphic()
    {
        using var ui = new UiFixture();
        Image frame = UiFixture.Image("Mask", ui.Canvas, Vector2.Zero, new Vector2(200, 200), Color.Red);
        var mask = frame.SceneObject.AddComponent<Mask>();
        UiFixture.Image("Fill", frame, Vector2.Zero, new Vector2(600, 50), Color.Blue);
        UiDrawList list = ui.Draw()[0];
        Assert.Equal(12, list.Vertices.Count);
        Assert.All(list.Commands, c => Assert.Equal(new Rect(440, 860, 200, 200), c.Clip));
        mask.ShowMaskGraphic = false;
        list = ui.Draw()[0];
        Assert.All(list.Vertices, v => Assert.Equal(Color.Blue, v.Color));
        // At a height of 90 the point is inside the frame, which reaches 100, but above the fill,
        // which reaches 25, so the hit can come only from the hidden frame.
        Assert.Same(frame, ui.Ui.Raycast(UiFixture.Screen(0, 90)));   // still hit where it is
        Assert.Null(ui.Ui.Raycast(UiFixture.Screen(250, 0)));       // the child's clipped part is not
    }

    /// <summary>
    /// The smaller of the two ratios sets the size: a 100 by 50 sprite in a 200 square has ratios 2
    /// and 4, so it is drawn at 200 by 100.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 200f, 100f)]   // wide sprite: full width, centred vertically
    [InlineData(50, 100, 100f, 200f)]   // tall sprite: full height, centred horizontally
    public void Preserve_aspect_fits_the_sprite_into_the_rectangle(int spriteWidth, int spriteHeight, float w, float h)
    {
        using var ui = new UiFixture();
        Image image = UiFixture.Image("icon", ui.Canvas, Vector2.Zero, new Vector2(200, 200));
        image.Sprite = Sprite.Create(new Texture2D(spriteWidth, spriteHeight));
        image.PreserveAspect = true;
        (Vector2 min, Vector2 max) = Bounds(ui.Draw()[0].Vertices);
        Assert.Equal(new Vector2(w, h), max - min);
        Assert.Equal(UiFixture.Screen(0, 0), (min + max) / 2);
        // SetNativeSize changes the rectangle itself to the sprite's pixel size, whereas
        // PreserveAspect shrinks just the drawn quad inside it.
        image.SetNativeSize();
        Assert.Equal(new Vector2(spriteWidth, spriteHeight), image.RectTransform.Rect.Size);
    }
}
