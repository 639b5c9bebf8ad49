// menus/coins/: the coin counter and the flying coins.

using System.Collections;
using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// The coin counter at the top of the screen ("Canvas_Coin"). It shows a number that counts up
/// smoothly when coins are paid; a payout's count-up waits until the first flying coin reaches
/// the counter. The coins themselves belong to the progress record; this only displays them.
/// </summary>
public sealed class Menu_Coin : MenuBase
{
    public const float TIMER = 0.5f; // seconds of a count-up
    public const string GROUP_COUNT_UP = "CountUp";

    [SerializeField] Text? _coin_num = null;
    IEnumerator? _count_up;
    int _disp_count;
    bool _immediately_count_up = true;
    float _timer;

    /// <summary>The number the display is heading for.</summary>
    public int disp_count => _disp_count;

    /// <summary>The number shown now.</summary>
    public string shownText => _coin_num?.Value ?? "";

    /// <summary>Whether a count-up is running.</summary>
    public bool isCountingUp => Co.IsRun(_count_up);

    /// <summary>Routine: shows <paramref name="value"/> at once and opens the counter.</summary>
    public IEnumerator Open(int value)
    {
        SetCoinNum(value);
        SetBlockInput(true);
        yield return base.Open();
        SetBlockInput(false);
    }

    /// <summary>Ends any count-up and shows <paramref name="value"/> at once.</summary>
    public void SetCoinNum(int value)
    {
        Co.End(ref _count_up);
        _disp_count = value;
        SetCoinNumText(value);
    }

    public void SetCoinNumText(int value)
    {
        if (_coin_num is not null) _coin_num.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>World position of the number: where flying coins go.</summary>
    public Vector3 GetCoinPosition() => _coin_num?.Transform.Position ?? Transform.Position;

    public void SetImmediatelyCountUp(bool is_immediately) => _immediately_count_up = is_immediately;

    /// <summary>Routine: counts up by <paramref name="add"/> from what the display is heading for.</summary>
    public IEnumerator UpdateCoinUI(int add, bool immediate) => UpdateCoinUI(_disp_count, add, immediate);

    /// <summary>
    /// Routine: counts the display up from <paramref name="current"/> by <paramref name="add"/>
    /// (at most to the settings' most coins) in <see cref="TIMER"/> seconds. Unless
    /// <paramref name="immediate"/>, it waits for the first flying coin to arrive. A request while
    /// a count-up runs goes on from that count-up's target and lasts <see cref="TIMER"/> longer.
    /// </summary>
    public IEnumerator UpdateCoinUI(int current, int add, bool immediate)
    {
        int max = GameConstant.HasSettings ? GameConstant.settings.MaxCoinNum : new GameSettings().MaxCoinNum;
        if (current >= max) yield break;
        if (!immediate)
        {
            _immediately_count_up = false;
            while (!_immediately_count_up) yield return null;
        }
        int before, after;
        bool add_timer;
        if (Co.IsRun(_count_up))
        {
            Co.End(ref _count_up);
            before = _disp_count;
            add_timer = true;
        }
        else
        {
            before = current;
            add_timer = false;
        }
        after = (int)Math.Min((long)before + add, max);
        _disp_count = after;
        _count_up = Co.Run(CountUp(before, after, add_timer));
        Tween[] count_up_tweens = TweenUtility.GetTweens(Transform, GROUP_COUNT_UP);
        while (Co.IsRun(_count_up))
        {
            if (add > 0 && count_up_tweens.Length > 0) yield return TweenUtility.PlayWhileEnd(count_up_tweens, GROUP_COUNT_UP);
            else yield return null;
        }
        TweenUtility.Reset(count_up_tweens, GROUP_COUNT_UP);
        TweenUtility.Pause(count_up_tweens, GROUP_COUNT_UP);
        _count_up = null;
    }

    /// <summary>Routine: shows the numbers from <paramref name="before"/> to <paramref name="after"/> over the timer, on real time.</summary>
    IEnumerator CountUp(int before, int after, bool add_timer)
    {
        _timer = add_timer ? _timer + TIMER : TIMER;
        float time = 0f;
        while (true)
        {
            time += Time.UnscaledDeltaTime;
            if (time >= _timer)
            {
                SetCoinNumText(after);
                yield break;
            }
            SetCoinNumText((int)(before + time * (after - before) / _timer));
            yield return null;
        }
    }
}
