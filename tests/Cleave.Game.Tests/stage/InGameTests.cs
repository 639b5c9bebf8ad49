/*
 * Tests the in-game flow at two levels. The first class calls the fever and stage index rules
 * directly with small inputs and runs a boss gauge on the bare stage host. The second starts the
 * whole game for each test and moves through its menus: wait for the title, start the stage from
 * it, play until the result takes input, close the result and arrive at the title again. Saved
 * data is read and written along the way, so the order matters: a value set after the title has
 * loaded its stage has no effect on that load.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>The fever gain rule, the stage index advance and the boss gauge, on their own.</summary>
public sealed class InGameRuleTests : StageFixture
{
    /// <summary>
    /// The rows stand in ascending order of duration. The rule takes the first match, so a long row
    /// placed first would hide the shorter ones.
    /// </summary>
    static GameSettings.FeverInfo[] ExampleRows() =>
    [
        new() { duration = 0.5f, addAmountRate = 10f },
        new() { duration = 1.5f, addAmountRate = 5f },
        new() { duration = 9f, addAmountRate = 2f },
    ];

    [Theory]
    [InlineData(0.8f, 0.05f)]  // the example: the second row applies
    [InlineData(0.2f, 0.10f)]
    [InlineData(0.5f, 0.05f)]  // a bound is exclusive
    [InlineData(20f, 0.02f)]   // past every bound: the last row
    public void A_cut_gains_the_rate_of_the_first_row_whose_duration_exceeds_its_time(float t, float gain)
    {
        // For 0.8 s the first row fails, as 0.8 is not below 0.5, and the second holds, as 0.8 is
        // below 1.5. Its rate of 5 is a percentage, giving a gain of 0.05.
        Assert.Equal(gain, Menu_InGame.FeverGain(t, ExampleRows()), 5);
    }

    [Fact]
    public void Without_rows_a_cut_gains_nothing()
    {
        Assert.Equal(0f, Menu_InGame.FeverGain(0.1f, Array.Empty<GameSettings.FeverInfo>()));
        Assert.Equal(0f, Menu_InGame.FeverGain(0.1f, null));
    }

    [Theory]
    [InlineData(0, 18, 1, 1)]
    [InlineData(16, 18, 17, 17)]
    [InlineData(17, 18, 0, 18)]  // the last stage wraps; the highest index reached is kept
    public void A_passed_stage_moves_the_index_on_and_wraps_at_the_number_of_stages(int stage, int max, int next, int arrival)
    {
        var save = new SystemSaveData { stage = stage, arrival_max_stage = stage };
        // For stage 17 of 18 the next index, 18, equals the maximum. The stage goes back to 0
        // while the highest index reached keeps the unwrapped 18.
        Menu_InGame.AdvanceStage(save, max);
        Assert.Equal(next, save.stage);
        Assert.Equal(arrival, save.arrival_max_stage);
    }

    [Fact]
    public void The_boss_gauge_reaches_its_target_after_a_quarter_second_even_with_the_stage_frozen()
    {
        var o = new SceneObject("Gauge");
        Item_HPGauge gauge = o.AddComponent<Item_HPGauge>();
        gauge.frontGauge = new SceneObject("Front").AddComponent<Image>();
        gauge.backGauge = new SceneObject("Back").AddComponent<Image>();
        gauge.frontGauge.FillAmount = 1f;
        gauge.backGauge.FillAmount = 1f;
        // With the stage's time scale at zero, a gauge that counted stage time would stay at 1 and
        // fail the checks below.
        StageObjectBase.WholeSlowScale = 0f;

        IEnumerator? run = Co.Run(gauge.SetSliderValue(0.5f, 0.2f, false));
        _host.RunFor(0.125f);
        // From 1 to 0.5 in 0.25 s gives 0.75 after 0.125 s. The range leaves room for a frame more
        // or less.
        Assert.InRange(gauge.frontGauge.FillAmount, 0.7f, 0.8f);  // linear: half-way after half the time
        Assert.Equal(1f, gauge.backGauge.FillAmount);             // the back waits for the front
        // Brings the time to 0.265 s, just past the front's quarter second. The back then needs a
        // quarter second of its own, which the next run covers.
        _host.RunFor(0.14f);
        Assert.Equal(0.5f, gauge.frontGauge.FillAmount);
        _host.RunFor(0.27f);
        Assert.Equal(0.2f, gauge.backGauge.FillAmount);
        Assert.False(Co.IsRun(run));

        // With the last argument true both fills take their values within the call, as no frame
        // runs before the checks.
        Co.Run(gauge.SetSliderValue(0.1f, 0f, true));
        Assert.Equal(0.1f, gauge.frontGauge.FillAmount);
        Assert.Equal(0f, gauge.backGauge.FillAmount);
    }
}

/// <summary>
/// The in-game menu of the whole game, started headless from its shipped files: it loads Stage01
/// behind the title, plays it when the title is tapped, and hands the outcome to the result screen.
/// </summary>
public sealed class InGameMenuTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose()
    {
        _game.Dispose();
        // The slow scale and mode are static and outlive the game, so a test that ended in slow
        // motion would pass it on to the next one.
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
    }

    Menu_InGame InGame => _game.Menu<Menu_InGame>(Menu_InGame.MENU_NAME);
    Menu_Title Title => _game.Menu<Menu_Title>(Menu_Title.MENU_NAME);
    Menu_Result Result => _game.Menu<Menu_Result>(ObjectNames.RESULT_MENU);

    /// <summary>
    /// An open title is not enough: it must also accept input and the fade must be over. The wait
    /// gives up after 900 frames.
    /// </summary>
    void WaitForTitle() =>
        Assert.True(_game.Host.RunUntil(() => Title.isOpenWithoutClosing && !Title.IsBlockInput() && !FadeManager.instance.IsFade(), 900),
            "the title never took input");

    /// <summary>
    /// A BulletGroup is itself a BulletBase, so it has to be filtered out or a group would be
    /// counted and aimed at like a single bullet.
    /// </summary>
    static List<BulletBase> Incoming() =>
        SceneObject.FindAll<BulletBase>().Where(b => b is not BulletGroup && !b.IsDefeated && b.IsActiveAndEnabled).ToList();

    /// <summary>
    /// Plays until the result screen waits for the user: in slow motion, when <paramref name="slash"/>,
    /// a short drag across the nearest incoming bullet's screen point; otherwise the frames run.
    /// </summary>
    void PlayUntilResult(bool slash, float max_seconds, Action? each_frame = null)
    {
        // The time limit is turned into frames at 60 a second, so 240 s allow 14400 frames.
        int frames = (int)(max_seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            // Tested before the callback, so each_frame no longer runs once the result is waiting
            // for the user.
            if (Result.isOpen && !Result.IsBlockInput()) return;
            each_frame?.Invoke();
            if (slash && StageObjectBase.SlowMode != eSlowMode.None && Camera.Main is { } camera)
            {
                BulletBase? target = Incoming()
                    .Where(b => camera.WorldToScreenPoint(b.Transform.Position).Z > 0.5f)
                    .OrderBy(b => Vector3.Distance(b.Transform.Position, camera.Transform.Position)).FirstOrDefault();
                if (target is not null)
                {
                    Vector3 p = camera.WorldToScreenPoint(target.Transform.Position);
                    var at = new Vector2(p.X, p.Y);
                    // The stroke is 320 pixels wide, 160 to either side of the bullet, so the
                    // bullet may move a little while the drag lasts.
                    _game.Host.Drag(at - new Vector2(160, 0), at + new Vector2(160, 0), 6);
                    _game.Host.Step(3);
                    // The drag and the steps after it use frames of their own. Ten are charged
                    // here and one by the loop, which keeps the limit close to the frames really
                    // run.
                    f += 10;
                    continue;
                }
            }
            // The bamboo at the goal, never through a bonus segment: the multiplier stays 1.
            if (slash && StageObjectBase.SlowMode == eSlowMode.None && InGame.stage is { IsPlayingFinishGame: true } && Camera.Main is { } view
                && Cleave.Game.Tests.combat.BambooStrokes.CutNearestStalk(_game.Host, view, avoid_bonus: true))
            {
                f += 8;
                continue;
            }
            // Reached when there was nothing to cut or no stroke was made, so the game moves on in
            // each round of the loop.
            _game.Host.Step();
        }
        Assert.Fail("the result screen never waited for the user");
    }

    [Fact]
    public void The_title_loads_the_stage_of_the_saved_index_behind_it()
    {
        WaitForTitle();
        Assert.NotNull(InGame.stage);
        Assert.Equal("Stage01(Clone)", InGame.stage!.Name);
        // The stage is already there but not in play, so its interface must stay hidden behind the
        // title.
        Assert.False(InGame.IsPlaying);
        Assert.False(InGame.stageUiRoot!.SceneObject.ActiveSelf);
        Assert.Contains("1", InGame.levelNumberText);
    }

    [Theory]
    [InlineData(6, "Stage07(Clone)", "7")]    // its own layout
    [InlineData(2, "Stage03(Clone)", "3")]    // a bonus stage
    [InlineData(5, "Stage06(Clone)", "6")]    // a boss stage, on its own layout
    public void The_title_loads_the_layout_of_the_saved_stage_row_and_shows_the_row_s_own_level_number(int stage_index, string layout, string level)
    {
        WaitForTitle();
        // The title has already loaded the first stage by now, so the menu is opened again to make
        // it read the new index.
        _game.Save.stage = stage_index;
        Assert.True(_game.RunToEnd(InGame.Open()));
        Assert.Equal(layout, InGame.stage!.Name);
        Assert.Contains(level, InGame.levelNumberText);
        // Index 6 is shown as level 7. With the 7 taken out no 1 may remain, which catches both a
        // number left from the first stage and a text such as 17.
        Assert.DoesNotContain("1", InGame.levelNumberText.Replace(level, ""));
        Assert.False(StartupError.HasError);
    }

    [Fact]
    public void A_cleared_stage_hands_its_cuts_and_coins_to_the_result_and_advances_the_saved_index()
    {
        WaitForTitle();
        StageBase stage = InGame.stage!;
        int coins_before = _game.Save.coin_num;
        // One saved key before the start lets the bar's 2 be told apart from the save's 1 while
        // the stage is played.
        _game.Save.rareCoinNum = 1;
        Title.OnEventInGame();
        Assert.True(_game.Host.RunUntil(() => InGame.IsPlaying && InGame.menuChestKey!.isOpen, 600));
        Co.Run(InGame.AddKey(1)); // a key picked up in the stage: the bar shows the saved one and this one
        _game.Host.RunFor(0.5f);
        Assert.Equal(2, InGame.menuChestKey!.currentKeyNum);
        Assert.Equal(1, _game.Save.rareCoinNum);
        float max_progress = 0f;
        PlayUntilResult(slash: true, max_seconds: 240f, each_frame: () =>
        {
            // The callback also runs before play begins and after the stage has gone, when there
            // is no progress to compare.
            if (!InGame.IsPlaying || !stage.IsAlive || InGame.progressGauge is null) return;
            // The bar shows the stage's progress while playing (its fill is clamped to 0..1).
            Assert.Equal(Math.Clamp(stage.GetProgress(), 0f, 1f), InGame.progressGauge.FillAmount, 3);
            max_progress = Math.Max(max_progress, InGame.progressGauge.FillAmount);
        });

        Menu_Result.ResultData data = Result.data;
        Assert.Same(InGame.lastResult, data);
        Assert.True(data.isWin);
        Assert.Equal(0, data.stageId);
        Assert.Equal(stage.GetCutObjectNum(), data.cutMax);
        // More cuts than the stage's own count are allowed, so this is a lower bound and not an
        // equality.
        Assert.True(data.cutNum >= data.cutMax, $"cut {data.cutNum} of {data.cutMax}");
        Assert.True(data.getCoinNum > 0);
        Assert.Equal(InGame.currentGainCoinNum, data.getCoinNum);
        // Stays at 1 because the strokes at the goal avoid the bonus segments.
        Assert.Equal(1f, data.bonusCoinRate);
        Assert.True(max_progress > 0.5f, $"the progress bar reached {max_progress}");
        Assert.True(_game.Save.feverGaugeAmount > 0f, "the cuts did not fill the fever gauge");
        Assert.Equal(0, _game.Save.stage); // not before the result is closed
        Assert.Equal(2, _game.Save.rareCoinNum); // the stage's keys join the saved ones with the result

        // Read while the result is still open, to be compared with the saved coins once the title
        // is back.
        int payout = Result.gainCoinNum;
        Result.OnClickClose();
        WaitForTitle();
        Assert.Equal(1, _game.Save.stage);
        Assert.Equal(1, _game.Save.arrival_max_stage);
        Assert.Equal(coins_before + payout, _game.Save.coin_num);
        Assert.NotNull(InGame.stage);
        Assert.Equal("Stage02(Clone)", InGame.stage!.Name);
        // The next stage must replace the old one, not be loaded beside it.
        Assert.Null(SceneObject.Find("Stage01(Clone)"));
        // The pieces the cuts left went with the stage.
        Assert.DoesNotContain(SceneObject.FindAll<MeshFilter>(includeInactive: true), f => f.Name.Contains(Cleave.Slicer.MeshCutter.PIECE_NAME));
    }

    [Fact]
    public void What_the_loaded_stage_announces_is_kept_and_shown_until_it_is_torn_down()
    {
        WaitForTitle();
        StageBase stage = InGame.stage!;
        _game.Save.rareCoinNum = 1;
        Assert.True(_game.RunToEnd(InGame.menuChestKey!.Open(1)));
        // These calls come while the title is still up, so the menu has to listen from the moment
        // the stage is loaded and not from the start of play.
        stage.PayCoins(7);
        stage.AddKey(1);
        stage.AddBonusCoinRate(stage.Transform.Position, 0.5f);
        _game.Host.RunFor(1.5f);

        Assert.Equal(7, InGame.currentGainCoinNum);
        Assert.Equal(1, InGame.currentGainRareCoinNum);
        // The rate starts at 1 and the bonus is added to it: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, InGame.currentBonusCoinRate);
        Assert.Equal(2, InGame.menuChestKey.currentKeyNum);     // the saved key and this stage's
        Assert.Equal("x1.5", InGame.finishGameRateText!.Value);
        Assert.True(InGame.finishGameRateText.SceneObject.ActiveSelf);

        // A stage left behind is no longer heard; the next one starts from nothing.
        Co.Run(Title.Close());
        _game.Host.Step(30);
        Co.Run(Title.Open(false));
        WaitForTitle();
        Assert.NotSame(stage, InGame.stage);
        // The test still holds the old stage and lets it announce again. If the menu had kept its
        // subscription, these coins and the key would be counted for the new stage.
        stage.PayCoins(5);
        stage.AddKey(1);
        Assert.Equal(0, InGame.currentGainCoinNum);
        Assert.Equal(0, InGame.currentGainRareCoinNum);
        Assert.Equal(1f, InGame.currentBonusCoinRate);
    }

    [Fact]
    public void A_lost_stage_pays_nothing_and_keeps_the_saved_index()
    {
        WaitForTitle();
        int coins_before = _game.Save.coin_num;
        Title.OnEventInGame();
        // Without strokes no bullet is cut, so the stage is lost. The limit is longer than in the
        // cleared run.
        PlayUntilResult(slash: false, max_seconds: 400f);
        Assert.False(Result.data.isWin);
        Assert.Equal(0, Result.data.cutNum);

        Result.OnClickClose();
        WaitForTitle();
        Assert.Equal(0, _game.Save.stage);
        Assert.Equal(coins_before, _game.Save.coin_num);
        Assert.Equal("Stage01(Clone)", InGame.stage!.Name);
    }

    [Fact]
    public void The_gauge_animates_to_the_saved_amount_and_the_full_gauge_makes_the_button_usable()
    {
        WaitForTitle();
        Menu_InGame in_game = InGame;
        _game.Save.feverGaugeAmount = 0.9f;
        // The slider is set to the saved 0.9 by hand, so the animation starts there and the check
        // half-way has a known range.
        in_game.feverSlider!.Value = 0.9f;
        in_game.AddFeverGauge(0.1f); // the fastest row of the shipped settings: 8 %
        Assert.Equal(0.98f, _game.Save.feverGaugeAmount, 4);
        _game.Host.RunFor(0.25f);
        // The bounds lie just inside 0.9 and 0.98, so a gauge that has not moved or has already
        // arrived fails.
        Assert.InRange(in_game.feverGaugeValue, 0.9001f, 0.9799f);
        _game.Host.RunFor(0.3f);
        Assert.Equal(0.98f, in_game.feverGaugeValue, 4);
        Assert.False(in_game.feverButton!.Interactable);

        // 0.98 + 0.08 would be 1.06, so this gain runs into the cap.
        in_game.AddFeverGauge(0.1f);
        Assert.Equal(1f, _game.Save.feverGaugeAmount); // capped
        _game.Host.RunFor(0.6f);
        Assert.Equal(1f, in_game.feverGaugeValue);
        Assert.True(in_game.feverButton.Interactable);
        // No wave plays behind the title: the full button is dimmed and pressing it does nothing.
        Assert.False(in_game.isEnableFeverButton);
        Assert.Equal(Menu_InGame.DISABLED_BUTTON_ALPHA, in_game.feverCanvasGroup!.Alpha);
        // Calls the button's handler directly. The amount must stay at 1, so the handler itself
        // has to refuse outside a wave.
        in_game.OnFeverModeEvent(false);
        Assert.Equal(1f, _game.Save.feverGaugeAmount);
    }

    [Fact]
    public void The_full_fever_button_pressed_in_a_wave_sweeps_the_incoming_bullets_away()
    {
        _game.SkipHints();
        _game.Save.feverGaugeAmount = 1f;
        // Set before the title loads the stage, so that the button starts full.
        Co.Run(Title.Close());
        _game.Host.Step(30);
        Co.Run(Title.Open(false));
        WaitForTitle();
        Title.OnEventInGame();
        Assert.True(_game.Host.RunUntil(() => InGame.stage is { IsWavePlaying: true } && Incoming().Count > 0, 60 * 60), "no wave came");
        _game.Host.Step(2);
        Assert.True(InGame.isEnableFeverButton);
        Assert.Equal(1f, InGame.feverCanvasGroup!.Alpha);

        // Taps the button's place on the screen instead of calling the handler, so the input path
        // to the button is tested as well.
        _game.Host.Tap(RectTransformUtility.ScreenPointOf(InGame.feverButton!.GetComponent<RectTransform>()!));
        // The gauge is emptied by the press itself, before the sweep has been seen to start.
        Assert.Equal(0f, _game.Save.feverGaugeAmount);
        Assert.True(InGame.stage!.isFeverMode);
        // The start is awaited first, because the next condition also holds while no sweep exists
        // yet and would pass at once.
        Assert.True(_game.Host.RunUntil(() => SceneObject.FindFirst<FeverSlash>() is { IsPlaying: true }, 60), "the sweep did not start");
        Assert.True(_game.Host.RunUntil(() => SceneObject.FindFirst<FeverSlash>() is not { IsPlaying: true }, 60 * 10), "the sweep never ended");
        Assert.True(_game.Host.RunUntil(() => Incoming().Count == 0, 120), "the sweep left bullets whole");
        Assert.False(InGame.feverButton.Interactable);
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 7, 3)] // at most the settings' keys
    public void The_key_bar_moves_to_the_keys_it_is_given(int shown, int set, int expected)
    {
        WaitForTitle();
        Menu_ChestKey bar = _game.Menu<Menu_ChestKey>(ObjectNames.CHEST_KEY_MENU);
        Assert.True(_game.RunToEnd(bar.Open(shown)));
        Assert.Equal(shown, bar.currentKeyNum);
        bar.SetKeyNum(set);
        // Leaves the bar time to move its keys. The rows cover filling, emptying and a request of
        // 7 that ends at 3.
        _game.Host.RunFor(1.5f);
        Assert.Equal(expected, bar.currentKeyNum);
    }

    [Fact]
    public void Colour_splashes_play_only_idle_ones()
    {
        WaitForTitle();
        Item_FilterUI filter = InGame.filterUI!;
        int all = filter.filterSplashs.Length;
        // The steps below need at least two splashes: the first call takes two, and the later ones
        // use up the rest.
        Assert.True(all >= 2);
        filter.PlayFilter(2, Color.Red);
        Assert.Equal(2, filter.filterSplashs.Count(s => s.IsActive));
        // Asks for more than exist while two are busy. Just the idle ones start, so the active
        // count ends at the total and not beyond it.
        filter.PlayFilter(all + 5, Color.Red);
        Assert.Equal(all, filter.filterSplashs.Count(s => s.IsActive));
        filter.PlayFilter(1, Color.Red); // none idle: nothing changes
        Assert.Equal(all, filter.filterSplashs.Count(s => s.IsActive));
    }
}
