using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;
using Cleave.Game.Tests.combat;
using Cleave.Game.Tests.menus;
using Vetra;
using eTutorialKind = Item_Tutorial.eTutorialKind;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// The tutorial hints in play, in the first stage with the real overlay, gun and bullets: a hint
/// freezes the stage, ignores swipes for its first second, is completed at once by the cut it
/// teaches (its time-out then changes nothing), completes itself when left alone, keeps a slashed
/// fuse from costing a hit point, is taught once even when two objects announce it, and is kept
/// in the progress record.
/// </summary>
public sealed class TutorialTests
{
    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    // Marks the kinds given as taught and the rest not, as a record of an earlier start would (the
    // hints read it again, as at a start).
    static void Taught(params eTutorialKind[] kinds)
    {
        Save.tutorialSuccessfulList = Enumerable.Range(0, TutorialHints.KIND_NUM).Select(k => kinds.Contains((eTutorialKind)k)).ToList();
        Save.currentTutorialIndex = kinds.Length;
        TutorialHints.instance.SetUp();
    }

    static void WaitForHand(GimmickStage play, eTutorialKind kind) =>
        Assert.True(play.host.RunUntil(() => play.HandShows(kind), 5 * 60), "the hint's hand never showed");

    [Fact]
    public void A_cut_while_the_hand_shows_completes_the_hint_at_once_and_its_time_out_then_does_nothing()
    {
        using var play = new GimmickStage("Bullet", with_hints: true);
        BulletBase bullet = play.ReachThePlayer();

        // Announced: swipes are ignored at once; half a second later the hint pops up and the stage freezes.
        Assert.True(Item_Tutorial.IsWaitTutorial);
        Assert.True(play.host.RunUntil(() => Item_Tutorial.IsPlaying, 60), "the hint never popped up");
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        Assert.Equal(new[] { eTutorialKind.NormalBullet }, play.ShownHints());
        Assert.True(play.overlay.operationTexts[0]!.ActiveInHierarchy);
        Assert.False(play.HandShows(eTutorialKind.NormalBullet));
        Vector3 frozen_at = bullet.Transform.Position;
        play.host.RunFor(0.3f);
        Assert.Equal(frozen_at, bullet.Transform.Position);

        // A stroke in the hint's first second cuts nothing.
        play.Stroke(bullet.Transform.Position, Vector2.UnitX);
        Assert.False(bullet.IsDefeated);

        WaitForHand(play, eTutorialKind.NormalBullet);
        Assert.False(Item_Tutorial.IsWaitTutorial);
        play.Stroke(bullet.Transform.Position, Vector2.UnitX);
        Assert.True(bullet.IsDefeated);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.False(Item_Tutorial.IsPlaying);
        Assert.Empty(play.ShownHints());
        Assert.False(play.overlay.operationTexts[0]!.ActiveInHierarchy);
        Assert.True(Save.tutorialSuccessfulList[0]);
        Assert.Equal(1, Save.currentTutorialIndex);

        // The time-out that would have come finds the kind taught.
        StageObjectBase.WholeSlowScale = 0.5f;
        play.host.RunFor(TutorialHints.SHOW_DURATION + TutorialHints.TIME_OUT + 0.5f);
        Assert.Equal(0.5f, StageObjectBase.WholeSlowScale);
        Assert.Equal(1, Save.currentTutorialIndex);
        Assert.Empty(play.ShownHints());
    }

    [Fact]
    public void A_hint_left_alone_completes_itself_and_the_stage_runs_on()
    {
        using var play = new GimmickStage("Bullet", with_hints: true);
        BulletBase bullet = play.ReachThePlayer();
        Assert.True(play.host.RunUntil(() => Item_Tutorial.IsPlaying, 60));
        play.host.RunFor(TutorialHints.SHOW_DURATION + TutorialHints.TIME_OUT - 0.2f);
        Assert.True(Item_Tutorial.IsPlaying);
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        play.host.RunFor(0.4f);
        Assert.False(Item_Tutorial.IsPlaying);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.True(Save.tutorialSuccessfulList[0]);
        Assert.False(bullet.IsDefeated);
        // Slowed again as before the hint: the bullet moves on.
        Vector3 at = bullet.Transform.Position;
        play.host.RunFor(0.5f);
        Assert.NotEqual(at, bullet.Transform.Position);
    }

    public static TheoryData<bool, int> FuseCases => new()
    {
        // the bomb's hint on screen, hit points lost by slashing the fuse (which blows the bomb up)
        { true, 0 },
        { false, 1 },
    };

