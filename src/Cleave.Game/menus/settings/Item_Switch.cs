using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// An on-off switch of the settings screen: a pill that is green with its knob on the right and
/// "On" beside it when on, slate with the knob on the left and "Off" when off. Its button raises
/// the screen's handler; the screen sets the state it shows.
/// </summary>
public sealed class Item_Switch : Behaviour
{
    public const float KNOB_TRAVEL = 62f; // canvas units from the middle to either end

    [SerializeField] Image? _track = null;
    [SerializeField] RectTransform? _knob = null;
    [SerializeField] SceneObject? _on_label = null;
    [SerializeField] SceneObject? _off_label = null;
    [SerializeField] Color _on_color = new(0.24f, 0.76f, 0.42f, 1f);
    [SerializeField] Color _off_color = new(0.33f, 0.36f, 0.5f, 1f);
    bool _is_on;

    public bool isOn => _is_on;

    public void SetOn(bool is_on)
    {
        _is_on = is_on;
        if (_track is not null) _track.Color = is_on ? _on_color : _off_color;
        if (_knob is not null) _knob.AnchoredPosition = new Vector2(is_on ? KNOB_TRAVEL : -KNOB_TRAVEL, 0f);
        _on_label?.SetActive(is_on);
        _off_label?.SetActive(!is_on);
    }
}
