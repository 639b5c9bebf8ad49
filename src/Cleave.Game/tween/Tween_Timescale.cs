using Cleave.Engine;

namespace Vetra;

/// <summary>Drives the engine's global time scale (the fraction clamped to 0..1). Give it unscaled time, or it stops itself at 0.</summary>
public sealed class Tween_Timescale : Tween
{
    [SerializeField] float _from = 1f;
    [SerializeField] float _to = 1f;

    public float from { get => _from; set => _from = value; }
    public float to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        float t = MathUtil.Clamp01(value);
        Time.TimeScale = _from * (1f - t) + _to * t;
    }
}