    [Theory]
    [MemberData(nameof(FuseCases))]
    public void A_slashed_fuse_blows_the_bomb_up_and_costs_a_hit_point_except_while_a_hint_shows(bool hint, int lost)
    {
        using var play = new GimmickStage("Bomb", with_hints: true);
        if (hint) Taught(eTutorialKind.NormalBullet);
        else Taught(Enumerable.Range(0, TutorialHints.KIND_NUM).Select(k => (eTutorialKind)k).ToArray());
        var bomb = (BulletBomb)play.ReachThePlayer();
        if (hint) WaitForHand(play, eTutorialKind.Bomb);
        else play.host.RunFor(0.5f);
        int hp = play.hp;

        play.Stroke(bomb.failureCollider!.Bounds.Center, Vector2.UnitX);

        Assert.Equal(!hint, bomb.IsDefeated);   // blown up whole, or left as it was
        Assert.Equal(hp - lost, play.hp);
    }

    public static TheoryData<int, eTutorialKind> BombCases => new()
    {
        // bombs cut before, the hint the bomb teaches
        { 0, eTutorialKind.Bomb },
        { 1, eTutorialKind.Bomb2 },
        { 7, eTutorialKind.Bomb2 },
    };

    [Theory]
    [MemberData(nameof(BombCases))]
    public void The_first_bomb_teaches_the_bomb_and_those_after_a_cut_bomb_the_second_one(int defeated, eTutorialKind kind)
    {
        using var play = new GimmickStage("Bomb", with_hints: true);
        Taught(eTutorialKind.NormalBullet);
        Save.bombDefeatNum = defeated;
        var bomb = (BulletBomb)play.ReachThePlayer();
        Assert.Equal(kind, bomb.tutorialKind);
        Assert.True(play.host.RunUntil(() => Item_Tutorial.IsPlaying, 60));
        Assert.Equal(new[] { kind }, play.ShownHints());
    }

    [Fact]
    public void A_shielded_bullet_teaches_the_shield_with_its_own_picture()
    {
        using var play = new GimmickStage("BulletShield", gun => gun.isEnableBlockingBarrier = true, with_hints: true);
        Taught(eTutorialKind.NormalBullet);
        play.ReachThePlayer();
        Assert.True(play.host.RunUntil(() => Item_Tutorial.IsPlaying, 60));
        Assert.Equal(new[] { eTutorialKind.BlockingBarrier }, play.ShownHints());
    }

    [Fact]
    public void Two_bombs_arriving_together_announce_their_hint_twice_and_complete_it_once()
    {
        using var play = new GimmickStage("Bomb", with_hints: true, second_gun: new Vector3(-1.2f, 0f, 0f));
        Taught(eTutorialKind.NormalBullet);
        play.ReachThePlayer();
        BulletBomb first = (BulletBomb)play.gun.lastBullet!;
        Assert.True(play.host.RunUntil(() => play.secondGun!.lastBullet is not null, 60));
        BulletBomb second = (BulletBomb)play.secondGun!.lastBullet!;
        Assert.True(play.host.RunUntil(() => Item_Tutorial.IsPlaying, 60));
        Assert.Equal(new[] { eTutorialKind.Bomb }, play.ShownHints());
        WaitForHand(play, eTutorialKind.Bomb);

        // Below each ball's fuse: the first completes the hint, the second finds it taught.
        play.Stroke(first.Transform.Position - new Vector3(0f, 0.1f, 0f), Vector2.UnitX);
        Assert.True(first.IsDefeated);
        Assert.Equal(2, Save.currentTutorialIndex);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        play.host.RunFor(0.5f);
        play.Stroke(second.Transform.Position - new Vector3(0f, 0.1f, 0f), Vector2.UnitX);
        Assert.True(second.IsDefeated);
        Assert.Equal(2, Save.currentTutorialIndex);
        Assert.Equal(new[] { true, true, false, false, false }, Save.tutorialSuccessfulList);
        play.host.RunFor(TutorialHints.SHOW_DURATION + TutorialHints.TIME_OUT + 0.5f);
        Assert.Equal(2, Save.currentTutorialIndex);
        Assert.Empty(play.ShownHints());
    }

