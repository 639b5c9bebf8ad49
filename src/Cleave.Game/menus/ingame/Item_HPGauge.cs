using System.Collections;
using Cleave.Engine;
using Cleave.Engine.UI;

/// <summary>
/// The boss's hit-point gauge: a front fill that follows a hit at once and a back fill that
/// catches up after it. Both move on real time, so the gauge keeps moving while the stage is frozen.
/// </summary>
public sealed class Item_HPGauge : Behaviour
{
    public static readonly float GAUGE_LERP_DURATION = 0.25f; // seconds of real time

    [SerializeField] Image? _front_gauge = null;
    [SerializeField] Image? _back_gauge = null;

    public Image? frontGauge { get => _front_gauge; set => _front_gauge = value; }
    public Image? backGauge { get => _back_gauge; set => _back_gauge = value; }

    /// <summary>Routine: the front fill moves to <paramref name="front"/>, then the back fill to <paramref name="back"/>; at once when <paramref name="is_immidiate"/>.</summary>
    public IEnumerator SetSliderValue(float front, float back, bool is_immidiate)
    {
        yield return SetFrontSliderValue(front, is_immidiate);
        yield return SetBackSliderValue(back, is_immidiate);
    }

    public IEnumerator SetFrontSliderValue(float value, bool is_immidiate) => _Lerp(_front_gauge, value, is_immidiate);

    public IEnumerator SetBackSliderValue(float value, bool is_immidiate) => _Lerp(_back_gauge, value, is_immidiate);

    /// <summary>Routine: the fill moves linearly from its value to <paramref name="end"/> in <see cref="GAUGE_LERP_DURATION"/>, ending exactly on it.</summary>
    static IEnumerator _Lerp(Image? gauge, float end, bool is_immidiate)
    {
        if (gauge is null) yield break;
        if (is_immidiate)
        {
            gauge.FillAmount = end;
            yield break;
        }
        float begin = gauge.FillAmount;
        float t = 0f;
        while (true)
        {
            t += Time.UnscaledDeltaTime;
            if (t >= GAUGE_LERP_DURATION) break;
            gauge.FillAmount = begin + (end - begin) * (t / GAUGE_LERP_DURATION);
            yield return null;
        }
        gauge.FillAmount = end;
    }
}
