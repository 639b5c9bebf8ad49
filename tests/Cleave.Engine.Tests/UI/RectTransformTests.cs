/*
 * Checks how anchors, pivot, anchored position and size delta turn into local positions,
 * rectangles and screen points. Each test builds its own headless world through UiFixture, hangs
 * rectangles under its canvas and compares them with numbers worked out by hand. Some tests read a
 * result straight after setting a property, others step the host first so that a frame's layout
 * pass runs. Both routes must give the same placement, which the deep-tree test checks directly.
 * On the default 1080 × 1920 screen one canvas unit is one pixel, counted from the bottom left.
 */
using System.Numerics;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In the third row the pivot sits 50, 60 from the bottom-left corner of the screen, so the
    /// point 100, 100 lies 50, 40 away from it. In the fourth the pivot hangs from the top-right
    /// corner at 1080 − 10, 1920 − 20, which is the screen point itself, hence zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> ScreenToLocalCases => new()
    {
        // anchor, pivot, anchored position, screen point → local point (relative to the pivot)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, UiFixture.Screen(0, 0), Vector2.Zero },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, -50), UiFixture.Screen(100, -50), Vector2.Zero },
        { Vector2.Zero, Vector2.Zero, new(50, 60), new(100, 100), new(50, 40) },
        { Vector2.One, Vector2.One, new(-10, -20), new(1070, 1900), Vector2.Zero },
        { new(0, 1), new(0, 1), Vector2.Zero, new(10, 1910), new(10, -10) },
    };

    [Theory]
    [MemberData(nameof(ScreenToLocalCases))]
    public void Screen_points_map_into_the_rectangle_by_anchors_and_pivot(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 screen, Vector2 expected)
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect("r", ui.Canvas, position, new Vector2(200, 100), anchor, pivot);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, null, out Vector2 local));
        Assert.Equal(expected.X, local.X, 3);
        Assert.Equal(expected.Y, local.Y, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 0, 0, true)]
    [InlineData(1080, 1920, 99, 49, true)]
    [InlineData(1080, 1920, 101, 0, false)]
    [InlineData(540, 960, 49, 24, true)]    // half-size screen: the rectangle is half as many pixels
    [InlineData(540, 960, 51, 0, false)]
    public void Contains_screen_point_at_any_screen_size(int width, int height, float dx, float dy, bool inside)
    {
        using var ui = new UiFixture(width, height);
        RectTransform rt = UiFixture.Rect("r", ui.Canvas, Vector2.Zero, new Vector2(200, 100));
        // Worked out from the arguments because UiFixture.Screen only fits a 1080 × 1920 screen.
        // The half extents are 100 × 50 pixels there and 50 × 25 on the half-size one; the cases
        // keep off the edges, so they don't settle whether an edge counts as inside.
        var centre = new Vector2(width / 2f, height / 2f);
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(rt, centre + new Vector2(dx, dy)));
    }

    [Fact]
    public void Stretched_anchors_take_the_parent_size_plus_size_delta()
    {
        using var ui = new UiFixture();
        RectTransform panel = UiFixture.Rect("panel", ui.Canvas, Vector2.Zero, new Vector2(-100, -200));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // The size is 1080 − 100 by 1920 − 200. Rect is measured from the pivot, so a centred
        // pivot starts it at minus half the size and a bottom-left pivot, below, at zero.
        Assert.Equal(new Rect(-490, -860, 980, 1720), panel.Rect);
        panel.Pivot = Vector2.Zero;
        Assert.Equal(new Rect(0, 0, 980, 1720), panel.Rect);
    }

    [Fact]
    public void A_parent_resize_keeps_the_anchored_position_and_moves_the_child()
    {
        using var ui = new UiFixture();
        RectTransform parent = UiFixture.Rect("parent", ui.Canvas, Vector2.Zero, new Vector2(400, 400));
        RectTransform child = UiFixture.Rect("child", parent, new Vector2(10, 0), new Vector2(50, 50), anchor: new Vector2(1, 0.5f));
        // The anchor is the middle of the parent's right edge, 400 / 2 = 200 from its centre, plus
        // the offset of 10. Widening the parent to 600 moves that edge to 300 and the child to
        // 310, with no frame stepped in between.
        Assert.Equal(210f, child.Transform.LocalPosition.X, 3);
        parent.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new Vector2(10, 0), child.AnchoredPosition);
        Assert.Equal(310f, child.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Moving_the_transform_is_taken_into_the_anchored_position()
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect("r", ui.Canvas, Vector2.Zero, new Vector2(50, 50), anchor: Vector2.Zero);
        rt.Transform.Position = new Vector3(300, 400, 0);   // overlay world space is screen pixels
        // With the anchor at the screen's bottom-left corner the anchored position equals the
        // pixel position. It is read before any frame runs, so the move has to be picked up on
        // reading.
        Assert.Equal(new Vector2(300, 400), rt.AnchoredPosition);
        ui.Canvas.RectTransform.SizeDelta = ui.Canvas.RectTransform.SizeDelta; // a layout pass must not undo the move
        ui.Host.Step();
        Assert.Equal(new Vector3(300, 400, 0), rt.Transform.Position);
    }

    [Fact]
    public void World_corners_follow_scale_and_rotation_of_the_transform()
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect("r", ui.Canvas, Vector2.Zero, new Vector2(200, 100));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The caller supplies the array; the corner at index 0 is the bottom-left one of the
        // unrotated rectangle.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Rotated a quarter turn anticlockwise: the bottom-left corner (-200, -100) lands at (100, -200) from the centre.
        Assert.Equal(640f, c[0].X, 3);
        Assert.Equal(760f, c[0].Y, 3);
    }

    [Fact]
    public void Instantiated_elements_keep_their_anchored_position_under_a_new_parent()
    {
        using var ui = new UiFixture();
        RectTransform a = UiFixture.Rect("a", ui.Canvas, Vector2.Zero, new Vector2(400, 400), anchor: Vector2.Zero);
        RectTransform b = UiFixture.Rect("b", ui.Canvas, Vector2.Zero, new Vector2(800, 800), anchor: Vector2.Zero);
        RectTransform item = UiFixture.Rect("item", a, new Vector2(-20, -20), new Vector2(10, 10), anchor: Vector2.One);
        SceneObject copy = SceneObject.Instantiate(item.SceneObject, b.Transform, worldPositionStays: false);
        var rt = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(-20, -20), rt.AnchoredPosition);
        // The anchor is the parent's top-right corner, so the same offset of -20 gives 800 / 2 −
        // 20 = 380 under b, where it gave 180 under a.
        Assert.Equal(380f, rt.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_root_canvas_moved_under_another_becomes_an_ordinary_rectangle_of_it()
    {
        using var ui = new UiFixture();
        Canvas popup = UiFixture.MakeCanvas("popup", 3);
        // Lets the popup live through a frame as a root canvas first, so the test covers the
        // change of role and not just a canvas that was nested from the start.
        ui.Host.Step();
        popup.Transform.SetParent(ui.Canvas.Transform, worldPositionStays: false);
        popup.RectTransform.AnchorMin = popup.RectTransform.AnchorMax = new Vector2(0.5f);
        popup.RectTransform.SizeDelta = new Vector2(300, 200);
        popup.RectTransform.AnchoredPosition = new Vector2(100, 0);
        ui.Host.Step();
        Assert.False(popup.IsRootCanvas);
        // The parent canvas's centre, 540, 960, plus the anchored offset of 100, 0.
        Assert.Equal(new Vector3(640, 960, 0), popup.Transform.Position);
        Assert.Equal(new Rect(-150, -100, 300, 200), popup.RectTransform.Rect);
    }

    [Fact]
    public void The_frame_s_layout_pass_places_a_deep_tree_as_each_rectangle_placed_on_its_own_would_be()
    {
        using var ui = new UiFixture();
        // Stretched and corner anchors, odd pivots, an object without a rectangle in the chain.
        RectTransform panel = UiFixture.Rect("panel", ui.Canvas, new Vector2(30, -40), new Vector2(-100, -300), anchor: Vector2.Zero, pivot: new Vector2(0.25f, 0.75f));
        // UiFixture.Rect puts both anchors on one point, so a stretched rectangle needs its second
        // anchor set afterwards.
        panel.AnchorMax = Vector2.One;
        RectTransform row = UiFixture.Rect("row", panel, new Vector2(-12, 7), new Vector2(300, 80), anchor: new Vector2(1, 0.5f), pivot: new Vector2(1, 0));
        RectTransform cell = UiFixture.Rect("cell", row, new Vector2(5, 5), new Vector2(-20, -10), anchor: new Vector2(0.1f, 0.2f), pivot: new Vector2(0.3f, 0.6f));
        cell.AnchorMax = new Vector2(0.9f, 0.8f);
        RectTransform icon = UiFixture.Rect("icon", cell, new Vector2(-3, 2), new Vector2(16, 16), anchor: new Vector2(0, 1), pivot: Vector2.Zero);
        var bare = new SceneObject("bare");
        bare.Transform.SetParent(icon.Transform, worldPositionStays: false);
        bare.Transform.LocalPosition = new Vector3(4, 4, 0);
        // UiFixture.Rect takes a component as parent, and the marker supplies one on an object
        // that has no RectTransform.
        RectTransform badge = UiFixture.Rect("badge", bare.AddComponent<Marker>(), new Vector2(1, 1), new Vector2(8, 8), anchor: Vector2.One);
        ui.Host.Step();
        // A tween-like move deep down and a resize high up, between two frames.
        icon.Transform.LocalPosition += new Vector3(6, -2, 0);
        panel.SizeDelta = new Vector2(-160, -260);
        ui.Host.Step();

        // Parents come before children: a child's place depends on its parent's size, so calling
        // Sync in another order could work from a stale parent.
        RectTransform[] all = { panel, row, cell, icon, badge };
        // ToArray takes the values now; a lazy query would be evaluated after the Sync calls and
        // compare the result with itself.
        var placed = all.Select(r => (r.Transform.LocalPosition, r.AnchoredPosition)).ToArray();
        // Placing each rectangle on its own, from the root up, changes nothing: the pass agreed.
        foreach (RectTransform r in all) r.Sync();
        Assert.Equal(placed, all.Select(r => (r.Transform.LocalPosition, r.AnchoredPosition)).ToArray());
        // The old anchored position -3, 2 plus the local move of 6, -2.
        Assert.Equal(new Vector2(3, 0), icon.AnchoredPosition);        // the move was taken in
        Assert.Equal(new Vector2(1, 1), badge.AnchoredPosition);       // under a parent without a rectangle
        // Without a parent rectangle there is no size for the top-right anchor to act on, so the
        // local position is just the anchored position.
        Assert.Equal(new Vector3(1, 1, 0), badge.Transform.LocalPosition);
        // The resized panel: 1080 − 160 by 1920 − 260.
        Assert.Equal(new Vector2(920, 1660), panel.Rect.Size);
    }

    sealed class Marker : Component;
}