    public static TheoryData<eTutorialKind, bool> ReleaseCases => new()
    {
        // the hint completed, whether the global slow factor is set back to 1
        { eTutorialKind.BossSword, false },
        { eTutorialKind.BlockingBarrier, true },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void Only_the_boss_sword_hint_leaves_the_global_slow_factor_to_the_fight_when_it_times_out(eTutorialKind kind, bool released)
    {
        using var play = new GimmickStage("Bullet", with_hints: true);
        BulletBase bullet = play.ReachThePlayer();
        Assert.True(play.host.RunUntil(() => Item_Tutorial.IsPlaying, 60));
        // The plain bullet's hint completed by a cut; then the kind under test pops up at the bullet.
        WaitForHand(play, eTutorialKind.NormalBullet);
        play.Stroke(bullet.Transform.Position, Vector2.UnitX);
        Assert.False(Item_Tutorial.IsPlaying);
        play.hints.PopUp(bullet.Transform.Position + new Vector3(0f, 0.5f, 0f), kind);
        Assert.Equal(new[] { kind }, play.ShownHints());
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        // The fight sets its own factor meanwhile.
        StageObjectBase.WholeSlowScale = 0.4f;
        play.host.RunFor(TutorialHints.SHOW_DURATION + TutorialHints.TIME_OUT + 0.2f);
        Assert.Empty(play.ShownHints());
        Assert.Equal(released ? 1f : 0.4f, StageObjectBase.WholeSlowScale);
    }

    [Fact]
    public void The_boss_sword_cut_completes_its_hint_without_touching_the_global_slow_factor()
    {
        using var play = new GimmickStage("Bullet", with_hints: true);
        BulletBase bullet = play.ReachThePlayer();
        Taught(eTutorialKind.NormalBullet);
        play.hints.PopUp(bullet.Transform.Position, eTutorialKind.BossSword);
        StageObjectBase.WholeSlowScale = 0.3f;
        play.host.RunFor(TutorialHints.SHOW_DURATION + 0.1f);
        play.overlay.Success(eTutorialKind.BossSword, false, 1f);
        Assert.Empty(play.ShownHints());
        Assert.False(Item_Tutorial.IsPlaying);
        Assert.Equal(0.3f, StageObjectBase.WholeSlowScale);
        Assert.True(Save.tutorialSuccessfulList[(int)eTutorialKind.BossSword]);
    }

    [Fact]
    public void The_full_fever_button_is_dimmed_while_a_hint_waits_or_shows_and_usable_again_after()
    {
        // Two bullets: the wave still plays once the first is cut.
        using var play = new GimmickStage("Bullet", with_hints: true, second_gun: new Vector3(-1.5f, 0f, 0f));
        Save.feverGaugeAmount = 1f;
        play.inGame.AddFeverGauge(0.1f);   // the button follows the full gauge
        play.host.RunFor(0.6f);
        BulletBase bullet = play.ReachThePlayer();
        play.host.Step();
        Assert.True(Item_Tutorial.IsWaitTutorial);
        Assert.False(play.inGame.isEnableFeverButton);
        Assert.Equal(Menu_InGame.DISABLED_BUTTON_ALPHA, play.inGame.feverCanvasGroup!.Alpha);
        WaitForHand(play, eTutorialKind.NormalBullet);
        play.host.Step();
        Assert.False(play.inGame.isEnableFeverButton);
        play.Stroke(bullet.Transform.Position, Vector2.UnitX);
        play.host.Step();
        Assert.True(play.inGame.isEnableFeverButton);
        Assert.Equal(1f, play.inGame.feverCanvasGroup.Alpha);
    }
}

/// <summary>The hints' saved progress across starts of the game on one data folder.</summary>
public sealed class TutorialRecordTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "cleave-hints-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void An_old_record_with_fewer_than_five_hint_entries_is_padded_with_untaught_ones()
    {
        using (var first = new GameFixture(_folder))
        {
            first.Save.tutorialSuccessfulList = new List<bool> { true, true };
            first.Save.currentTutorialIndex = 2;
            SaveDataHolder.instance.SystemSave();
            first.Host.Step(3);
        }
        using var second = new GameFixture(_folder);
        Assert.Equal(new[] { true, true, false, false, false }, second.Save.tutorialSuccessfulList);
        Assert.Equal(2, TutorialHints.instance.currentTutorialIndex);
        Assert.False(TutorialHints.instance.IsValid(Item_Tutorial.eTutorialKind.NormalBullet));
        Assert.True(TutorialHints.instance.IsValid(Item_Tutorial.eTutorialKind.BlockingBarrier));
        Assert.False(TutorialHints.instance.IsValid(Item_Tutorial.eTutorialKind.None));
    }
}

