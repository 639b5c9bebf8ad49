// menus/chest/: the key bar of the chest room.

using System.Collections;
using System.Globalization;
using Vetra;

/// <summary>
/// The key bar of the in-game display ("Canvas_ChestKey"): one slot per key up to the settings'
/// most keys. A key gained plays the slot's group "key_get_N", a key lost "key_lost_N" (N from 1).
/// </summary>
public sealed class Menu_ChestKey : MenuBase
{
    public const string GROUP_KEY_LOST = "key_lost_{0:0}";
    public const string GROUP_KEY_GET = "key_get_{0:0}";
    const float KEY_STEP = 0.2f; // seconds between two keys' animations

    int _current_key_num;

    /// <summary>The keys shown.</summary>
    public int currentKeyNum => _current_key_num;

    static int MaxKeys => GameConstant.HasSettings ? GameConstant.settings.MaxRareCoinNum : new GameSettings().MaxRareCoinNum;

    static string Group(string format, int key) => string.Format(CultureInfo.InvariantCulture, format, key);

    /// <summary>Routine: the base initialisation, the bar emptied, then the saved keys shown.</summary>
    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        _current_key_num = 0;
        _ResetKey(0);
        TweenUtility.Pause(_tweens);
        SetKeyNum(SaveDataHolder.instance.system_data.rareCoinNum);
    }

    /// <summary>Routine: shows <paramref name="key_num"/> keys at once and opens the bar.</summary>
    public IEnumerator Open(int key_num)
    {
        _ResetKey(key_num);
        yield return base.Open();
        SetBlockInput(false);
    }

    /// <summary>Shows the first <paramref name="value"/> slots filled and the rest empty, without animation.</summary>
    void _ResetKey(int value)
    {
        for (int i = 1; i <= MaxKeys; i++)
        {
            TweenUtility.Reset(_tweens, Group(GROUP_KEY_LOST, i), is_reverse: i > value);
            TweenUtility.Pause(_tweens, Group(GROUP_KEY_LOST, i));
            TweenUtility.Pause(_tweens, Group(GROUP_KEY_GET, i));
        }
        _current_key_num = value;
    }

    /// <summary>Animates the bar to <paramref name="value"/> keys (clamped to 0 … the most keys).</summary>
    public void SetKeyNum(int value)
    {
        value = Math.Clamp(value, 0, MaxKeys);
        if (value < _current_key_num) Co.Run(_RemoveKey(_current_key_num - value));
        else if (value > _current_key_num) Co.Run(_AddKey(value - _current_key_num));
    }

    IEnumerator _RemoveKey(int n)
    {
        if (_current_key_num <= 0 || n <= 0) yield break;
        var steps = new List<IEnumerator?>();
        for (int i = 0; i < n && _current_key_num > 0; i++)
        {
            steps.Add(Co.Run(_PlayAfter(i * KEY_STEP, Group(GROUP_KEY_LOST, _current_key_num))));
            _current_key_num--;
        }
        while (Co.IsRuns(steps)) yield return null;
    }

    IEnumerator _AddKey(int n)
    {
        if (_current_key_num >= MaxKeys || n <= 0) yield break;
        var steps = new List<IEnumerator?>();
        for (int i = 0; i < n && _current_key_num < MaxKeys; i++)
        {
            _current_key_num++;
            steps.Add(Co.Run(_PlayAfter(i * KEY_STEP, Group(GROUP_KEY_GET, _current_key_num))));
        }
        while (Co.IsRuns(steps)) yield return null;
    }

    IEnumerator _PlayAfter(float delay, string group)
    {
        if (delay > 0f) yield return Wait.SecondsUnscaledTime(delay);
        yield return TweenUtility.PlayWhileEnd(_tweens, group);
    }
}
