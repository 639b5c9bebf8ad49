using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.UI;

/// <summary>
/// One hint picture of the tutorial overlay: the picture itself (placed over the object it
/// teaches), its hand and marks (<see cref="objs"/>, shown only while the hint animates) and the
/// clip player that moves them.
/// </summary>
public sealed class TutorialCore : Behaviour
{
    [SerializeField] RectTransform? _self_rect_trans;
    [SerializeField] Animation? _anim;
    [SerializeField] SceneObject?[] _objs = Array.Empty<SceneObject?>();
    [SerializeField] SceneObject? _gesture = null;
    [SerializeField] RectTransform? _card = null;
    const float CARD_MARGIN = 20f; // canvas pixels the card keeps from the screen's sides
    // Canvas pixels under the screen's top that the card keeps out of: the display's top band, the
    // hint's instruction below it, and a margin.
    const float CARD_TOP_KEEP = HudLayout.TOP_BAND_HEIGHT + 240f;

    /// <summary>The picture's rectangle, placed over the object it teaches.</summary>
    public RectTransform? SelfRectTrans => _self_rect_trans ??= GetComponent<RectTransform>();

    public Animation? anim { get => _anim; set => _anim = value; }
    public SceneObject?[] objs { get => _objs; set => _objs = value ?? Array.Empty<SceneObject?>(); }

    /// <summary>Whether the hand's animation plays.</summary>
    public bool IsAnimating => _anim is { IsAlive: true } a && a.IsPlayingAny;

    /// <summary>Shown, its animation stopped and its hand hidden.</summary>
    public void PopUp()
    {
        SceneObject.SetActive(true);
        if (_anim is { IsAlive: true }) _anim.Stop();
        foreach (SceneObject? obj in _objs) obj?.SetActive(false);
    }

    /// <summary>Its hand shown and its animation played.</summary>
    public void PlayAnim()
    {
        foreach (SceneObject? obj in _objs) obj?.SetActive(true);
        if (_anim is { IsAlive: true })
        {
            _anim.Rewind();
            _anim.Play();
        }
    }

    /// <summary>
    /// Places the picture at <paramref name="local"/> in <paramref name="canvas_rect"/> (canvas
    /// pixels from its middle): the hand's swipe is turned to come from the middle of the screen,
    /// and the card is kept inside the screen, above the object or, near the top, below it.
    /// </summary>
    public void Place(Vector2 local, Rect canvas_rect)
    {
        if (SelfRectTrans is { } self) self.AnchoredPosition = local;
        if (_gesture is { IsAlive: true }) _gesture.Transform.LocalScale = new Vector3(local.X > 0f ? -1f : 1f, 1f, 1f);
        if (_card is { IsAlive: true })
        {
            float half = _card.SizeDelta.X / 2f;
            float lowest = canvas_rect.XMin + CARD_MARGIN + half - local.X, highest = canvas_rect.XMax - CARD_MARGIN - half - local.X;
            // Above the object, or below it where above would run under the instruction.
            float lift = MathF.Abs(_card.AnchoredPosition.Y), half_height = _card.SizeDelta.Y / 2f;
            float y = local.Y + lift + half_height <= canvas_rect.YMax - CARD_TOP_KEEP ? lift : -lift;
            _card.AnchoredPosition = new Vector2(lowest <= highest ? Math.Clamp(0f, lowest, highest) : 0f, y);
        }
    }

    /// <summary>Hidden.</summary>
    public void TearDown() => SceneObject.SetActive(false);
}
