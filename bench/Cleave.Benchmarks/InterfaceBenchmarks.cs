/*
 * Measures the per-frame cost of a large interface built in code on a headless host.
 * CreateBusyLayer makes the scene and steps it a few frames, then hands back the host and its
 * UiSystem, which the BenchmarkDotNet class and the quick benchmark both drive. A frame's work is
 * PreUpdate followed by BuildDrawLists; the first class times the two separately, the second times
 * them as a pair. The host owns the world behind the UiSystem, so it must stay undisposed until
 * measuring ends.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Cleave.Benchmarks;

/// <summary>
/// The interface layer of a busy menu screen: four canvases, 240 images (sliced, filled, plain),
/// 80 texts, 40 buttons, a scrolling row of 30 items under a layout group. Measures one frame's
/// interface work: the layout and hit-testing pass, and building the draw lists the host paints.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    /// <summary>
    /// Both fields stay null until BenchmarkDotNet calls Setup, which it does before the measured
    /// methods.
    /// </summary>
    HeadlessHost _host = null!;
    UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup() => (_host, _ui) = CreateBusyLayer();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Layouts, canvas placement and the pointer's hit test, as before every frame's Update.</summary>
    [Benchmark]
    public void LayoutAndHitTest() => _ui.PreUpdate();

    /// <summary>The draw lists of every canvas.</summary>
    [Benchmark]
    public int BuildDrawLists() => _ui.BuildDrawLists().Count;

    /// <summary>
    /// The caller owns the returned host and must dispose it. The nested loops give 4 × 10 panels
    /// with one sliced and five filled images each, which makes 240; the strip adds a fifth canvas
    /// and 30 more images.
    /// </summary>
    public static (HeadlessHost, UiSystem) CreateBusyLayer()
    {
        var host = new HeadlessHost();
        var texture = new Texture2D(64, 64, "atlas");
        var sliced = new Sprite(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f), new Vector4(8, 8, 8, 8), "panel");
        for (int c = 0; c < 4; c++)
        {
            var canvasObject = new SceneObject($"Canvas_{c}");
            canvasObject.AddComponent<CanvasScaler>();
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.SortingOrder = c;
            for (int i = 0; i < 10; i++)
            {
                // Columns are 90 apart for a width of 80 and rows 400 apart for a height of 300,
                // so neighbouring panels never overlap.
                RectTransform panel = Rect("panel", canvas, new Vector2(-400 + i * 90, -800 + c * 400), new Vector2(80, 300));
                var image = panel.SceneObject.AddComponent<Image>();
                image.Sprite = sliced;
                image.Type = ImageType.Sliced;
                var button = panel.SceneObject.AddComponent<Button>();
                button.onClick.AddListener(static () => { });
                for (int k = 0; k < 5; k++)
                {
                    RectTransform icon = Rect("icon", panel, new Vector2(0, -120 + k * 60), new Vector2(60, 50));
                    var fill = icon.SceneObject.AddComponent<Image>();
                    fill.Type = ImageType.Filled;
                    // Runs from 0.3 at k = 0 to 0.7 at k = 4, so each icon is only partly filled.
                    fill.FillAmount = 0.1f * k + 0.3f;
                }
                RectTransform label = Rect("label", panel, new Vector2(0, 130), new Vector2(80, 40));
                var text = label.SceneObject.AddComponent<Text>();
                // Even panels get Latin text such as "x4.5 coins", odd ones Chinese, so the text
                // work covers both scripts.
                text.Value = i % 2 == 0 ? $"x{i}.5 coins" : "解锁填充框";
                text.FontSize = 24;
                text.Alignment = TextAnchor.MiddleCenter;
                RectTransform label2 = Rect("label2", panel, new Vector2(0, -150), new Vector2(80, 40));
                label2.SceneObject.AddComponent<Text>().Value = "在抽奖池获取 stage 12";
            }
        }
        var strip = new SceneObject("Canvas_Strip").AddComponent<Canvas>();
        RectTransform view = Rect("view", strip, Vector2.Zero, new Vector2(1000, 200));
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        RectTransform content = Rect("content", view, Vector2.Zero, new Vector2(100, 200));
        content.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // Items start at position zero and leave their placing to the layout group. At 120 wide
        // with gaps of 20 they need 30 × 120 + 29 × 20 = 4180, far more than the view's 1000.
        for (int i = 0; i < 30; i++)
            Rect("item", content, Vector2.Zero, new Vector2(120, 120)).SceneObject.AddComponent<Image>();
        host.MovePointer(new Vector2(540, 960));
        // Three whole frames run before the layer is handed out, which keeps first-frame work out
        // of the figures.
        host.Step(3);
        return (host, UiSystem.Of(host.World));
    }

    /// <summary>
    /// Creates a child object under the parent's transform; position is the anchored position, not
    /// a world one.
    /// </summary>
    static RectTransform Rect(string name, Component parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}

/// <summary>Quick mode: median and 99th percentile of the busy layer's interface work per frame, and its allocations.</summary>
public sealed class InterfaceQuickBenchmark : IQuickBenchmark
{
    const int FRAMES = 600;

    public void Run(Action<string, double, string> report)
    {
        (HeadlessHost host, UiSystem ui) = InterfaceBenchmarks.CreateBusyLayer();
        using (host)
        {
            var times = new double[FRAMES];
            // Untimed passes first, so that JIT work and growing buffers weigh less on the
            // samples.
            for (int i = 0; i < 60; i++) { ui.PreUpdate(); ui.BuildDrawLists(); }
            // Read after the times array exists, so the array is not counted; only this thread's
            // allocations are.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FRAMES; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                ui.PreUpdate();
                ui.BuildDrawLists();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // Taken before sorting and reporting, whose own allocations would otherwise be
            // included.
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Array.Sort(times);
            report("ui_frame_ms_median", times[FRAMES / 2], "ms");
            // Multiplying before dividing keeps the integer index right: 600 × 99 / 100 = 594,
            // which leaves five slower frames above it.
            report("ui_frame_ms_p99", times[FRAMES * 99 / 100], "ms");
            report("ui_frame_bytes", allocated / (double)FRAMES, "B");
            report("interface vertices", ui.BuildDrawLists().Sum(l => l.Vertices.Count), "vertices");
        }
    }
}
