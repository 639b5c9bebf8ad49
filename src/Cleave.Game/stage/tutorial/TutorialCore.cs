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
    const float MIN_PART_REACH = 2f; // screen pixels from the middle a part must show to tell its side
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
    /// How the object a hint teaches must be cut, as the screen shows it (y up): <see cref="way"/>
    /// is the direction to swipe along (<see cref="is_along"/>: an arrow), or the direction from the
    /// object's middle to the part not to slash (a fuse), which the swipe crosses the object at
    /// right angles to, on the side away from it.
    /// </summary>
    public readonly record struct SwipeGuide(Vector2 way, bool is_along);

    /// <summary>
    /// Places the picture at <paramref name="local"/> in <paramref name="canvas_rect"/> (canvas
    /// pixels from its middle): the hand's swipe is mirrored to come from the middle of the screen
    /// and turned about the ring's middle as <paramref name="guide"/> tells, and the card is kept
    /// inside the screen, above the object or, near the top, below it.
    /// </summary>
    public void Place(Vector2 local, Rect canvas_rect, SwipeGuide? guide = null)
    {
        if (SelfRectTrans is { } self) self.AnchoredPosition = local;
        if (_gesture is { IsAlive: true })
        {
            bool mirrored = local.X > 0f;
            _gesture.Transform.LocalScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
            _gesture.Transform.LocalEulerAngles = new Vector3(0f, 0f, GestureTurn(guide, mirrored));
        }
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

    /// <summary>
    /// The gesture's turn (degrees, counter-clockwise on the screen) for <paramref name="guide"/>.
    /// Its swipe is authored level, travelling right (left when <paramref name="mirrored"/>), and,
    /// where the object has a part not to slash, below the middle, as for a fuse standing up. An
    /// arrow is turned to so that the hand travels its way (the reverse swipe does not cut); a
    /// part so that it stands up again; no guide, or a part seen end-on, leaves the swipe as authored.
    /// </summary>
    public static float GestureTurn(SwipeGuide? guide, bool mirrored)
    {
        if (guide is not { } g || g.way.Length() < (g.is_along ? 1e-3f : MIN_PART_REACH)) return 0f;
        float angle = MathF.Atan2(g.way.Y, g.way.X) * (180f / MathF.PI);
        float turn = g.is_along ? angle - (mirrored ? 180f : 0f) : angle - 90f;
        return turn < 0f ? turn + 360f : turn;
    }

    /// <summary>Hidden.</summary>
    public void TearDown() => SceneObject.SetActive(false);
}
