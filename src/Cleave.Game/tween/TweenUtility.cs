using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// The group operations game code uses on the tweens it found under an object. Selection as in
/// <see cref="Tween"/>: an empty or absent array does nothing, an empty group name selects every
/// tween, names compare exactly, destroyed tweens are skipped. Unlike the tween's own operations,
/// the group forms of <see cref="IsPlaying"/> and <see cref="PlayWhileEnd"/> count a tween only
/// while its object is active, so deactivating a menu ends its waits.
/// </summary>
public static class TweenUtility
{
    /// <summary>The tweens on the object and its active descendants, in the group.</summary>
    public static Tween[] GetTweens(Transform? transform, string? group_name = "") => Tween.GetTweensInChildren(transform, group_name);

    public static void PlayForward(Tween[]? tweens, string? group_name = "") => Tween.PlayFoward(tweens, group_name);

    public static void PlayReverse(Tween[]? tweens, string? group_name = "") => Tween.PlayReverse(tweens, group_name);

    public static void Reset(Tween[]? tweens, string? group_name = "", bool is_reverse = false) => Tween.Reset(tweens, group_name, is_reverse);

    public static void Pause(Tween[]? tweens, string? group_name = "") => Tween.Pause(tweens, group_name);

    /// <summary>Ends the selected playing PlayOnce passes at once at their end values; waits on them end at their next step.</summary>
    public static void Finish(Tween[]? tweens, string? group_name = "") => Tween.Finish(tweens, group_name);

    /// <summary>Enables the selected tweens and sets their direction, without resetting their time.</summary>
    public static void Resume(Tween[]? tweens, string? group_name = "", bool is_reverse = false)
    {
        if (tweens is null) return;
        foreach (Tween t in tweens)
        {
            if (!Tween._IsSelected(t, group_name)) continue;
            t.SetReverse(is_reverse);
            t.Enabled = true;
        }
    }

    /// <summary>
    /// With a group name: whether a selected tween is enabled and its object active in the scene.
    /// Without: whether any tween of the array is enabled.
    /// </summary>
    public static bool IsPlaying(Tween[]? tweens, string? group_name = "")
    {
        if (tweens is null) return false;
        if (string.IsNullOrEmpty(group_name)) return Tween.IsPlaying(tweens, group_name);
        foreach (Tween t in tweens)
            if (Tween._IsSelected(t, group_name) && t.Enabled && t.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Routine: plays the group and waits until none of it is both enabled and on an active object.</summary>
    public static IEnumerator PlayWhileEnd(Tween[]? tweens, string? group_name = "", bool is_reverse = false) =>
        Tween._PlayWhileEnd(tweens, group_name, is_reverse, require_active_object: true);

    public static void SetDuration(Tween[]? tweens, float duration, string? group_name = "") => Tween.SetDuration(tweens, duration, group_name);
}
