/*
 * Sets up the world the interface tests share: a headless host, a root canvas and static builders
 * for rectangles, images and buttons. Button builds on Image and Image on Rect, so each element
 * gets the same placement rules. Tests drive input and frames through Host and read output through
 * Draw; disposing the fixture disposes the host.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

/// <summary>A headless world with one overlay canvas and helpers that build interface elements.</summary>
sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920, float? match = 0f)
    {
        Host = new HeadlessHost(width, height);
        Canvas = MakeCanvas("Canvas", 0, match);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => UiSystem.Of(Host.World);

    public static Canvas MakeCanvas(string name, int sortingOrder, float? match = 0f)
    {
        var o = new SceneObject(name);
        // A null match leaves the canvas without a scaler. Where there is one, it is in place
        // before the canvas is added and its root state refreshed.
        if (match is { } m) o.AddComponent<CanvasScaler>().MatchWidthOrHeight = m;
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        // Done at once because tests read rectangles under the canvas before stepping a frame.
        c.RefreshRoot();
        return c;
    }

    /// <summary>A rectangle anchored at one point of its parent (default: the centre), pivot default centre.</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors on one point the parent adds nothing to the size, so the size delta is
        // the size itself. Tests that want stretching move an anchor afterwards.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size, Color? color = null)
    {
        RectTransform rt = Rect(name, parent, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    public static Button Button(string name, Component parent, Vector2 position, Vector2 size, Action? onClick = null)
    {
        Image image = Image(name, parent, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Screen point of a canvas-centre-relative position on a 1080 × 1920 screen at scale 1.</summary>
    public static Vector2 Screen(float x, float y) => new(540 + x, 960 + y);

    /// <summary>
    /// Builds the lists from the current state without stepping a frame, so a test can change a
    /// property and draw again.
    /// </summary>
    public IReadOnlyList<UiDrawList> Draw() => Ui.BuildDrawLists();

    public void Dispose() => Host.Dispose();
}
