using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>Drives an interface text's font size (the interpolated size truncated to a whole number).</summary>
public sealed class Tween_TextFontSize : Tween
{
    [SerializeField] float _from;
    [SerializeField] float _to;
    [SerializeField] Text? _target_text;

    public float from { get => _from; set => _from = value; }
    public float to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        if (TweenTargets.IsMissing(_target_text)) _target_text = GetComponent<Text>();
        if (_target_text is null) return;
        _target_text.FontSize = (int)(_from * (1f - value) + _to * value);
    }
}
