/*
 * Checks which graphic a screen point hits and which handlers a tap then reaches. Ordering tests
 * call Raycast or RaycastAll directly, while click tests drive a simulated pointer through the
 * fixture's host and count callbacks. A press or release takes effect when the host runs a frame:
 * Tap does that itself, whereas PointerDown, MovePointer and PointerUp are followed by an explicit
 * Step. The small nested classes stand in for game code: one reacts to a press before the UI
 * handles it, the others record events. Each test owns its UiFixture and disposes it at the end.
 */
using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

public class HitTestingTests
{
    /// <summary>
    /// Matches the fixture's default screen size. A test with another size has to compute its own
    /// point, as the one using ScreenPointOf does.
    /// </summary>
    static readonly Vector2 Centre = UiFixture.Screen(0, 0);

    /// <summary>
    /// RaycastAll lists hits from the top down. Once the first image is moved behind its sibling in
    /// the child order, it and its child both come ahead of the second image.
    /// </summary>
    [Fact]
    public void Later_siblings_are_on_top_and_children_above_their_parent()
    {
        using var ui = new UiFixture();
        Image first = UiFixture.Image("first", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        Image second = UiFixture.Image("second", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        Assert.Same(second, ui.Ui.Raycast(Centre));
        Image child = UiFixture.Image("child", first, Vector2.Zero, new Vector2(50, 50));
        first.Transform.SetAsLastSibling();
        Assert.Same(child, ui.Ui.Raycast(Centre));
        var hits = new List<Graphic>();
        ui.Ui.RaycastAll(Centre, hits);
        Assert.Equal(new Graphic[] { child, first, second }, hits);
    }

    /// <summary>
    /// The canvases are created high, then low, after the fixture's own. Dropping high to -10 puts
    /// it below low at -5, which leaves the fixture's canvas on top.
    /// </summary>
    [Fact]
    public void Canvases_are_ordered_by_sorting_order_not_creation()
    {
        using var ui = new UiFixture();
        Canvas high = UiFixture.MakeCanvas("high", 10);
        Canvas low = UiFixture.MakeCanvas("low", -5);
        Image onHigh = UiFixture.Image("onHigh", high, Vector2.Zero, new Vector2(100, 100));
        UiFixture.Image("onLow", low, Vector2.Zero, new Vector2(100, 100));
        UiFixture.Image("onDefault", ui.Canvas, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(onHigh, ui.Ui.Raycast(Centre));
        high.SortingOrder = -10;
        Assert.Equal("onDefault", ui.Ui.Raycast(Centre)!.Name);
    }

    /// <summary>
    /// A nested canvas counts as part of its parent until OverrideSorting is set. SortingOrder
    /// ranks it separately only from then on, so both properties are needed to lift it above the
    /// later sibling.
    /// </summary>
    [Fact]
    public void A_nested_canvas_with_its_own_sorting_rises_above_later_siblings()
    {
        using var ui = new UiFixture();
        RectTransform holder = UiFixture.Rect("holder", ui.Canvas, Vector2.Zero, new Vector2(400, 400));
        var nested = holder.SceneObject.AddComponent<Canvas>();
        Image inside = UiFixture.Image("inside", holder, Vector2.Zero, new Vector2(100, 100));
        Image after = UiFixture.Image("after", ui.Canvas, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(after, ui.Ui.Raycast(Centre));   // part of the parent canvas: hierarchy order
        nested.OverrideSorting = true;
        nested.SortingOrder = 1;
        Assert.Same(inside, ui.Ui.Raycast(Centre));
    }

    /// <summary>
    /// The mask has zero size, but its anchors span from corner to corner, so it covers the whole
    /// canvas at whatever size the canvas has. It takes the hit without having a click handler, and
    /// its ancestors have none either, so the tap ends there.
    /// </summary>
    [Fact]
    public void A_full_screen_blocking_graphic_stops_clicks_below()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        UiFixture.Button("button", ui.Canvas, Vector2.Zero, new Vector2(200, 100), () => clicks++);
        RectTransform mask = UiFixture.Rect("Mask", ui.Canvas, Vector2.Zero, Vector2.Zero);
        mask.AnchorMin = Vector2.Zero;
        mask.AnchorMax = Vector2.One;
        var blocker = mask.SceneObject.AddComponent<BlockingGraphic>();

        ui.Host.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.True(ui.Ui.IsPointerOverUi);
        Assert.Equal(6, ui.Draw()[0].Vertices.Count);   // the button's quad: the blocker draws nothing

        blocker.RaycastTarget = false;
        ui.Host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    // A blocker that steps aside in the frame of the press, as a screen does whose opening a tap cuts short.
    sealed class SteppingAside : IPreUpdateSystem
    {
        /// <summary>
        /// Both references are set from outside. Blocker may stay null, which turns PreUpdate into
        /// a no-op, but Ui must be set whenever Redirect is true.
        /// </summary>
        public BlockingGraphic? Blocker;
        public UiSystem? Ui;
        public bool Redirect;

        public void PreUpdate()
        {
            // Acts in the frame of the press and only while the blocker still takes hits. Clearing
            // RaycastTarget below makes this condition false afterwards, so the press is
            // redirected at most once.
            if (Blocker is null || !Blocker.RaycastTarget || !Input.PointerPressed) return;
            Blocker.RaycastTarget = false;
            // Has to follow the change to RaycastTarget: with the blocker still a target, a new
            // hit test would find it again.
            if (Redirect) Ui!.RedirectPress();
        }
    }

    /// <summary>
    /// Counts pointer-down events as well as clicks, because a redirected press must deliver the
    /// whole sequence to the button and not just the final click.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]   // the press stays with the blocker, which has no handler: nothing is clicked
    public void A_press_redirected_after_its_blocker_stepped_aside_clicks_what_lies_below(bool redirect, int expected)
    {
        using var ui = new UiFixture();
        int clicks = 0, downs = 0;
        Button button = UiFixture.Button("button", ui.Canvas, Vector2.Zero, new Vector2(200, 100), () => clicks++);
        button.SceneObject.AddComponent<DownCounter>().Down = () => downs++;
        RectTransform mask = UiFixture.Rect("Mask", ui.Canvas, Vector2.Zero, Vector2.Zero);
        mask.AnchorMin = Vector2.Zero;
        mask.AnchorMax = Vector2.One;
        // The system is registered before its blocker exists; the null check in PreUpdate covers
        // that gap.
        var stepping = ui.Host.World.GetOrAddSystem(_ => new SteppingAside { Ui = ui.Ui, Redirect = redirect });
        stepping.Blocker = mask.SceneObject.AddComponent<BlockingGraphic>();

        ui.Host.Tap(Centre);
        Assert.Equal((expected, expected), (clicks, downs));
        // Without a press in the frame, a redirect hands nothing on.
        ui.Ui.RedirectPress();
        ui.Host.Step();
        Assert.Equal((expected, expected), (clicks, downs));
    }

    /// <summary>
    /// Sits on the button's own object, so it sees the press the button receives. A null Down is
    /// ignored.
    /// </summary>
    sealed class DownCounter : Behaviour, IPointerDownHandler
    {
        public Action? Down;
        public void OnPointerDown(PointerEventData eventData) => Down?.Invoke();
    }

    /// <summary>
    /// The cases fail for different reasons. With either Interactable flag off, the button is still
    /// hit but does not react; with BlocksRaycasts off, the pointer never lands on it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]    // the button itself is off
    [InlineData(true, false, true, 0)]    // a canvas group above is not interactable
    [InlineData(true, true, false, 0)]    // the group lets the pointer through to nothing
    public void Buttons_click_only_when_interactable_and_hit(bool interactable, bool groupInteractable, bool groupBlocks, int expected)
    {
        using var ui = new UiFixture();
        RectTransform panel = UiFixture.Rect("panel", ui.Canvas, Vector2.Zero, new Vector2(500, 500));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        group.BlocksRaycasts = groupBlocks;
        int clicks = 0;
        Button button = UiFixture.Button("button", panel, Vector2.Zero, new Vector2(200, 100), () => clicks++);
        button.Interactable = interactable;
        ui.Host.Tap(Centre);
        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// The cover is the later sibling and would win the hit. BlocksRaycasts on the group above it
    /// takes it out of hit testing, so the button underneath gets the tap.
    /// </summary>
    [Fact]
    public void A_pointer_passing_through_a_group_reaches_the_graphic_below()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        UiFixture.Button("below", ui.Canvas, Vector2.Zero, new Vector2(200, 100), () => clicks++);
        RectTransform overlay = UiFixture.Rect("overlay", ui.Canvas, Vector2.Zero, new Vector2(500, 500));
        overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UiFixture.Image("cover", overlay, Vector2.Zero, new Vector2(500, 500));
        ui.Host.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each pointer change gets its own frame, so the press is seen over a and the release over b.
    /// Neither counts as clicked, since a loses the release and b never had the press.
    /// </summary>
    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var ui = new UiFixture();
        int a = 0, b = 0;
        UiFixture.Button("a", ui.Canvas, new Vector2(-200, 0), new Vector2(100, 100), () => a++);
        UiFixture.Button("b", ui.Canvas, new Vector2(200, 0), new Vector2(100, 100), () => b++);
        ui.Host.PointerDown(UiFixture.Screen(-200, 0));
        ui.Host.Step();
        ui.Host.MovePointer(UiFixture.Screen(200, 0));
        ui.Host.Step();
        ui.Host.PointerUp();
        ui.Host.Step();
        Assert.Equal((0, 0), (a, b));
    }

    /// <summary>
    /// Handles both event kinds, so it would stop a press and a click alike from bubbling further
    /// up.
    /// </summary>
    sealed class ClickCounter : Behaviour, IPointerClickHandler, IPointerDownHandler
    {
        public int Clicks, Downs;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
        public void OnPointerDown(PointerEventData eventData) => Downs++;
    }

    /// <summary>
    /// The middle object has a handler but no graphic of its own: a hit on a descendant is enough
    /// to reach it. Bubbling ends at the first object that handles the event, which is why the
    /// outer counters stay at zero.
    /// </summary>
    [Fact]
    public void Events_bubble_up_to_the_nearest_handler()
    {
        using var ui = new UiFixture();
        Image outer = UiFixture.Image("outer", ui.Canvas, Vector2.Zero, new Vector2(400, 400));
        var top = outer.SceneObject.AddComponent<ClickCounter>();
        RectTransform middle = UiFixture.Rect("middle", outer, Vector2.Zero, new Vector2(300, 300));
        var near = middle.SceneObject.AddComponent<ClickCounter>();
        UiFixture.Image("icon", middle, Vector2.Zero, new Vector2(50, 50));

        ui.Host.Tap(Centre);                         // hits the icon, which handles nothing
        Assert.Equal((1, 1), (near.Clicks, near.Downs));
        Assert.Equal((0, 0), (top.Clicks, top.Downs));

        // Offset 180 is outside the middle rectangle, which reaches 150, and inside the outer
        // image, which reaches 200.
        ui.Host.Tap(UiFixture.Screen(180, 180));     // only the outer image is there
        Assert.Equal((1, 1), (top.Clicks, top.Downs));
    }

    /// <summary>
    /// Both covering images are later siblings and would otherwise be hit first. The point at 200
    /// lies beyond the images' half width of 150, so it finds nothing.
    /// </summary>
    [Fact]
    public void Inactive_and_non_target_graphics_are_not_hit()
    {
        using var ui = new UiFixture();
        Image back = UiFixture.Image("back", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        Image hidden = UiFixture.Image("hidden", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        Image label = UiFixture.Image("label", ui.Canvas, Vector2.Zero, new Vector2(300, 300));
        hidden.SceneObject.SetActive(false);
        label.RaycastTarget = false;
        Assert.Same(back, ui.Ui.Raycast(Centre));
        Assert.Null(ui.Ui.Raycast(UiFixture.Screen(200, 0)));
    }

    /// <summary>
    /// The image spans 0 to 200 across and -100 to 100 up, measured from the screen centre, so
    /// (150, 50) hits it at local point (50, 50) and (-50, 0) misses it.
    /// </summary>
    [Fact]
    public void Camera_canvas_hits_and_converts_like_an_overlay()
    {
        using var ui = new UiFixture();
        var camObject = new SceneObject("UICamera");
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        camObject.Transform.Position = new Vector3(0, 0, -50);
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = cam;
        ui.Canvas.PlaneDistance = 5f;
        Image image = UiFixture.Image("image", ui.Canvas, new Vector2(100, 0), new Vector2(200, 200));
        // The canvas is placed in front of its camera during a frame, so the step must come before
        // the position is read. The camera stands at z = -50 and the plane lies 5 ahead, giving
        // -45.
        ui.Host.Step();

        Assert.Equal(new Vector3(0, 0, -45), ui.Canvas.Transform.Position);
        Assert.Same(image, ui.Ui.Raycast(UiFixture.Screen(150, 50)));
        Assert.Null(ui.Ui.Raycast(UiFixture.Screen(-50, 0)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(image.RectTransform, UiFixture.Screen(150, 50), cam, out Vector2 viaCamera));
        // Passing null instead of the camera must give the same local point, so callers that hold
        // no camera get a matching result.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(image.RectTransform, UiFixture.Screen(150, 50), null, out Vector2 viaCanvas));
        Assert.Equal(50f, viaCamera.X, 2);
        Assert.Equal(50f, viaCamera.Y, 2);
        // Compared to two decimals because the round trip between pixels and world units leaves
        // rounding errors.
        Assert.Equal(viaCamera.X, viaCanvas.X, 2);
        // The element's world position projects back to its screen position.
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(cam, image.Transform.Position);
        Assert.Equal(UiFixture.Screen(100, 0).X, screen.X, 2);
        Assert.Same(cam, ui.Draw()[0].Camera);
    }

    /// <summary>
    /// Covers scale 1, scale 0.5 and a taller screen at scale 1.25 drawn through an offset camera.
    /// Taps are derived from the button's rectangle, so no case needs its own pixel coordinates.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 2400, true)]
    public void Tapping_the_screen_point_of_a_button_clicks_it(int width, int height, bool onCamera)
    {
        using var ui = new UiFixture(width, height, match: 1f);
        if (onCamera)
        {
            var cam = new SceneObject("UICamera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(3, 2, -10);
            ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            ui.Canvas.WorldCamera = cam;
            ui.Canvas.PlaneDistance = 1.3f;
        }
        int clicks = 0;
        Button button = UiFixture.Button("ok", ui.Canvas, Vector2.Zero, new Vector2(120, 60), () => clicks++);
        // Equal anchors pin the button to a fraction of the canvas. On the 540 by 960 screen its
        // centre lands at (432, 96).
        button.GetComponent<RectTransform>()!.AnchorMin = button.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.8f, 0.1f);
        ui.Host.Tap(RectTransformUtility.ScreenPointOf(button.GetComponent<RectTransform>()!));
        // The second argument is a fraction of the rectangle: 1.2 across lies 0.2 * 120 = 24 units
        // past the right edge. The count must therefore stay at one.
        ui.Host.Tap(RectTransformUtility.ScreenPointOf(button.GetComponent<RectTransform>()!, new Vector2(1.2f, 0.5f)));  // just beside it
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// By default an exception from a handler leaves Tap, which keeps failures visible in tests.
    /// With CatchCallbackErrors set, it is logged and the frame continues. In both modes the
    /// listener added after the failing one is not run, so later stays zero.
    /// </summary>
    [Fact]
    public void A_failing_click_handler_propagates_in_tests_and_is_logged_on_the_desktop()
    {
        using var ui = new UiFixture();
        int later = 0;
        Button button = UiFixture.Button("b", ui.Canvas, Vector2.Zero, new Vector2(100, 100), () => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => later++);
        Assert.Throws<InvalidOperationException>(() => ui.Host.Tap(Centre));
        // Runs a plain frame after the throw, which shows that the host still works before the
        // error mode changes.
        ui.Host.Step();
        ui.Host.World.CatchCallbackErrors = true;
        var logged = new List<string>();
        // Log.Sink is static and shared beyond this test, so the old sink is kept and put back in
        // the finally block, even if the tap throws.
        Action<string> sink = Log.Sink;
        Log.Sink = logged.Add;
        try
        {
            ui.Host.Tap(Centre);   // logged; the frame goes on
        }
        finally
        {
            Log.Sink = sink;
        }
        // The entry has to name the handler interface as well as the exception's message, so that
        // a log reader can tell which kind of callback failed.
        Assert.Contains(logged, m => m.Contains("IPointerClickHandler") && m.Contains("boom"));
        Assert.Equal(0, later);
    }
}
