using System.Collections;
using Cleave.Engine;

namespace Vetra;

// Group operations on arrays of tweens. In every one, an empty or absent array does nothing, an
// empty group name selects every tween of the array, names compare exactly, and destroyed tweens
// are skipped.
public abstract partial class Tween
{
    /// <summary>Scratch list for collecting a group; copied out before anything else selects.</summary>
    static readonly List<Tween> _temp_tweens = new(16);

    internal static bool _IsSelected(Tween? tween, string? group_name) =>
        tween is not null && tween.IsAlive && (string.IsNullOrEmpty(group_name) || tween._group_name == group_name);

    /// <summary>
    /// The tweens on the object of <paramref name="transform"/> and on its active descendants
    /// (enabled or not; the object itself counts whether it is active or not), in the group.
    /// </summary>
    public static Tween[] GetTweensInChildren(Transform? transform, string? group_name = "")
    {
        if (transform is null || !transform.IsAlive) return Array.Empty<Tween>();
        _temp_tweens.Clear();
        _Collect(transform, group_name, _temp_tweens, is_root: true);
        Tween[] result = _temp_tweens.Count == 0 ? Array.Empty<Tween>() : _temp_tweens.ToArray();
        _temp_tweens.Clear();
        return result;
    }

    static void _Collect(Transform node, string? group_name, List<Tween> into, bool is_root)
    {
        if (!is_root && !node.SceneObject.ActiveSelf) return;
        foreach (Component c in node.SceneObject.Components)
            if (c is Tween t && _IsSelected(t, group_name)) into.Add(t);
        foreach (Transform child in node.Children) _Collect(child, group_name, into, is_root: false);
    }

    public static void PlayFoward(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t.Play(false);
    }

    public static void PlayReverse(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t.Play(true);
    }

    public static void Pause(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t.Enabled = false;
    }

    /// <summary>Enables the selected tweens without resetting them: they continue where they stopped.</summary>
    public static void Resume(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t.Enabled = true;
    }

    /// <summary>Ends the selected playing PlayOnce passes at once (<see cref="Finish()"/>).</summary>
    public static void Finish(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t.Finish();
    }

    /// <summary>Whether any selected tween is enabled.</summary>
    public static bool IsPlaying(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return false;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name) && t.Enabled) return true;
        return false;
    }

    /// <summary>Sets the pass length of the selected tweens; with a group name a length ≤ 0 is stored as 0.01 s.</summary>
    public static void SetDuration(Tween[]? tweens, float duration, string? group_name = "")
    {
        if (tweens is null) return;
        if (!string.IsNullOrEmpty(group_name) && duration <= 0f) duration = 0.01f;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t._duration = duration;
    }

    public static void Reset(Tween[]? tweens, string? group_name = "", bool is_reverse = false)
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
            if (_IsSelected(t, group_name)) t.Reset(is_reverse);
    }

    /// <summary>
    /// Routine: resets and starts the selected tweens, waits one frame, then ends in the first
    /// frame in which none of them is enabled. A Loop or PingPong tween keeps it waiting until
    /// something pauses it.
    /// </summary>
    public static IEnumerator PlayWhileEnd(Tween[]? tweens, string? group_name = "", bool is_reverse = false) =>
        _PlayWhileEnd(tweens, group_name, is_reverse, require_active_object: false);

    // PlayWhileEnd with the choice of counting only the tweens whose object is active (the utilities' group forms).
    internal static IEnumerator _PlayWhileEnd(Tween[]? tweens, string? group_name, bool is_reverse, bool require_active_object)
    {
        Tween[]? targets = _SelectTargets(tweens, group_name);
        if (targets is null) yield break;
        foreach (Tween t in targets)
            if (t is not null && t.IsAlive) t.Play(is_reverse);
        yield return null;
        while (_AnyRunning(targets, require_active_object)) yield return null;
    }

    static Tween[]? _SelectTargets(Tween[]? tweens, string? group_name)
    {
        if (tweens is null || tweens.Length == 0) return null;
        if (string.IsNullOrEmpty(group_name)) return (Tween[])tweens.Clone();
        _temp_tweens.Clear();
        foreach (Tween t in tweens)
            if (t is not null && t._group_name == group_name) _temp_tweens.Add(t);
        Tween[]? result = _temp_tweens.Count == 0 ? null : _temp_tweens.ToArray();
        _temp_tweens.Clear();
        return result;
    }

    static bool _AnyRunning(Tween[] targets, bool require_active_object)
    {
        foreach (Tween t in targets)
        {
            if (t is null || !t.IsAlive || !t.Enabled) continue;
            if (!require_active_object || t.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }
}