/// <summary>
/// The hand of a hint shows the swipe that cuts the object it pops up at, as the screen shows it:
/// a bomb is crossed at right angles to its fuse on the side away from it, whichever way the fuse
/// points; an arrow bullet is swiped along its arrow. Copying the hand cuts the object.
/// </summary>
public sealed class TutorialHandTests
{
    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    public static TheoryData<string, eTutorialKind, float> SwipeCases => new()
    {
        // template, the hint it teaches, the gun's roll for a bomb or its arrow angle (degrees)
        { "Bomb", eTutorialKind.Bomb, 0f },
        { "Bomb", eTutorialKind.Bomb, 90f },
        { "Bomb", eTutorialKind.Bomb2, 0f },
        { "Bomb", eTutorialKind.Bomb2, -90f },
        { "Bomb", eTutorialKind.Bomb2, 120f },
        { "Bomb", eTutorialKind.Bomb2, -60f },
        { "Bomb", eTutorialKind.Bomb2, 45f },
        { "BulletArrow", eTutorialKind.NormalBullet, 0f },
        { "BulletArrow", eTutorialKind.NormalBullet, 90f },
        { "BulletArrow", eTutorialKind.NormalBullet, 135f },
        { "BulletArrow", eTutorialKind.NormalBullet, 300f },
    };

    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void The_hand_swipes_the_way_the_object_must_be_cut_and_copying_it_cuts(string template, eTutorialKind kind, float angle)
    {
        bool is_bomb = template == "Bomb";
        using var play = new GimmickStage(template, gun =>
        {
            if (is_bomb) gun.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            else gun.bulletAngle = angle;
        }, with_hints: true);
        Save.tutorialSuccessfulList = Enumerable.Range(0, TutorialHints.KIND_NUM).Select(k => k != (int)kind).ToList();
        Save.currentTutorialIndex = TutorialHints.KIND_NUM - 1;
        Save.bombDefeatNum = kind == eTutorialKind.Bomb2 ? 1 : 0;
        TutorialHints.instance.SetUp();
        BulletBase target = play.ReachThePlayer();
        Assert.True(play.host.RunUntil(() => play.HandShows(kind), 5 * 60), "the hint's hand never showed");
        Assert.Equal(new[] { kind }, play.ShownHints());

        // The fingertip as the hand starts its swipe and near its end.
        RectTransform hand = play.overlay.Core(kind)!.objs[0]!.Transform.Find("Hand")!.SceneObject.GetComponent<RectTransform>()!;
        play.host.Step();
        Vector2 from = RectTransformUtility.ScreenPointOf(hand, TutorialSprites.HAND_TIP);
        play.host.RunFor(0.8f);
        Vector2 to = RectTransformUtility.ScreenPointOf(hand, TutorialSprites.HAND_TIP);
        Vector2 swipe = to - from;
        Assert.True(swipe.Length() > 100f, $"the hand hardly moved: {from} to {to}");

        if (target is BulletBomb bomb)
        {
            Vector2 ball = play.Screen(bomb.Collider!.Bounds.Center), fuse = play.Screen(bomb.failureCollider!.Bounds.Center) - ball;
            Assert.True(fuse.Length() > 10f, "the fuse should show beside the ball");
            float across = GimmickSlashAngle.AngleBetween(new Vector3(swipe, 0f), new Vector3(fuse, 0f));
            Assert.InRange(across, 85f, 95f);
            // The swipe's line passes through the ball on the side away from the fuse.
            Vector2 way = Vector2.Normalize(swipe);
            Vector2 nearest = from + way * Vector2.Dot(ball - from, way) - ball;
            float radius = Vector2.Distance(ball, play.Screen(bomb.Collider.Bounds.Center + play.camera.Transform.TransformDirection(Vector3.UnitX) * bomb.Collider.Bounds.Extents.X));
            Assert.True(Vector2.Dot(nearest, fuse) < 0f, $"the swipe runs on the fuse's side: {nearest} with the fuse at {fuse}");
            Assert.InRange(nearest.Length(), 5f, radius * 0.8f);
        }
        else
        {
            Vector3 arrow = target.gimmick is GimmickSlashAngle g ? g.RequiredDirection() : throw new InvalidOperationException("no arrow");
            Assert.InRange(GimmickSlashAngle.AngleBetween(new Vector3(swipe, 0f), arrow), 0f, 5f);
        }

        int hp = play.hp;
        play.Stroke(from, to);
        Assert.True(target.IsDefeated, "copying the hand should cut the object");
        Assert.Equal(hp, play.hp);
        Assert.Empty(play.ShownHints());
    }
}
