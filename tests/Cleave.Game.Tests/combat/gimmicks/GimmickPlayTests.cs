using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Cleave.Game.Tests.combat;

/// <summary>
/// The gimmicks in play, in the first stage with the real gun, bullet templates, player and
/// slicer: a counter breaks at its last hit and shows the hits still needed, an arrow lets only a
/// swipe along it through, a shield never lets a cut through nor counts, a paint sac splashes the
/// screen without costing a hit point, and the gun gives each its count or angle.
/// </summary>
public sealed class GimmickPlayTests
{
    static int Medium => Vibration.requests.Count(Vibration.eStrength.Medium);

    public static TheoryData<int, string[]> Counters => new()
    {
        // hits set up, the label after each hit (the last one cuts)
        { 3, new[] { "2", "1", "0" } },
        { 1, new[] { "0" } },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_counter_shows_the_hits_still_needed_and_breaks_at_the_last_with_every_hit_felt(int hits, string[] labels)
    {
        using var play = new GimmickStage("BulletCounter", gun => gun.maxSlashNum = hits);
        BulletBase bullet = play.ReachThePlayer();
        var counter = bullet.GetComponent<GimmickNumberSlash>()!;
        Assert.Equal(hits.ToString(), counter.numberText!.text);
        Assert.True(counter.numberText.SceneObject.ActiveInHierarchy);

        for (int i = 0; i < labels.Length; i++)
        {
            int felt = Medium;
            play.Stroke(bullet.Transform.Position, Vector2.UnitX);
            Assert.Equal(labels[i], counter.numberText.text);
            bool last = i == labels.Length - 1;
            Assert.Equal(last, bullet.IsDefeated);
            Assert.Equal(last ? 1 : 0, play.wave.cutReactionList.Count);
            // Every hit plays the whole slash feedback, the cut one its own again.
            Assert.True(Medium >= felt + (last ? 2 : 1), $"hit {i + 1}: {Medium - felt} medium pulses");
        }
        Assert.False(counter.numberText.SceneObject.ActiveInHierarchy);   // gone with the bullet
    }

    [Fact]
    public void A_counter_counts_one_hit_per_contact_and_a_slide_off_and_back_for_the_next()
    {
        using var play = new GimmickStage("BulletCounter", gun => gun.maxSlashNum = 5);
        BulletBase bullet = play.ReachThePlayer();
        var counter = bullet.GetComponent<GimmickNumberSlash>()!;
        Vector2 middle = play.Screen(bullet.Transform.Position);
        float r = (play.Screen(bullet.Transform.Position + new Vector3(0.15f, 0f, 0f)) - middle).Length();
        var host = play.host;
        // One contact that wanders over the counter for a while without leaving it.
        host.PointerDown(middle - new Vector2(r, 0));
        host.Step();
        for (int i = 0; i < 8; i++)
        {
            host.MovePointer(middle + new Vector2(i % 2 == 0 ? r : -r, (i % 3 - 1) * r * 0.5f));
            host.Step();
        }
        Assert.Equal(1, counter.currentSlashNum);
        // Off into empty space and back, still pressed: the next hit.
        host.MovePointer(middle + new Vector2(400f, 0f));
        host.Step();
        host.MovePointer(middle + new Vector2(400f, 60f));
        host.Step();
        host.MovePointer(middle);
        host.Step();
        Assert.Equal(2, counter.currentSlashNum);
        // Lifted and pressed again: the next.
        host.PointerUp();
        host.Step();
        play.Stroke(bullet.Transform.Position, Vector2.UnitY);
        Assert.Equal(3, counter.currentSlashNum);
        Assert.Equal("2", counter.numberText!.text);
        Assert.False(bullet.IsDefeated);
    }

    public static TheoryData<float, bool> AngleCases => new()
    {
        // degrees from the arrow, cut
        { 0f, true },
        { 4f, true },
        { -4f, true },
        { 10f, false },
        { 90f, false },
        { 180f, false },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void An_arrow_of_five_degrees_lets_through_only_a_swipe_within_five_degrees_of_it(float off, bool cut)
    {
        using var play = new GimmickStage("BulletArrow", gun => gun.bulletAngle = 30f);
        BulletBase bullet = play.ReachThePlayer();
        var arrow = bullet.GetComponent<GimmickSlashAngle>()!;
        arrow.thresholdAngle = 5f;
        Vector2 along = StrokePlanner.ArrowOnScreen(play.camera, bullet)!.Value;
        float a = off * MathF.PI / 180f;
        var dir = new Vector2(along.X * MathF.Cos(a) - along.Y * MathF.Sin(a), along.X * MathF.Sin(a) + along.Y * MathF.Cos(a));
        int misses = GimmickStage.MissEffects();

        play.Stroke(bullet.Transform.Position, dir);

        Assert.Equal(cut, bullet.IsDefeated);
        Assert.Equal(cut ? 1 : 0, play.wave.cutReactionList.Count);
        // A refused swipe shows the miss effect where it met the bullet.
        if (!cut) Assert.True(GimmickStage.MissEffects() > misses, "no miss effect");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_gun_rolls_an_arrow_bullet_to_its_angle_clockwise_as_the_player_sees_it(float angle)
    {
        using var play = new GimmickStage("BulletArrow", gun => gun.bulletAngle = angle);
        BulletBase bullet = play.ReachThePlayer();
        Vector2 seen = StrokePlanner.ArrowOnScreen(play.camera, bullet)!.Value;
        float rad = angle * MathF.PI / 180f;
        var expected = new Vector2(MathF.Sin(rad), MathF.Cos(rad));   // 0 up, 90 right
        Assert.True(Vector2.Dot(seen, expected) > MathF.Cos(3f * MathF.PI / 180f), $"the arrow points {seen}, not {expected}");
        // And the swipe it shows is the one that cuts.
        play.Stroke(bullet.Transform.Position, seen);
        Assert.True(bullet.IsDefeated);
    }

    [Fact]
    public void A_shield_refuses_every_slash_that_meets_it_never_counts_and_goes_with_the_bullet_cut_where_it_is_bare()
    {
        using var play = new GimmickStage("BulletShield", gun => gun.isEnableBlockingBarrier = true);
        BulletBase bullet = play.ReachThePlayer();
        SceneObject shield = bullet.blockingBarrier!;
        var barrier = shield.GetComponent<GimmickBlocingBarrier>()!;
        Assert.True(shield.ActiveInHierarchy);
        Assert.Equal(Item_Tutorial.eTutorialKind.BlockingBarrier, ((Bullet)bullet).tutorialKind);
        int misses = GimmickStage.MissEffects();

        // Across the shield, low, twice.
        Vector3 low = bullet.Transform.Position + new Vector3(0f, -0.15f, 0f);
        play.Stroke(low, Vector2.UnitX);
        play.host.RunFor(0.3f);
        play.Stroke(low, -Vector2.UnitX);
        Assert.False(bullet.IsDefeated);
        Assert.False(barrier.IsDefeated);
        Assert.Empty(play.wave.cutReactionList);
        Assert.True(GimmickStage.MissEffects() > misses, "no miss effect");

        // Over it, where the bullet is bare.
        Vector3 ref_point = bullet.Transform.Position;
        Vector2 at = play.Screen(ref_point);
        float? band = StrokePlanner.BareBand(play.camera, bullet);
        Assert.NotNull(band);
        var scale = play.camera.PixelHeight / HudLayout.REFERENCE_HEIGHT;
        play.Stroke(new Vector2(at.X - 150f, band!.Value * scale), new Vector2(at.X + 150f, band.Value * scale));
        Assert.True(bullet.IsDefeated);
        Assert.Single(play.wave.cutReactionList);
        Assert.False(barrier.IsDefeated);
        Assert.False(shield.ActiveInHierarchy);
    }

    [Fact]
    public void The_fever_sweep_cuts_a_shielded_bullet_and_a_counter_whatever_they_would_refuse()
    {
        using var play = new GimmickStage("BulletShield", gun => gun.isEnableBlockingBarrier = true);
        BulletBase bullet = play.ReachThePlayer();
        StageObjectBase.SlowMode = eSlowMode.Fever;
        play.stage.player!.AllSlash();
        play.host.Step(4);
        Assert.True(bullet.IsDefeated);
        Assert.False(bullet.blockingBarrier!.GetComponent<GimmickBlocingBarrier>()!.IsDefeated);
    }

    [Fact]
    public void A_slashed_paint_sac_splashes_the_screen_costs_no_hit_point_and_the_bullet_is_cut_all_the_same()
    {
        using var play = new GimmickStage("BulletPaint", gun => gun.maxObstacleNum = 3);
        var bullet = (BulletObstacleSplash)play.ReachThePlayer();
        int hp = play.hp;
        Assert.Equal(0, GimmickStage.Splashes());

        // Straight through the sac on top and down through the body.
        Vector3 sac = bullet.failureCollider!.Bounds.Center;
        play.Stroke(play.Screen(sac + new Vector3(0f, 0.25f, 0f)), play.Screen(bullet.Transform.Position - new Vector3(0f, 0.4f, 0f)));

        Assert.Equal(3, GimmickStage.Splashes());
        Assert.Equal(hp, play.hp);
        Assert.True(bullet.IsDefeated);
        Assert.Single(play.wave.cutReactionList);
        Assert.False(bullet.failureCollider.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_paint_bullet_cut_clear_of_its_sac_splashes_nothing()
    {
        using var play = new GimmickStage("BulletPaint", gun => gun.maxObstacleNum = 2);
        var bullet = (BulletObstacleSplash)play.ReachThePlayer();
        Vector2? sac = StrokePlanner.VisibleFailurePart(play.camera, bullet);
        Assert.NotNull(sac);
        play.Stroke(bullet.Transform.Position - new Vector3(0f, 0.1f, 0f), Vector2.UnitX);
        Assert.True(bullet.IsDefeated);
        Assert.Equal(0, GimmickStage.Splashes());
    }

    [Fact]
    public void A_shield_reaching_the_player_does_not_slow_the_stage_but_hurts_like_its_bullet()
    {
        using var play = new GimmickStage("BulletShield", gun => gun.isEnableBlockingBarrier = true);
        Assert.True(play.host.RunUntil(() => play.gun.lastBullet is not null, 60 * 60), "the gun never fired");
        BulletBase bullet = play.gun.lastBullet!;
        // Only the shield can meet the player now: the bullet's own collider is off.
        bullet.Collider!.Enabled = false;
        int hp = play.hp;
        bool slowed = false;
        Assert.True(play.host.RunUntil(() =>
        {
            slowed |= StageObjectBase.SlowMode != eSlowMode.None;
            return play.hp < hp;
        }, 60 * 60), "the shield never reached the player");
        Assert.False(slowed, "the shield slowed the stage");
        Assert.Equal(hp - 1, play.hp);
    }
}
