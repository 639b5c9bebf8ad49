/*
 * Checks the interactive and layout widgets: sliders, button events, layout groups, a size fitter
 * and scroll views. Tests set properties or send taps and drags through the fixture's host, then
 * read values, events and rectangle positions. Layout takes effect either in a stepped frame or
 * through a forced rebuild, so one of the two has to come before positions are read. Positions are
 * relative to the canvas centre, where UiFixture.Screen converts them to pixels.
 */
using System.Numerics;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

public class WidgetTests
{
    static Slider MakeSlider(UiFixture ui, out RectTransform fill, out RectTransform handle)
    {
        RectTransform bar = UiFixture.Rect("slider", ui.Canvas, Vector2.Zero, new Vector2(400, 40));
        bar.SceneObject.AddComponent<Image>();
        // No size of its own: the slider's value alone decides how wide the fill becomes.
        fill = UiFixture.Rect("fill", bar, Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        handle = UiFixture.Rect("handle", bar, Vector2.Zero, new Vector2(20, 0));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 2f, 1f, 1f)]         // clamped
    [InlineData(0f, 10f, true, 3.4f, 3f, 0.3f)]     // whole numbers round
    [InlineData(10f, 20f, false, 15f, 15f, 0.5f)]
    public void Slider_value_drives_the_fill_and_the_handle(float min, float max, bool whole, float set, float value, float normalized)
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui, out RectTransform fill, out RectTransform handle);
        // The range and the whole-number setting come before the value, which is fitted to them
        // when assigned; 15 against a range ending at 1 would be clamped.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(normalized, slider.NormalizedValue, 4);
        // The bar is 400 wide and centred, so a normalized 0.25 gives a fill of 100 and a handle
        // at -200 + 100 = -100.
        Assert.Equal(normalized * 400f, fill.Rect.Width, 2);
        Assert.Equal(-200f + normalized * 400f, handle.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Slider_with_a_filled_image_sets_its_fill_amount_and_reports_changes_once()
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui, out RectTransform fill, out _);
        var image = fill.SceneObject.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.7f);
        // The repeated 0.5 raises nothing because the value doesn't change, and 0.7 is set
        // silently, yet it still reaches the image's fill amount.
        Assert.Equal(new[] { 0.5f }, seen);
        Assert.Equal(0.7f, image.FillAmount, 4);
    }

    [Fact]
    public void Pressing_and_dragging_on_an_interactable_slider_sets_its_value()
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui, out _, out _);
        ui.Host.Tap(UiFixture.Screen(100, 0));
        // The value comes from where the press lands along the bar: (100 + 200) / 400. Dragging to
        // -100 gives 100 / 400.
        Assert.Equal(0.75f, slider.Value, 3);
        ui.Host.Drag(UiFixture.Screen(100, 0), UiFixture.Screen(-100, 0), 5);
        Assert.Equal(0.25f, slider.Value, 3);
        slider.Interactable = false;
        // A tap at the centre would set 0.5 if the slider still reacted.
        ui.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Fact]
    public void Listeners_are_not_copied_to_instances_but_authored_bindings_are_remapped()
    {
        using var ui = new UiFixture();
        Button template = UiFixture.Button("template", ui.Canvas, Vector2.Zero, new Vector2(100, 100));
        // The counter sits on the copied object itself, so the copy has a counter of its own for
        // the authored binding to point to.
        var counter = template.SceneObject.AddComponent<Counter>();
        template.onClick.AddPersistentListener(counter, "OnClickCount");
        int runtime = 0;
        template.onClick.AddListener(() => runtime++);

        SceneObject copy = SceneObject.Instantiate(template.SceneObject, ui.Canvas.Transform, worldPositionStays: false);
        var copyButton = copy.GetComponent<Button>()!;
        // Counts runtime listeners only; the authored binding did come across, as the tap below
        // shows.
        Assert.Equal(0, copyButton.onClick.ListenerCount);
        // Both buttons lie on the same spot, so the template is switched off to leave the tap to
        // the copy.
        template.SceneObject.SetActive(false);
        ui.Host.Step();
        ui.Host.Tap(UiFixture.Screen(0, 0));
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0, runtime);
    }

    sealed class Counter : Behaviour
    {
        public int Count;
        void OnClickCount() => Count++;
    }

    [Fact]
    public void Remove_listener_and_remove_all()
    {
        var e = new UiEvent();
        int a = 0, b = 0;
        // Kept in variables so that RemoveListener gets the same delegate that was added. After
        // it, the first Invoke reaches fb alone and the second reaches nobody.
        Action fa = () => a++, fb = () => b++;
        e.AddListener(fa);
        e.AddListener(fb);
        e.RemoveListener(fa);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void Horizontal_layout_lines_children_up_with_padding_and_spacing()
    {
        using var ui = new UiFixture();
        RectTransform row = UiFixture.Rect("row", ui.Canvas, Vector2.Zero, new Vector2(600, 200));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 20, 20);
        layout.Spacing = 5;
        var widths = new[] { 100f, 50f, 80f };
        RectTransform[] kids = widths.Select((w, i) => UiFixture.Rect($"item{i}", row, Vector2.Zero, new Vector2(w, 40))).ToArray();
        // Inactive children must take no room. Coming last, this one would not shift the others
        // when they are lined up from the left, but it would push them away from the right edge in
        // the second half.
        UiFixture.Rect("hidden", row, Vector2.Zero, new Vector2(500, 40)).SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // Left edges in the row's local space (its rectangle spans -300 … 300): 10, then + width + 5.
        Assert.Equal(new[] { -290f, -185f, -130f }, kids.Select(k => k.Transform.LocalPosition.X + k.Rect.XMin));
        Assert.All(kids, k => Assert.Equal(100f - 20f, k.Transform.LocalPosition.Y + k.Rect.YMax, 3));

        layout.ChildAlignment = TextAnchor.MiddleRight;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(300f - 10f, kids[2].Transform.LocalPosition.X + kids[2].Rect.XMax, 3);
        // Top and bottom padding are equal, so the middle alignment centres the children on zero.
        Assert.Equal(0f, kids[0].Transform.LocalPosition.Y + kids[0].Rect.Center.Y, 3);
    }

    [Fact]
    public void Layout_controls_child_widths_and_a_fitter_sizes_the_content()
    {
        using var ui = new UiFixture();
        // The pivot on the left edge keeps that edge in place while the fitter widens the content.
        RectTransform content = UiFixture.Rect("content", ui.Canvas, Vector2.Zero, new Vector2(10, 100), pivot: new Vector2(0, 0.5f));
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.Spacing = 10;
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            RectTransform item = UiFixture.Rect($"item{i}", content, Vector2.Zero, new Vector2(1, 50));
            // The layout controls widths, so these preferred widths of 100, 110 and 120 replace
            // the 1 each item is created with.
            item.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100 + i * 10;
        }
        ui.Host.Step();   // layouts rebuild every frame before hit-testing
        // The three preferred widths plus two gaps of 10: 350.
        Assert.Equal(100 + 110 + 120 + 20, content.Rect.Width, 3);
        Assert.Equal(120f, content.Transform.GetChild(2).GetComponent<RectTransform>()!.Rect.Width, 3);
    }

    [Fact]
    public void Scroll_view_drags_coasts_on_unscaled_time_and_stops_at_the_ends()
    {
        using var ui = new UiFixture();
        RectTransform view = UiFixture.Rect("view", ui.Canvas, Vector2.Zero, new Vector2(400, 200));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        // The content is 1200 wide in a view of 400, so it can travel 800: its anchored x runs
        // from 0 at the left end to -800 at the right.
        RectTransform content = UiFixture.Rect("content", view, Vector2.Zero, new Vector2(1200, 200), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f));
        int clicks = 0;
        UiFixture.Button("item", content, new Vector2(-400, 0), new Vector2(100, 100), () => clicks++);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = MovementType.Clamped;
        ui.Host.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);

        Time.TimeScale = 0f;   // menus scroll while the game is paused
        ui.Host.Drag(UiFixture.Screen(-100, 0), UiFixture.Screen(-300, 0), 4);
        Assert.Equal(0, clicks);   // the drag took the press from the button under it
        float afterDrag = content.AnchoredPosition.X;
        Assert.InRange(afterDrag, -260f, -200f);   // the finger's 200, and a frame of coasting after the release
        ui.Host.Step(30);
        // No input arrives during these 30 frames, so further movement can only come from
        // coasting, and with the time scale at zero only from unscaled time.
        Assert.True(content.AnchoredPosition.X < afterDrag - 50, $"no inertia: {content.AnchoredPosition.X}");

        // The content has already moved at least 250; two more drags of 300 ask for over 800 in
        // all, so the clamp has to act.
        ui.Host.Drag(UiFixture.Screen(150, 0), UiFixture.Screen(-150, 0), 2);
        ui.Host.Drag(UiFixture.Screen(150, 0), UiFixture.Screen(-150, 0), 2);
        ui.Host.Step(120);
        Assert.Equal(-800f, content.AnchoredPosition.X, 2);     // clamped at the right end
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);

        scroll.HorizontalNormalizedPosition = 0.5f;
        // Half of the 800 of travel, applied at once without a frame.
        Assert.Equal(-400f, content.AnchoredPosition.X, 2);
    }
}
