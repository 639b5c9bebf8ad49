using Cleave.Engine;

namespace Vetra;

/// <summary>
/// Starts tween groups when its object is enabled, and offers group operations to interface
/// events and code (a button's press can play "press" forward, a toggle can ping-pong a group).
/// </summary>
public sealed class TweenController : Behaviour
{
    public enum eOnEnabledAction
    {
        NoAction = 0,
        ResetAndPause = 1,
        PlayForward = 2,
        RandomPlay = 3,
    }

    [SerializeField] Tween[] _tweens = Array.Empty<Tween>();
    [SerializeField] eOnEnabledAction _on_enabled_action = eOnEnabledAction.ResetAndPause;
    [SerializeField] string[] _on_enabled_action_group_names = [""];
    // Per group: whether the next ping-pong call plays forward.
    readonly Dictionary<string, bool> _is_play_forward_dict = new(StringComparer.Ordinal);

    public Tween[] tweens { get => _tweens; set => _tweens = value ?? Array.Empty<Tween>(); }
    public eOnEnabledAction onEnabledAction { get => _on_enabled_action; set => _on_enabled_action = value; }
    public string[] onEnabledActionGroupNames { get => _on_enabled_action_group_names; set => _on_enabled_action_group_names = value ?? Array.Empty<string>(); }

    protected override void OnEnable()
    {
        switch (_on_enabled_action)
        {
            case eOnEnabledAction.ResetAndPause:
                foreach (string group in _on_enabled_action_group_names) _ResetAndPause(group);
                break;
            case eOnEnabledAction.PlayForward:
                TweenUtility.Pause(_tweens);
                foreach (string group in _on_enabled_action_group_names) TweenUtility.PlayForward(_tweens, group);
                break;
            case eOnEnabledAction.RandomPlay:
                if (_on_enabled_action_group_names.Length == 0) break; // nothing to draw from
                foreach (string group in _on_enabled_action_group_names) _ResetAndPause(group);
                TweenUtility.PlayForward(_tweens, _on_enabled_action_group_names[GameRandom.Range(0, _on_enabled_action_group_names.Length)]);
                break;
        }
        foreach (string group in _is_play_forward_dict.Keys.ToArray()) _is_play_forward_dict[group] = true;
    }

    void _ResetAndPause(string group)
    {
        TweenUtility.Reset(_tweens, group, false);
        TweenUtility.Pause(_tweens, group);
    }

    public void PlayForward(string group_name) => TweenUtility.PlayForward(_tweens, group_name);
    public void PlayReverse(string group_name) => TweenUtility.PlayReverse(_tweens, group_name);
    public void Pause(string group_name) => TweenUtility.Pause(_tweens, group_name);
    public void Resume(string group_name) => TweenUtility.Resume(_tweens, group_name, false);

    /// <summary>Shows the start of the group's pass without playing it.</summary>
    public void ResetForward(string group_name) => TweenUtility.Reset(_tweens, group_name, false);

    /// <summary>Shows the end of the group's pass without playing it.</summary>
    public void ResetReverse(string group_name) => TweenUtility.Reset(_tweens, group_name, true);

    /// <summary>Plays the group forward, then backward on the next call, and so on (a new group starts forward).</summary>
    public void PlayPingPong(string group_name)
    {
        group_name ??= "";
        if (!_is_play_forward_dict.TryGetValue(group_name, out bool forward)) forward = true;
        if (forward) TweenUtility.PlayForward(_tweens, group_name);
        else TweenUtility.PlayReverse(_tweens, group_name);
        _is_play_forward_dict[group_name] = !forward;
    }
}
