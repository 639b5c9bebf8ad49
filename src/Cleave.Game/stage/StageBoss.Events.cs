// What the boss of a boss stage shows on the display, announced through its stage like the
// stage's own events: the boss and its pieces call these operations, the display listens.
public sealed partial class StageBoss
{
    /// <summary>The boss runs at the player: the special skill is not for the boss fight.</summary>
    public event Action? BossCharged;

    /// <summary>The boss falters: its hit-point gauge takes the place of the top bar.</summary>
    public event Action? BossFaltered;

    /// <summary>A cut took one of the boss's hit points: remaining, and the boss's start value.</summary>
    public event Action<int, int>? BossHitPointsChanged;

    /// <summary>The boss is blown apart: its gauge drains (over <see cref="Item_HPGauge.GAUGE_LERP_DURATION"/> of real time).</summary>
    public event Action? BossGaugeDraining;

    /// <summary>The boss is gone: its gauge and the hit counter go.</summary>
    public event Action? BossGone;

    public void AnnounceBossCharged() => BossCharged?.Invoke();
    public void AnnounceBossFaltered() => BossFaltered?.Invoke();
    public void AnnounceBossHitPoints(int hp, int max) => BossHitPointsChanged?.Invoke(hp, max);
    public void AnnounceBossGaugeDraining() => BossGaugeDraining?.Invoke();
    public void AnnounceBossGone() => BossGone?.Invoke();
}
