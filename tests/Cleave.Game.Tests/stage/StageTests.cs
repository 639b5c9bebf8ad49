/*
 * Drives a stage through a headless host frame by frame and checks the state it leaves after
 * set-up, waves, hits, the finish and tear-down. A test first fills the layout with path points
 * and waves, then loads it, which builds and sets up the stage from those lists, and then usually
 * starts its run coroutine. Time moves only when the host steps or runs, so assertions straight
 * after a start see what happened before the first yield. Cuts are reported directly through the
 * player's slasher, while slow motion comes from bodies flying into the field or from a direct
 * call. The player and the maps come from the rig's pool, so they outlive a stage's tear-down and
 * can still be inspected.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using static PlayableMovement.eMoveType;

namespace Cleave.Game.Tests.stage;

/// <summary>The stage flow on real frames: set-up, the path, the waves, slow motion, coins, the finish and the tear-down.</summary>
public sealed class StageTests : PlayerFixture
{
    readonly PlayerRig _rig;
    /// <summary>
    /// Starts empty for each test, because xUnit makes a new instance of the class per test. Rows
    /// must be added before Load, which reads the lists once to build the template; later additions
    /// do not reach the loaded stage.
    /// </summary>
    readonly StageLayout _layout = new();

    public StageTests()
    {
        // The stage row must be in place before a test loads its layout: it gives the 100 coins
        // shared among the waves and the environment 3 that picks maps ending in _03.
        StageLayout.UseStageRow(eStageType.Normal);
        _rig = StageLayout.MakePlayer();
        _host.Step();
    }

    /// <summary>
    /// Reads the player from the rig rather than from the stage, so it still works after TearDown
    /// has set the stage's own reference to null.
    /// </summary>
    Player Player => _rig.player;

    /// <summary>
    /// Co.Run executes the routine up to its first yield before returning, so an empty path or a
    /// wave of nothing is already dealt with when this returns. The returned handle lets a test ask
    /// Co.IsRun whether the run has ended.
    /// </summary>
    IEnumerator? Play(TestStage stage, bool is_first_level = false) => Co.Run(stage.Run(is_first_level));

    /// <summary>
    /// A row's duration is an allowance per object: with n = 2, the 0.5 s row covers clears up to
    /// 1.0 s and the 1.0 s row up to 2.0 s. That is why 0.8 s earns the first multiplier and 1.5 s
    /// the second. The base is total × n / all cut down to a whole number, and the product is cut
    /// down again.
    /// </summary>
    public static TheoryData<int, int, int, float, float[], int> Coins => new()
    {
        // C, n, N, t, rows (duration, magnification)…, coins
        { 100, 2, 5, 0.8f, new[] { 0.5f, 2f, 1.0f, 1.5f }, 80 },     // first row's allowance met: 40 × 2
        { 100, 2, 5, 1.5f, new[] { 0.5f, 2f, 1.0f, 1.5f }, 60 },     // second row's: 40 × 1.5
        { 100, 2, 5, 9f, new[] { 0.5f, 2f, 1.0f, 1.5f }, 60 },       // none met: the last row's multiplier
        { 100, 2, 5, 9f, new[] { 0.5f, 2f, 1.0f, 1.5f, 2f, 1f }, 40 },
        { 100, 3, 5, 1.5f, new[] { 0.5f, 2f }, 120 },               // exactly on the allowance counts as met
        { 100, 1, 3, 0.1f, new[] { 0.5f, 1.5f }, 49 },               // trunc(33.3) = 33, × 1.5 = 49.5 → 49
        { 100, 0, 0, 0f, new[] { 0.5f, 2f }, 0 },                    // no objects in the stage: base 0
        { 100, 0, 5, 0f, new[] { 0.5f, 2f }, 0 },                    // a wave of none pays nothing
        { 100, 2, 5, 0f, new float[0], 40 },                          // no rows: multiplier 1
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void A_wave_pays_its_share_of_the_stage_coins_times_the_multiplier_of_how_fast_it_was_cleared(
        int total, int n, int all, float t, float[] rows, int coins)
    {
        // The theory data holds the rows as one flat array, durations at even places and
        // multipliers at odd ones. Row 1, for example, is read from places 2 and 3.
        var table = Enumerable.Range(0, rows.Length / 2)
            .Select(i => new GameSettings.WaveCoinInfo { duration = rows[2 * i], magnification = rows[2 * i + 1] }).ToArray();
        Assert.Equal(coins, StageBase.WaveCoin(total, n, all, t, table));
    }

    [Fact]
    public void Set_up_places_the_player_readies_the_waves_listens_to_the_slow_field_and_rents_the_map()
    {
        _layout.start = new Vector3(1, 0, 2);
        _layout.waves.Add((2, null, 0));
        _layout.waves.Add((3, null, 0));
        // Left in slow motion on purpose, so that the None found after Load shows that set-up
        // resets the shared mode.
        StageObjectBase.SlowMode = eSlowMode.Normal;

        TestStage stage = _layout.Load();

        Assert.Same(Player, stage.player);
        Assert.True(Player.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), Player.Transform.Position);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
        Assert.Equal(ObjectNames.GOAL_AREA, stage.goalPoint!.Name);
        // The goal area sits two levels below the root, under a holder object, so set-up has to
        // find it deeper than the stage's direct children.
        Assert.Same(stage.Transform, stage.goalPoint.Parent!.Parent);
        Assert.False(stage.tempPlayerPoint.point!.SceneObject.ActiveSelf);
        // An instance carries a "(Clone)" suffix, which is stripped to compare it with the pooled
        // template's name.
        Assert.Equal("MapObject01_03", stage.mapObject!.Name.Replace("(Clone)", ""));
        Assert.True(stage.mapObject.ActiveSelf);
        // The total adds up the objects of both waves, 2 + 3; it is the divisor when a wave's
        // share of the coins is worked out.
        Assert.Equal(5, stage.GetCutObjectNum());
        Assert.Equal(0, stage.CurrentWave);
        // Only the current wave has the counting callback attached; the next one gets it when the
        // stage moves on.
        Assert.NotNull(stage.stageWaves[0].onCut);
        Assert.Null(stage.stageWaves[1].onCut);

        // The stage listens to the slow field set up before it: an object arriving slows the whole stage.
        var probe = ProbeObject.Make();
        // The body flies at x = 1, in line with the start point chosen above, so that it meets the
        // slow field of the moved player.
        PlayerRig.Bullet(new Vector3(1, 1, 12), 8f);
        Assert.True(_host.RunUntil(() => stage.IsWavePlaying, 200));
        Assert.Equal(eSlowMode.Normal, StageObjectBase.SlowMode);
        Assert.Equal(eSlowMode.Normal, stage.currentSlowMode);
        // The mode changes at once, but the probe's scale is read only after another frame has let
        // it take up the new mode.
        _host.Step();
        Assert.Equal(GameConstant.settings.SlowScale, probe.slowScale, 5);
    }

    [Fact]
    public void A_bonus_stage_rents_its_environments_bonus_map_and_keeps_it_when_set_up_again()
    {
        StageLayout.UseStageRow(eStageType.Bonus);
        TestStage stage = _layout.Load();
        SceneObject map = stage.mapObject!;
        Assert.Equal("BonusMapObject_03", map.Name.Replace("(Clone)", ""));
        // A second set-up must keep the rented map, hence the comparison by identity and not by
        // name: a second instance of the same map would fail here.
        stage.SetUp();
        Assert.Same(map, stage.mapObject);
        stage.SetUpSkin(eSkinType.Environment);
        Assert.Same(map, stage.mapObject);
    }

    [Fact]
    public void Choosing_another_environment_swaps_the_map_of_an_ordinary_stage()
    {
        Equip((1, eSkinType.Environment, 1), (2, eSkinType.Environment, 2));
        // The worn skin is chosen before loading because set-up picks the map from it; skin 1 in
        // environment 3 gives MapObject01_03.
        Record.SetSkinId(eSkinType.Environment, 1);
        TestStage stage = _layout.Load();
        SceneObject first = stage.mapObject!;
        Assert.Equal("MapObject01_03", first.Name.Replace("(Clone)", ""));
        Record.SetSkinId(eSkinType.Environment, 2);
        // The map is swapped inside this call, so the old map is kept in a variable beforehand to
        // check that it has been switched off.
        stage.SetUpSkin(eSkinType.Environment);
        Assert.False(first.ActiveSelf);
        Assert.Equal("MapObject02_03", stage.mapObject!.Name.Replace("(Clone)", ""));
    }

    /// <summary>
    /// A row without a point stops the journey instead of being skipped: in the third case the
    /// player stays at z = 2, the row to z = 8 is not travelled and the path does not count as
    /// completed. An empty path, by contrast, is completed.
    /// </summary>
    public static TheoryData<string, (PlayableMovement.eMoveType, float?, float)[], float, bool> Paths => new()
    {
        // case, rows (type, z of the point or none, seconds), where the player ends (z), path completed
        { "straight moves", new (PlayableMovement.eMoveType, float?, float)[] { (Lerp, 2f, 0.5f), (Lerp, 5f, 0.5f) }, 5f, true },
        { "a jump between", new (PlayableMovement.eMoveType, float?, float)[] { (Lerp, 2f, 0.5f), (Parabola, 4f, 0.6f), (Lerp, 6f, 0.2f) }, 6f, true },
        { "a row without a point", new (PlayableMovement.eMoveType, float?, float)[] { (Lerp, 2f, 0.5f), (Lerp, null, 0.5f), (Lerp, 8f, 0.5f) }, 2f, false },
        { "an empty path", new (PlayableMovement.eMoveType, float?, float)[0], 0f, true },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_player_travels_the_path_point_after_point(string name, (PlayableMovement.eMoveType, float?, float)[] rows, float end_z, bool completed)
    {
        _ = name;
        // A null z becomes a null point, for which the layout creates no child transform, so the
        // stage meets a path row with nothing to aim at.
        foreach (var (type, at, duration) in rows) _layout.path.Add((type, at is float z ? new Vector3(0, 0, z) : null, duration));
        TestStage stage = _layout.Load();
        Play(stage);
        if (rows.Length == 0) Assert.True(stage.isCompletedPlayerMove, "an empty path is completed at once");

        float highest = 0f;
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            // The height is sampled on every frame because a jump lands back at y = 0; the final
            // position alone could not tell a jump from a straight move.
            highest = MathF.Max(highest, Player.Transform.Position.Y);
        }
        Assert.Equal(end_z, Player.Transform.Position.Z, 3);
        Assert.Equal(completed, stage.isCompletedPlayerMove);
        if (rows.Any(r => r.Item1 == Parabola)) Assert.True(highest > 0.05f, "the jump arc rises above the path");
        else Assert.Equal(0f, highest, 4);
        // The start is at z = 0, so progress is simply the distance travelled over the distance to
        // the goal: ending at 5 with the goal at 20 gives 0.25.
        Assert.Equal(end_z / _layout.goalZ, stage.GetProgress(), 3);
    }

    [Fact]
    public void On_the_first_level_the_sword_is_drawn_before_the_player_sets_off()
    {
        _layout.path.Add((Lerp, new Vector3(0, 0, 4), 1f));
        TestStage stage = _layout.Load();
        Play(stage, is_first_level: true);
        Assert.Equal(Player.eState.DrawnSword, Player.state);
        // Halfway through the drawing animation the player must still stand at the start; the move
        // begins only after the state has returned to None.
        _host.RunFor(PlayerRig.DRAW_LENGTH * 0.5f);
        Assert.Equal(0f, Player.Transform.Position.Z);
        Assert.True(_host.RunUntil(() => Player.state == Player.eState.None, 120));
        _host.RunFor(0.3f);
        Assert.True(Player.Transform.Position.Z > 0.5f);
        Assert.Same(Player.CameraPoint, _rig.cameraController.Transform.Parent);
    }

    [Fact]
    public void The_moves_slow_down_with_the_player()
    {
        _layout.path.Add((Lerp, new Vector3(0, 0, 10), 1f));
        TestStage stage = _layout.Load();
        Play(stage);
        _host.RunFor(0.5f);
        float z = Player.Transform.Position.Z;
        // About half of the 10 m is still ahead at this point. At full speed the next second would
        // cover it and break the 0.3 m limit below, whereas the slowed move covers about 0.1 m.
        SlowObjectsHolder.instance.SlowAll(eSlowMode.Normal);
        _host.RunFor(1f);
        // At a slow scale of 0.01 a second of play moves 1 % of the path.
        Assert.InRange(Player.Transform.Position.Z - z, 0f, 0.3f);
    }

    [Fact]
    public void Waves_of_nothing_clear_on_their_first_update_pay_nothing_and_pass_on_after_the_release_delay()
    {
        _layout.waves.Add((0, null, 0));
        _layout.waves.Add((0, null, 0));
        TestStage stage = _layout.Load();
        Play(stage);

        // No frame has been stepped yet, so the first wave was cleared and paid within the start
        // of the run itself. The wave number stays at 0 until the release delay is over.
        Assert.Single(stage.paid);
        Assert.Equal((0, 0), (stage.paid[0].wave, stage.paid[0].coins));
        Assert.Equal(0, stage.CurrentWave);
        // Slightly longer than the 0.3 s release delay, so that rounding to whole frames cannot
        // leave the stage just short of the next wave.
        _host.RunFor(0.34f);
        Assert.Equal(1, stage.CurrentWave);
        _host.RunFor(0.34f);
        Assert.Equal(2, stage.CurrentWave);
        Assert.Equal(2, stage.paid.Count);
        // Once the index has passed the last wave there is no current wave, and the property gives
        // null rather than the last one.
        Assert.Null(stage.currentWave);
    }

    [Fact]
    public void A_cleared_wave_pays_by_the_time_since_its_slow_motion_began_and_releases_it_three_tenths_later()
    {
        // The worked example: 100 coins, waves of 2 and 3, the first cleared 0.8 s after its slow motion began.
        GameConstant.settings.WaveCoinInfos = new[]
        {
            new GameSettings.WaveCoinInfo { duration = 0.5f, magnification = 2f },
            new GameSettings.WaveCoinInfo { duration = 1.0f, magnification = 1.5f },
        };
        _layout.waves.Add((2, null, 0));
        _layout.waves.Add((3, null, 0));
        TestStage stage = _layout.Load();
        Play(stage);
        _host.Step();
        var first = PlayerRig.Bullet(new Vector3(0, 1, 9), 6f);
        // Starts 0.2 m behind the first body, which at speed 6 is about 0.03 s; the three frames
        // stepped after the slow motion begins let it reach the field too.
        var second = PlayerRig.Bullet(new Vector3(0.5f, 1, 9.2f), 6f);
        Assert.True(_host.RunUntil(() => stage.IsWavePlaying, 200));
        _host.Step(3);
        // Both are in the field; they hang there as slowed bullets do (these test bodies are not slowed).
        foreach (var b in new[] { first, second }) b.GetComponent<Cleave.Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
        float began = stage.beginSlowTime;
        var probe = ProbeObject.Make();
        // The probe was created after the slow motion had begun, so the mode is sent out again
        // with it present; its scale is checked once the slow motion is released.
        SlowObjectsHolder.instance.SlowAll(eSlowMode.Normal);

        _host.RunFor(0.4f);
        first.defeated = true;
        StageLayout.ReportCut(Player, first);
        Assert.Equal(1, stage.CutNum);
        Assert.Empty(stage.paid);
        // Stops 0.01 s short of the mark, because the report and the step below add the last
        // frame. The clear then falls about 0.8 s after the start, inside the first row's
        // allowance of 2 × 0.5 s, which gives 40 × 2 = 80.
        _host.RunFor(began + 0.8f - Time.Elapsed - 0.01f);
        second.defeated = true;
        StageLayout.ReportCut(Player, second);
        _host.Step();

        var pay = Assert.Single(stage.paid);
        Assert.Equal(80, pay.coins);
        Assert.Equal(0.8f, pay.time - began, 1);
        // The wave stops playing at the clear itself, although the slow motion lasts another 0.3
        // s; the two states must not be taken for one another.
        Assert.False(stage.IsWavePlaying);
        Assert.Equal(2, stage.CutNum);

        // Slow motion holds for 0.3 s after the clear, then the next wave takes over the counting.
        _host.RunFor(0.25f);
        Assert.Equal(eSlowMode.Normal, StageObjectBase.SlowMode);
        Assert.Equal(0, stage.CurrentWave);
        _host.RunFor(0.1f);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
        Assert.Equal(eSlowMode.None, stage.currentSlowMode);
        Assert.Equal(1, stage.CurrentWave);
        _host.Step();
        Assert.Equal(1f, probe.slowScale);
        // The counting callback moves from the cleared wave to the next one. If the old wave kept
        // it, the cut reported below would be counted twice.
        Assert.Null(stage.stageWaves[0].onCut);
        Assert.NotNull(stage.stageWaves[1].onCut);

        // The first wave keeps recording later cuts, but only the current wave counts them.
        var third = PlayerRig.Bullet(new Vector3(0, 1, 30), 0f);
        third.defeated = true;
        StageLayout.ReportCut(Player, third);
        // The cut number runs on through the stage and does not restart with a wave: two cuts in
        // the first wave and one in the second make 3.
        Assert.Equal(3, stage.CutNum);
        Assert.Equal(3, stage.stageWaves[0].cutReactionList.Count);
        Assert.Single(stage.stageWaves[1].cutReactionList);

        // Decoration reported to the wave is recorded but not counted.
        var deco = PlayerRig.Bullet(new Vector3(0, 1, 30), 0f);
        deco.isDefeatObject = false;
        StageLayout.ReportCut(Player, deco);
        Assert.Equal(3, stage.CutNum);
        Assert.Equal(2, stage.stageWaves[1].cutReactionList.Count);
    }

    /// <summary>Every announcement of the stage, as text, in the order they were made.</summary>
    static List<string> Announcements(StageBase stage)
    {
        // The handlers keep adding to this list after it is returned, so it has to be requested
        // before the events of interest and compared at the end.
        var log = new List<string>();
        stage.WaveStarted += w => log.Add($"wave {w} started");
        stage.WaveCleared += w => log.Add($"wave {w} cleared");
        stage.CoinsPaid += c => log.Add($"{c} coins");
        stage.KeysFound += k => log.Add($"{k} keys");
        stage.BonusCoinRateAdded += (_, r) => log.Add($"rate {r}");
        stage.CutCounted += c => log.Add($"cut {c.CutNum}{(c.IsFeedingFever ? " feeds fever" : "")}{(c.IsBonusStage ? " on a bonus stage" : "")}");
        stage.GoalReached += () => log.Add("goal");
        stage.Ended += _ => log.Add("ended");
        return log;
    }

    [Fact]
    public void The_stage_announces_its_waves_cuts_and_coins_as_they_happen()
    {
        // One object of two gives a base of 50, and a clear well within 5 s doubles it to the 100
        // coins expected in the log.
        GameConstant.settings.WaveCoinInfos = new[] { new GameSettings.WaveCoinInfo { duration = 5f, magnification = 2f } };
        _layout.waves.Add((1, null, 0));
        _layout.waves.Add((1, null, 0));
        TestStage stage = _layout.Load();
        List<string> log = Announcements(stage);
        Play(stage);
        _host.Step();
        var first = PlayerRig.Bullet(new Vector3(0, 1, 9), 6f);
        Assert.True(_host.RunUntil(() => stage.IsWavePlaying, 200));
        first.GetComponent<Cleave.Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
        // A second object reaching the field in the same wave does not start the wave again.
        stage.SlowFieldHit(eSlowMode.Normal);
        _host.RunFor(0.5f);
        first.defeated = true;
        StageLayout.ReportCut(Player, first);
        _host.RunFor(0.5f);
        stage.AddKey(1);
        stage.AddBonusCoinRate(Vector3.Zero, 0.5f);

        // The exact comparison also shows what must be absent: a second start for wave 0, and a
        // goal or an end. The cut is announced before the clear it causes, and the coins follow
        // the clear.
        Assert.Equal(new[] { "wave 0 started", "cut 1 feeds fever", "wave 0 cleared", "100 coins", "1 keys", "rate 0.5" }, log);
        Assert.Equal(100, stage.paid.Single().coins);
    }

    [Theory]
    [InlineData(eSlowMode.Normal, false, true)]
    [InlineData(eSlowMode.Boss, false, false)]  // the boss's slow motion fills no gauge
    [InlineData(eSlowMode.Normal, true, false)] // nor do the special skill's own cuts
    public void A_counted_cut_feeds_the_fever_gauge_except_in_the_boss_slow_motion_and_the_special_skill(eSlowMode mode, bool fever, bool feeds)
    {
        // Five objects are asked for so that the single cut below is counted without clearing the
        // wave.
        _layout.waves.Add((5, null, 0));
        TestStage stage = _layout.Load();
        var cuts = new List<StageBase.CutCount>();
        stage.CutCounted += cuts.Add;
        Play(stage);
        _host.Step();
        // Calling the field's handler directly allows the boss mode to be tested without a boss
        // object. Fever, when wanted, is started on top of a slow motion already under way.
        stage.SlowFieldHit(mode);
        if (fever) stage.PlayFeverMode();
        _host.RunFor(0.25f);
        var target = PlayerRig.Bullet(new Vector3(0, 1, 30), 0f);
        target.defeated = true;
        StageLayout.ReportCut(Player, target);

        StageBase.CutCount cut = Assert.Single(cuts);
        Assert.Equal(1, cut.CutNum);
        Assert.Equal(feeds, cut.IsFeedingFever);
        Assert.False(cut.IsBonusStage);
        Assert.Equal(Time.Elapsed - stage.beginSlowTime, cut.SlowSeconds, 4);
        Assert.InRange(cut.SlowSeconds, 0.24f, 0.3f);
    }

    [Fact]
    public void A_hit_clears_the_wave_removes_the_bullets_and_still_pays_while_the_stage_goes_on()
    {
        _layout.waves.Add((3, null, 0));
        _layout.waves.Add((1, null, 0));
        _layout.path.Add((Lerp, new Vector3(0, 0, 10), 10f));
        TestStage stage = _layout.Load();
        Play(stage);
        _host.Step();

        // This bullet has no velocity and plays no part in the hit; it is there to show that a hit
        // also removes bullets that did not strike the player.
        var flying = new SceneObject("Bullet") { Tag = ObjectTag.SlowObject, Layer = 22 };
        Bullet bullet = flying.AddComponent<Bullet>();
        var hitter = PlayerRig.Bullet(new Vector3(0, 1, 6), 10f);
        Assert.True(_host.RunUntil(() => stage.paid.Count > 0, 300));

        Assert.Equal(1, _rig.gameOver.currentHp);
        Assert.False(flying.ActiveSelf);
        Assert.True(stage.stageWaves[0].isPlayerDamage);
        // The player has cut nothing, yet the wave pays for its full size: the share is based on
        // the objects asked of the wave, not on the cuts made.
        Assert.Equal(0, stage.CutNum);
        // 3 of 4 objects of 100 coins, within the default allowance: 75 × 2.
        Assert.Equal((0, 150), (stage.paid[0].wave, stage.paid[0].coins));
        Assert.False(stage.IsGameOver);
        _host.RunFor(0.35f);
        Assert.Equal(1, stage.CurrentWave);
        // The path takes 10 s, so the player is still on the way and any standstill after the hit
        // would show here.
        float z = Player.Transform.Position.Z;
        _host.RunFor(0.5f);
        Assert.True(Player.Transform.Position.Z > z, "the stage goes on");
        _ = bullet;
        _ = hitter;
    }

    [Fact]
    public void The_second_hit_ends_the_run()
    {
        _layout.waves.Add((3, null, 0));
        _layout.waves.Add((3, null, 0));
        TestStage stage = _layout.Load();
        IEnumerator? run = Play(stage);
        _host.Step();
        _rig.gameOver.Damage(null, true);
        // Longer than the release delay, so the first wave, cleared by the hit, has handed over to
        // the second before the next hit. That is why the wave number is 1 at the end.
        _host.RunFor(0.4f);
        Assert.True(Co.IsRun(run));
        _rig.gameOver.Damage(null, true);
        _host.Step(2);
        Assert.True(stage.IsGameOver);
        Assert.False(Co.IsRun(run));
        Assert.Equal(1, stage.CurrentWave);
    }

    [Fact]
    public void The_guns_fire_once_when_the_player_passes_the_marker()
    {
        _layout.path.Add((Lerp, new Vector3(0, 0, 4), 1f));
        _layout.waves.Add((1, 2f, 2));
        TestStage stage = _layout.Load();
        StageLayout withoutMarker = new();
        Play(stage);
        var guns = stage.stageWaves[0].waveInfo.guns.Cast<CountingGun>().ToArray();

        // At 4 m in 1 s the player is near z = 1.6 after 0.4 s, still short of the marker at 2.
        _host.RunFor(0.4f);
        Assert.All(guns, g => Assert.Empty(g.shots));
        Assert.True(_host.RunUntil(() => guns[0].shots.Count > 0, 60));
        Assert.True(Player.Transform.Position.Z >= 2f);
        // Equal time lists mean that both guns fired in the same frame.
        Assert.Equal(guns[0].shots, guns[1].shots);
        // The rest of the path is travelled beyond the marker, which would reveal guns that fire
        // again while the player stays past it.
        _host.RunFor(1f);
        Assert.All(guns, g => Assert.Single(g.shots));
        _ = withoutMarker;
    }

    [Fact]
    public void A_wave_without_a_marker_never_fires()
    {
        _layout.path.Add((Lerp, new Vector3(0, 0, 4), 0.5f));
        _layout.waves.Add((1, null, 1));
        TestStage stage = _layout.Load();
        Play(stage);
        _host.RunFor(1f);
        // The wave does have a gun and the player has finished the path, so the empty list comes
        // from the missing marker alone.
        Assert.Empty(((CountingGun)stage.stageWaves[0].waveInfo.guns[0]).shots);
    }

    [Fact]
    public void Slow_motion_is_not_started_once_the_player_has_finished_or_lost()
    {
        _layout.waves.Add((3, null, 0));
        TestStage stage = _layout.Load();
        Play(stage);
        // Set before the body can reach the field, so its arrival finds a player who has already
        // finished and must leave both the wave and the shared mode untouched.
        Player.IsClear = true;
        PlayerRig.Bullet(new Vector3(0, 1, 8), 8f);
        _host.RunFor(1f);
        Assert.False(stage.IsWavePlaying);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
    }

    [Fact]
    public void Reaching_the_goal_ends_the_run_only_once_the_last_wave_is_cleared()
    {
        // The goal lies before the end of the path, so the player enters it while travelling and
        // the open wave is the only thing holding the stage back.
        _layout.goalZ = 3f;
        _layout.path.Add((Lerp, new Vector3(0, 0, 5), 0.5f));
        _layout.waves.Add((1, null, 0));
        TestStage stage = _layout.Load();
        IEnumerator? run = Play(stage);
        _host.RunFor(1f);
        Assert.True(Player.IsPlayingFinishGame);
        // The player and the stage keep separate finish flags: the player's is set on reaching the
        // goal, the stage's only once no wave is left.
        Assert.False(stage.IsPlayingFinishGame);
        Assert.True(Co.IsRun(run));

        var target = PlayerRig.Bullet(new Vector3(0, 1, 30), 0f);
        target.defeated = true;
        StageLayout.ReportCut(Player, target);
        _host.RunFor(0.4f);
        Assert.True(stage.IsPlayingFinishGame);
        Assert.False(Co.IsRun(run));

        // The finish: confetti, the player cleared and stopped, the camera let go, the body shown for the pull back.
        Menu_Confetti confetti = StageLayout.AddConfetti(_rig.pack, stage);
        var ended = new List<StageBase>();
        stage.Ended += ended.Add;
        // Hides the player's model first, so that finding it active after FinishGame shows that
        // the finish turned it back on.
        FramesToEnd(stage.StartGame());
        Assert.False(Player.modelRoot!.SceneObject.ActiveSelf);
        FramesToEnd(stage.FinishGame());
        Assert.True(confetti.isShowing);
        Assert.Equal(new StageBase[] { stage }, ended);
        Assert.True(stage.IsClear);
        Assert.True(Player.isStop);
        Assert.Null(_rig.cameraController.Transform.Parent);
        Assert.True(Player.modelRoot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_lost_stage_finishes_without_showing_the_player_and_tear_down_gives_everything_back()
    {
        _layout.waves.Add((1, null, 0));
        TestStage stage = _layout.Load();
        FramesToEnd(stage.StartGame());
        IEnumerator? run = Play(stage);
        _host.Step();
        Assert.Same(Player.CameraPoint, _rig.cameraController.Transform.Parent);
        _rig.gameOver.Damage(null, false);
        _rig.gameOver.Damage(null, false);
        _host.Step(2);
        Assert.False(Co.IsRun(run));

        Menu_Confetti confetti = StageLayout.AddConfetti(_rig.pack, stage);
        FramesToEnd(stage.FinishGame());
        Assert.False(confetti.isShowing, "no confetti for a lost stage");
        Assert.False(stage.IsClear);
        Assert.False(Player.modelRoot!.SceneObject.ActiveSelf);
        Assert.Null(_rig.cameraController.Transform.Parent);

        // Kept in a variable because TearDown clears the stage's reference, and the map must still
        // be found in its pool afterwards.
        SceneObject map = stage.mapObject!;
        // The camera is turned and scaled on purpose, so that the zero angles and unit scale below
        // are the work of TearDown and not leftover defaults.
        _rig.cameraController.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        _rig.cameraController.Transform.LocalScale = new Vector3(2, 2, 2);
        stage.TearDown();
        Assert.Null(stage.player);
        Assert.Null(stage.mapObject);
        Assert.False(Player.SceneObject.ActiveSelf);
        Assert.False(map.ActiveSelf);
        Assert.Contains(map, _rig.pack.FindPool("MapObject01_03")!.list!);
        Assert.Equal(Vector3.Zero, _rig.cameraController.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.One, _rig.cameraController.Transform.LocalScale);
    }

    [Fact]
    public void The_cut_reactions_play_one_per_frame_in_order()
    {
        _layout.waves.Add((5, null, 0));
        TestStage stage = _layout.Load();
        Play(stage);
        _host.Step();
        var targets = Enumerable.Range(0, 3).Select(i => new SceneObject("T" + i).AddComponent<ReactionProbe>()).ToArray();
        foreach (ReactionProbe t in targets) StageLayout.ReportCut(Player, t);

        // The first reaction plays while the coroutine is being started, before any frame is
        // stepped; the others follow in the order in which the cuts were reported.
        Co.Run(stage.stageWaves[0].CutReaction());
        Assert.Equal(new[] { 1, 0, 0 }, targets.Select(t => t.reactions));
        _host.Step(2);
        Assert.Equal(new[] { 1, 1, 0 }, targets.Select(t => t.reactions));
        _host.Step();
        Assert.Equal(new[] { 1, 1, 1 }, targets.Select(t => t.reactions));
    }
}

/// <summary>A defeat object that counts its reactions.</summary>
public sealed class ReactionProbe : Behaviour, IDefeatable
{
    public int reactions;
    /// <summary>
    /// Counts as defeated from the start, so a cut can be reported for it without slicing anything.
    /// </summary>
    public bool IsDefeated => true;
    public bool IsDefeatObject => true;
    public Cleave.Engine.Physics.Collider? Collider => null;
    /// <summary>
    /// Does nothing, so the counter moves only through DefeatReaction and the test measures the
    /// playback of reactions, not the recording of cuts.
    /// </summary>
    public void Defeat(ref DefeatObjectInfo info) { }
    public void DefeatReaction(ref DefeatObjectInfo info) => reactions++;
    public void FailureReaction() { }
}
