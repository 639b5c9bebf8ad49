/*
 * Drives a small menu through opening, closing, waiting and input blocking, and counts scheduler
 * frames to check when each routine ends. MakeMenu builds the object tree and runs Initialize;
 * StartInPass then starts Open, Close or WaitClose from inside a scheduler pass, so that the
 * counts have a fixed starting point. The tests step the headless host by hand and read the menu's
 * state, the panel's scale and the routine handles between steps. FramesUntilDone measures what is
 * left of a routine.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>A plain menu for the framework tests.</summary>
public sealed class Menu_Probe : MenuBase;

/// <summary>
/// The menu life cycle on a real menu: a canvas with a full-screen blocker, a panel whose "in"
/// grows it over 8 frames and whose "out" shrinks it over 8 frames, run by the real scheduler.
/// </summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// Both times are exact in binary, so 0.25 / (1/32) is exactly 8 and rounding cannot shift the
    /// frame counts asserted below.
    /// </summary>
    const float FRAME = 1f / 32f; // seconds
    const float PASS = 0.25f;     // seconds: 8 frames

    readonly HeadlessHost _host = new(frameTime: FRAME);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Anchors from zero to one with no extra size stretch the rectangle over its whole parent.
    /// </summary>
    static RectTransform FullScreen(SceneObject o)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// The linear curve makes the scale follow elapsed time directly: one frame of "in" gives 1/8 =
    /// 0.125, and one frame of "out" gives 1 - 1/8 = 0.875.
    /// </summary>
    static Tween_Scale Scale(SceneObject o, string group, float from, float to)
    {
        var t = o.AddComponent<Tween_Scale>();
        t.groupName = group;
        t.SetDuration(PASS);
        t.curve = Curve.Linear(0f, 0f, 1f, 1f);
        t.from = new Vector3(from);
        t.to = new Vector3(to);
        return t;
    }

    static Menu_Probe MakeMenu(bool withTweens, string cameraName = "")
    {
        var root = new SceneObject("Canvas_Probe");
        // Inactive before the components are added, so the menu starts out hidden and only Open
        // shows it.
        root.SetActive(false);
        FullScreen(root);
        root.AddComponent<Canvas>();
        var menu = root.AddComponent<Menu_Probe>();
        menu.cameraName = cameraName;
        var mask = new SceneObject("Mask");
        mask.Transform.SetParent(root.Transform, false);
        FullScreen(mask);
        // The mask covers the whole canvas, so it must let taps through until SetBlockInput(true)
        // is called.
        mask.AddComponent<BlockingGraphic>().RaycastTarget = false;
        if (withTweens)
        {
            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(root.Transform, false);
            Scale(panel, MenuBase.GROUP_IN, 0f, 1f);
            Scale(panel, MenuBase.GROUP_OUT, 1f, 0f);
        }
        // Tests read the tweens and the canvas right after this call without stepping the host, so
        // they rely on Initialize getting that far inside Co.Run. The camera name has to be set
        // before it.
        Co.Run(menu.Initialize());
        return menu;
    }

    /// <summary>
    /// Only menus made with tweens have this child.
    /// </summary>
    static Transform Panel(MenuBase menu) => menu.Transform.Find("Panel")!;

    // Menus are opened and closed from routines; a routine started inside a pass takes its next
    // step one pass later (one started from plain code would wait two). This starts the routine
    // from inside a pass and answers its handle, with the frame of that pass over.
    IEnumerator? StartInPass(IEnumerator routine)
    {
        IEnumerator? handle = null;
        IEnumerator Starter()
        {
            // Gives control back once, so that the line after it runs when the scheduler resumes
            // this routine, that is, inside a pass.
            yield return null;
            handle = Co.Run(routine);
        }
        Co.Run(Starter());
        Assert.True(_host.RunUntil(() => handle is not null, 5));
        return handle;
    }

    // Frames until the routine ends (it is checked after each frame), or -1.
    int FramesUntilDone(IEnumerator? routine, int max)
    {
        // The check comes before the step, so a routine that has already ended gives 0. The -1 of
        // a routine that outlasts the limit falls outside the ranges the tests assert, and so
        // fails them.
        for (int frames = 0; frames <= max; frames++)
        {
            if (!Co.IsRun(routine)) return frames;
            _host.Step();
        }
        return -1;
    }

    [Fact]
    public void Initialize_collects_and_pauses_every_tween_and_open_plays_in_to_its_end()
    {
        Menu_Probe menu = MakeMenu(withTweens: true);
        Assert.Equal(2, menu.tweens.Count);
        Assert.All(menu.tweens, t => Assert.False(t.Enabled));

        IEnumerator? open = StartInPass(menu.Open());
        Assert.True(menu.isOpen); // visible from the start of the animation
        // At most one frame of the eight has been played: 1/8 = 0.125.
        Assert.InRange(Panel(menu).LocalScale.X, 0f, 0.125f);

        _host.Step(7);
        Assert.True(Co.IsRun(open));
        // The 8-frame pass ends in the first frame past it; the wait sees that in the next pass.
        Assert.InRange(FramesUntilDone(open, 6), 1, 3);
        Assert.Equal(Vector3.One, Panel(menu).LocalScale);
        Assert.True(menu.isOpenWithoutClosing);
    }

    [Fact]
    public void Open_on_an_open_menu_returns_at_once_without_replaying_in()
    {
        Menu_Probe menu = MakeMenu(withTweens: true);
        StartInPass(menu.Open());
        // Twelve frames are more than the eight of "in" and the few its wait may add, so the menu
        // is fully open.
        _host.Step(12);
        Tween inTween = menu.tweens.First(t => t.groupName == MenuBase.GROUP_IN);

        IEnumerator? again = Co.Run(menu.Open());

        // No step was taken since Co.Run, so the routine must have ended within its first run.
        Assert.False(Co.IsRun(again));
        Assert.False(inTween.Enabled);
        // Still at the end of the pass, so the tween was not rewound.
        Assert.Equal(PASS, inTween.currentTime);
        Assert.Equal(Vector3.One, Panel(menu).LocalScale);
    }

    [Fact]
    public void Close_during_open_ends_the_opening_and_plays_out_until_the_menu_is_hidden()
    {
        Menu_Probe menu = MakeMenu(withTweens: true);
        IEnumerator? open = StartInPass(menu.Open());
        _host.Step(3);
        Tween inTween = menu.tweens.First(t => t.groupName == MenuBase.GROUP_IN);
        Tween outTween = menu.tweens.First(t => t.groupName == MenuBase.GROUP_OUT);

        IEnumerator? close = StartInPass(menu.Close());

        Assert.False(Co.IsRun(open));
        Assert.False(inTween.Enabled); // the interrupted "in" stops where it was
        Assert.True(outTween.Enabled);
        Assert.InRange(Panel(menu).LocalScale.X, 0.875f, 1f); // "out" starts from its own start value
        // While "out" plays the menu is still visible, so isOpen stays true; isOpenWithoutClosing
        // is what tells the two states apart.
        Assert.True(menu.isOpen);
        Assert.False(menu.isOpenWithoutClosing);
        _host.Step(7);
        Assert.True(menu.isOpen);
        Assert.InRange(FramesUntilDone(close, 6), 1, 3);
        Assert.False(menu.isOpen);
        Assert.Equal(Vector3.Zero, Panel(menu).LocalScale);
    }

    [Fact]
    public void Open_during_close_does_nothing_and_the_menu_ends_closed()
    {
        Menu_Probe menu = MakeMenu(withTweens: true);
        StartInPass(menu.Open());
        _host.Step(12);
        IEnumerator? close = StartInPass(menu.Close());
        _host.Step(2);

        IEnumerator? open = Co.Run(menu.Open());

        Assert.False(Co.IsRun(open));
        Assert.True(Co.IsRun(close));
        // An undisturbed close ends 8 to 10 frames after StartInPass (7 stepped, then 1 to 3).
        // Less the 2 already stepped, 6 to 8 remain, so the refused Open neither cut the close
        // short nor restarted it.
        Assert.InRange(FramesUntilDone(close, 12), 6, 8);
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void A_menu_without_tweens_opens_and_closes_with_a_one_tick_wait()
    {
        Menu_Probe menu = MakeMenu(withTweens: false);

        IEnumerator? open = StartInPass(menu.Open());
        Assert.True(menu.isOpen);
        Assert.True(Co.IsRun(open));
        // With no tween to wait for, a single frame ends the routine; closing below takes the
        // same, and hides the menu only at the end of that frame.
        _host.Step();
        Assert.False(Co.IsRun(open));

        IEnumerator? close = StartInPass(menu.Close());
        Assert.True(menu.isOpen);
        Assert.False(menu.isOpenWithoutClosing);
        _host.Step();
        Assert.False(Co.IsRun(close));
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void Wait_close_lasts_while_the_menu_is_open()
    {
        Menu_Probe menu = MakeMenu(withTweens: false);
        Co.Run(menu.Open());
        _host.Step();
        IEnumerator? wait = StartInPass(menu.WaitClose());
        _host.Step(5);
        Assert.True(Co.IsRun(wait));
        StartInPass(menu.Close());
        // One frame lets Close hide the menu; the second lets the waiting routine see it even if
        // it ran before Close in that pass.
        _host.Step(2);
        Assert.False(Co.IsRun(wait));
    }

    [Fact]
    public void The_layer_is_bound_to_its_named_camera_just_before_the_near_plane_and_an_unknown_name_leaves_it_alone()
    {
        var cameraObject = new SceneObject("UICamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.NearClipPlane = 0.5f;
        // Registered before the menus are made, because the camera is looked up by name during
        // Initialize.
        CameraHolder.instance.Register("UICamera", camera);

        Menu_Probe bound = MakeMenu(withTweens: false, cameraName: "UICamera");
        Menu_Probe unbound = MakeMenu(withTweens: false, cameraName: "NoSuchCamera");

        Assert.Equal((RenderMode.ScreenSpaceCamera, camera), (bound.canvas!.RenderMode, bound.canvas.WorldCamera));
        // The near plane at 0.5 plus 0.1 puts the layer just inside what the camera draws; five
        // decimals absorb float rounding.
        Assert.Equal(0.6f, bound.canvas.PlaneDistance, 5);
        Assert.Equal((RenderMode.ScreenSpaceOverlay, (Camera?)null, 100f), (unbound.canvas!.RenderMode, unbound.canvas.WorldCamera, unbound.canvas.PlaneDistance));
    }

    [Fact]
    public void Blocking_input_swallows_taps_meant_for_the_buttons_below()
    {
        Menu_Probe menu = MakeMenu(withTweens: false);
        var buttonObject = new SceneObject("Start");
        buttonObject.Transform.SetParent(menu.Transform, false);
        buttonObject.Transform.SetSiblingIndex(0); // drawn below the mask
        buttonObject.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var image = buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Co.Run(menu.Open());
        _host.Step();
        var centre = new Vector2(540, 960);

        _host.Tap(centre);
        // Shows that the tap reaches the button through the idle mask; without this, the unchanged
        // count under blocking would prove nothing.
        Assert.Equal(1, clicks);
        Assert.False(menu.IsBlockInput());

        menu.SetBlockInput(true);
        Assert.True(menu.IsBlockInput());
        _host.Tap(centre);
        Assert.Equal(1, clicks);
        // Confirms that the mask is what took the tap, not that the tap missed the button.
        Assert.IsType<BlockingGraphic>(UiSystem.Current.Raycast(centre));

        menu.SetBlockInput(false);
        _host.Tap(centre);
        // Two, not three: the tap swallowed while blocked is not delivered later.
        Assert.Equal(2, clicks);
    }
}
