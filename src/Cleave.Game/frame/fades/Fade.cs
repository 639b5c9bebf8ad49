using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// The colour overlay: an interface image whose colour is blended from the uncovered colour to the
/// covering colour (<see cref="FadeStart"/>) or back (<see cref="FadeEnd"/>) over
/// <see cref="duration"/> seconds of real time, so fades run at full speed in slow motion and when
/// the game's time scale is 0. The first blend (or the first change of a setting) saves the
/// scene's settings as the defaults that <see cref="ResetParameter"/> restores. An overlay that
/// stands part-way along a blend (its routine ended early) is blended on from there.
/// </summary>
public sealed class Fade : FadeBase
{
    [SerializeField] Image? _image;
    [SerializeField] float _duration = 1f; // seconds of real time
    [SerializeField] Color _start_color = new(0f, 0f, 0f, 0f);
    [SerializeField] Color _end_color = new(0f, 0f, 0f, 1f);
    [SerializeField] float _default_duration = -1f; // negative: defaults not saved yet
    [SerializeField] Color _default_start_color = Color.White;
    [SerializeField] Color _default_end_color = Color.White;
    int _blend; // grows with every blend started and every Uncover: a blend whose number is old stops

    public float duration
    {
        get => _duration;
        set { _SaveDefaults(); _duration = value; }
    }

    public Color startColor
    {
        get => _start_color;
        set { _SaveDefaults(); _start_color = value; }
    }

    public Color endColor
    {
        get => _end_color;
        set { _SaveDefaults(); _end_color = value; }
    }

    public Image? image => _image;

    protected override void Awake() => _image ??= GetComponent<Image>();

    public override IEnumerator FadeStart() => _Fade(_start_color, _end_color);

    public override IEnumerator FadeEnd() => _Fade(_end_color, _start_color);

    /// <summary>Restores the duration and colours the scene gave the overlay.</summary>
    public void ResetParameter()
    {
        _SaveDefaults();
        _duration = _default_duration;
        _start_color = _default_start_color;
        _end_color = _default_end_color;
    }

    /// <summary>Shows the screen uncovered at once: the overlay takes the uncovered colour, and a blend in progress stops at its next step.</summary>
    public void Uncover()
    {
        _blend++;
        _image ??= GetComponent<Image>();
        if (_image is { IsAlive: true }) _image.Color = _start_color;
    }

    void _SaveDefaults()
    {
        if (_default_duration >= 0f) return;
        _default_duration = _duration;
        _default_start_color = _start_color;
        _default_end_color = _end_color;
    }

    IEnumerator _Fade(Color from, Color to)
    {
        _image ??= GetComponent<Image>();
        if (_image is null || !_image.IsAlive) yield break;
        if (_image.Color == to) yield break;

        _SaveDefaults();
        int blend = ++_blend;
        bool only_alpha = from.R == to.R && from.G == to.G && from.B == to.B;
        // An overlay left part-way along this blend (a blend whose routine ended with its owner)
        // blends on from where it stands, over the whole duration, rather than jumping back to the
        // blend's first colour: no flash of the covering colour over a screen already shown.
        if (only_alpha && _IsPartWay(_image.Color, from, to)) from = _image.Color;
        _image.Color = from;
        double start = GameWorld.Current.Time.UnscaledElapsedPrecise;
        float elapsed = 0f;
        while (true)
        {
            if (_duration <= 0f || elapsed >= _duration) break;
            elapsed = (float)(GameWorld.Current.Time.UnscaledElapsedPrecise - start);
            float t = _duration > 0f ? MathUtil.Clamp01(elapsed / _duration) : 1f;
            Color c = Color.LerpUnclamped(from, to, t);
            if (only_alpha) c = new Color(from.R, from.G, from.B, c.A);
            _image.Color = c;
            yield return null;
            if (!_image.IsAlive || blend != _blend) yield break;
        }
        _image.Color = to;
    }

    /// <summary>Whether <paramref name="current"/> stands strictly between <paramref name="from"/> and <paramref name="to"/> on an alpha blend.</summary>
    static bool _IsPartWay(Color current, Color from, Color to)
    {
        if (current.R != from.R || current.G != from.G || current.B != from.B || from.A == to.A) return false;
        float t = (current.A - from.A) / (to.A - from.A);
        return t is > 0f and < 1f;
    }
}
