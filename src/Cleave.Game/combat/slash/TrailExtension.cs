using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>Helpers for the swipe trail.</summary>
public static class TrailExtension
{
    /// <summary>The shortest trail lifetime a reset restores.</summary>
    public const float TRAIL_TIME = 0.15f; // seconds
    /// <summary>How long a reset keeps the trail off.</summary>
    const float HIDDEN_DURATION = 0.1f; // seconds

    /// <summary>
    /// Clears a trail without a visible streak (in the physics queue): lifetime 0 and off, then
    /// 0.1 s later on again with its lifetime back, raised to <see cref="TRAIL_TIME"/> if it was shorter.
    /// </summary>
    public static IEnumerator? Reset(TrailRenderer? trail)
    {
        if (trail is null || !trail.IsAlive) return null;
        return Co.Run(_Reset(trail), CoroutineManager.eType.Physics);
    }

    static IEnumerator _Reset(TrailRenderer trail)
    {
        float time = trail.Time;
        trail.Time = 0f;
        trail.Clear();
        trail.SceneObject.SetActive(false);
        yield return Wait.Seconds(HIDDEN_DURATION);
        if (!trail.IsAlive) yield break;
        trail.SceneObject.SetActive(true);
        trail.Time = MathF.Max(time, TRAIL_TIME);
    }
}
