/*
 * Runs the whole game frame by frame and checks what the menus show against what the save holds.
 * Each test calls Launch first, since the host exists only from then on, then polls conditions
 * through RunUntil and asserts on the frame where they first hold. With autoplay the built-in
 * player supplies the pointer input; without it the test taps buttons itself through the host. The
 * menu and save accessors look their object up on each use, so after a second Launch on the same
 * folder they read the new world. Two launches within a test therefore show what reached the disk.
 */
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.e2e;

/// <summary>
/// The whole game from start-up, headless, on a save in a temporary folder: the title, a tap, a
/// stage played by the built-in player through the pointer alone, the result and its payout, and
/// the title again; then a fresh world on the same folder, as a new process would be.
/// </summary>
public sealed class PlayLoopTests : IDisposable
{
    /// <summary>
    /// Frame budgets for RunUntil, which fails the assertion when they run out: at 60 frames a
    /// second this is 15 seconds, and RESULT_FRAMES is 30.
    /// </summary>
    const int START_UP_FRAMES = 900;
    const int STAGE_FRAMES = 400 * 60;  // far longer than any stage takes, at 60 frames a second
    const int RESULT_FRAMES = 30 * 60;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own data
    /// folder and log, while launches within a case share them.
    /// </summary>
    readonly WholeGame _game = new(seed: 21);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Lines from earlier stages and launches stay in this list, so a check on one stage has to
    /// skip what was there before it.
    /// </summary>
    List<string> _log => _game.log;
    HeadlessHost Host => _game.Host;
    void Launch(bool autoplay) => _game.Launch(autoplay);
    bool RunUntil(Func<bool> condition, int max_frames) => _game.RunUntil(condition, max_frames);
    static Menu_Title Title => ResourcePack.instance!.Rent<Menu_Title>(Menu_Title.MENU_NAME)!;
    static Menu_Result Result => ResourcePack.instance!.Rent<Menu_Result>(ObjectNames.RESULT_MENU)!;
    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    static bool TitleTakesInput() => WholeGame.TitleTakesInput();

    /// <summary>
    /// False while there is no resource pack or no result menu yet, so it can be polled from the
    /// first frame on.
    /// </summary>
    static bool ResultTakesInput() =>
        ResourcePack.instance?.Rent<Menu_Result>(ObjectNames.RESULT_MENU) is { } result && result.isOpenWithoutClosing && !result.IsBlockInput();

    /// <summary>The stage line of the title's header.</summary>
    static string TitleStageText() =>
        Title.Transform.Find("Header/Strip/Stage")?.SceneObject.GetComponent<Text>()?.Value ?? throw new InvalidOperationException("the title has no stage line");

    /// <summary>The stage line the title should show for the saved stage index.</summary>
    static string StageLine() =>
        MessegeManagerUtility.ToMessage(Menu_Title.STAGE_MESSAGE_ID, new[] { Save.GetCurrentStageTable()!.id.ToString(CultureInfo.InvariantCulture) });

    /// <summary>The payout the result's plain button shows.</summary>
    static int ShownPayout()
    {
        Button button = AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD) ?? throw new InvalidOperationException("the result has no button that goes on");
        string shown = button.Transform.Find("Text")?.SceneObject.GetComponent<Text>()?.Value ?? "";
        // Keeps only the digits, so a label such as "+1,250" reads as 1250. A label without digits
        // leaves an empty string, and int.Parse throws.
        string digits = new(shown.Where(char.IsDigit).ToArray());
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>Plays the stage of the saved index with the built-in player and answers the payout the result showed.</summary>
    int PlayOneStageAndReturnToTitle(int stage_index)
    {
        // Precondition: the title is up, the save stands at this stage and a built-in player
        // exists, because nothing here taps the start button.
        Assert.Equal(stage_index, Save.stage);
        // Coins and log length are taken before any frame of the stage runs; the checks below
        // measure against them.
        int coins_before = Save.coin_num;
        int log_lines = _log.Count;

        Assert.True(RunUntil(ResultTakesInput, STAGE_FRAMES), "the built-in player never reached the result");
        Assert.True(Result.data.isWin, "the built-in player lost stage " + (stage_index + 1));
        Assert.Equal(stage_index, Result.data.stageId);
        // The plain button may come later than the moment the menu starts taking input, so it gets
        // a wait of its own.
        Assert.True(RunUntil(() => AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD) is not null, RESULT_FRAMES), "the result never offered its plain button");
        // RunUntil returns before stepping another frame, so the label and the unpaid balance are
        // read before the built-in player can press the button.
        int shown = ShownPayout();
        Assert.True(shown > 0, "a cleared stage showed no coins");
        Assert.Equal(Result.gainCoinNum, shown);
        Assert.Equal(coins_before, Save.coin_num); // nothing is paid before the button is pressed

        // Both halves matter: the result must have closed and the title must be interactive again
        // before the payout and the new stage line are compared.
        Assert.True(RunUntil(() => !Result.isOpen && TitleTakesInput(), RESULT_FRAMES), "the result did not go back to the title");
        Assert.Equal(coins_before + shown, Save.coin_num);
        Assert.Equal(stage_index + 1, Save.stage);
        Assert.Equal(StageLine(), TitleStageText());
        // Matches a whole log line, not a part of one. Index 1 needs "stage 2 cleared" among the
        // lines added since this stage began.
        Assert.Contains($"stage {stage_index + 1} cleared", _log.Skip(log_lines));
        return shown;
    }

    [Fact]
    public void The_built_in_player_clears_the_first_stage_and_the_progress_survives_a_new_process()
    {
        Launch(autoplay: true);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
        Assert.Equal(0, Save.stage);
        Assert.Equal(StageLine(), TitleStageText());
        int start_coins = Save.coin_num;
        int first = PlayOneStageAndReturnToTitle(0);

        // A new process on the same folder: only what was written to disk carries over.
        Launch(autoplay: true);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES), "the second start-up never reached an interactive title");
        Assert.Equal(1, Save.stage);
        Assert.Equal(start_coins + first, Save.coin_num);
        Assert.Equal(StageLine(), TitleStageText());
        int second = PlayOneStageAndReturnToTitle(1);
        // Both payouts add up on top of the starting coins, the first having been read back from
        // disk.
        Assert.Equal(start_coins + first + second, Save.coin_num);
    }

    [Fact]
    public void The_built_in_player_clears_stages_one_to_five_in_one_run_from_the_title()
    {
        // Held to a person's limits: it sees only what is in plain sight, reacts after a reaction
        // time and drags no faster than a mouse hand. A stage only a blind-sighted player could
        // clear fails here.
        Launch(autoplay: true);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
        for (int stage_index = 0; stage_index < 5; stage_index++)
        {
            // Taken anew for each stage, so the line of an earlier stage cannot satisfy the check
            // at the end of the loop.
            int log_lines = _log.Count;
            Assert.True(RunUntil(ResultTakesInput, STAGE_FRAMES), $"stage {stage_index + 1} never reached the result");
            Assert.True(Result.data.isWin, $"the built-in player lost stage {stage_index + 1}");
            Assert.True(RunUntil(() => !Result.isOpen && TitleTakesInput(), RESULT_FRAMES), $"the result of stage {stage_index + 1} did not go back to the title");
            Assert.Equal(stage_index + 1, Save.stage);
            Assert.Contains($"stage {stage_index + 1} cleared", _log.Skip(log_lines));
        }
        // There is a single Launch in this test, so one player object has counted all five stages.
        Assert.Equal(5, SceneObject.FindFirst<AutoPlayer>()!.clearedCount);
        Assert.Equal(0, SceneObject.FindFirst<AutoPlayer>()!.lostCount);
    }

    [Fact]
    public void The_bamboo_after_the_goal_raises_the_multiplier_by_its_bonus_segments_and_the_result_pays_the_multiplied_coins_into_the_save()
    {
        Launch(autoplay: true);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
        Menu_InGame in_game = ResourcePack.instance!.Rent<Menu_InGame>(Menu_InGame.MENU_NAME)!;
        // The stage is already loaded behind the title, which lets the handlers below be attached
        // before play begins.
        StageBase stage = in_game.stage ?? throw new InvalidOperationException("the title loaded no stage");
        BambooSlashGame finish = Assert.IsType<BambooSlashGame>(stage.EndGame);
        var rates = new List<float>();
        bool at_goal = false;
        // Stays -1 if no rate is ever added, which the check for 0 further down would reject.
        int waves_left_at_first_rate = -1;
        string shown_rate = "";
        string shown_hint = "";
        bool hint_shown_before_goal = false;
        stage.GoalReached += () => at_goal = true;
        stage.BonusCoinRateAdded += (pos, rate) =>
        {
            // Only the first rate records this. With 5 waves and CurrentWave at 5 it gives 0,
            // meaning no wave was left when the bonus began.
            if (rates.Count == 0) waves_left_at_first_rate = stage.stageWaves.Length - stage.CurrentWave;
            rates.Add(rate);
        };
        int coins_before = Save.coin_num;

        // The condition doubles as a probe that runs before each step. It keeps the last rate and
        // hint seen while visible, since the hint is hidden again by the time the result is open.
        Assert.True(RunUntil(() =>
        {
            if (in_game.finishGameRateText is { } text && text.SceneObject.ActiveInHierarchy) shown_rate = text.Value;
            if (in_game.finishHint is { } hint && hint.SceneObject.ActiveInHierarchy)
            {
                // Latches: one frame with the hint up before the goal is enough to fail, whatever
                // later frames show.
                hint_shown_before_goal |= !at_goal;
                shown_hint = hint.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;
            }
            return ResultTakesInput();
        }, STAGE_FRAMES), "the built-in player never reached the result");
        Assert.True(at_goal);
        // The bamboo says what it wants once the display has gone, and only then; it is gone by the result.
        Assert.False(hint_shown_before_goal, "the finishing game's instruction showed before the goal");
        Assert.Equal(MessageManager.instance.GetMessage(312), shown_hint);
        Assert.NotEqual("", shown_hint);
        Assert.False(in_game.finishHint!.SceneObject.ActiveInHierarchy, "the finishing game's instruction stayed over the result");
        Assert.Equal(finish.wavePoints.Length, finish.currentWaveIndex);
        // Every bonus segment paid after the last wave, at the goal.
        Assert.NotEmpty(rates);
        Assert.Equal(0, waves_left_at_first_rate);
        // Summed in decimal so that binary rounding does not build up: three rates of 0.1 give
        // exactly 1.3, shown as "x1.3".
        decimal expected_rate = 1m + rates.Sum(r => (decimal)r);
        Assert.Equal((float)expected_rate, Result.data.bonusCoinRate);
        Assert.Equal("x" + expected_rate.ToString("0.0", CultureInfo.InvariantCulture), shown_rate);

        Assert.True(RunUntil(() => AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD) is not null, RESULT_FRAMES), "the result never offered its plain button");
        int stage_coins = Result.data.getCoinNum;
        Assert.True(stage_coins > 0);
        // The cast drops the fraction: 1.3 times 25 coins is 32.5 and pays 32.
        int payout = (int)(expected_rate * stage_coins);
        // Guards the checks that follow: with very few coins the cast could swallow the bonus (1.3
        // times 3 pays 3), and a payout without the multiplier would look the same.
        Assert.True(payout > stage_coins, $"x{expected_rate} of {stage_coins} pays {payout}");
        Assert.Equal(payout, ShownPayout());
        Assert.True(RunUntil(() => !Result.isOpen && TitleTakesInput(), RESULT_FRAMES), "the result did not go back to the title");
        Assert.Equal(coins_before + payout, Save.coin_num);

        // Saved: a new process reads the multiplied payout back.
        Launch(autoplay: false);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES));
        Assert.Equal(coins_before + payout, Save.coin_num);
    }

    [Fact]
    public void A_stage_left_alone_is_lost_pays_nothing_and_does_not_advance()
    {
        // No built-in player, and RunUntil leaves the pointer alone, so after the tap on start
        // nothing cuts during the stage.
        Launch(autoplay: false);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
        int coins_before = Save.coin_num;
        Button start = AutoPlayer.FindButton(Title, AutoPlayer.START_METHOD) ?? throw new InvalidOperationException("the title has no start button");
        Host.Tap(RectTransformUtility.ScreenPointOf(start.SceneObject.GetComponent<RectTransform>()!));

        Assert.True(RunUntil(ResultTakesInput, STAGE_FRAMES), "the stage never ended");
        Assert.False(Result.data.isWin);
        Assert.Equal(0, Result.data.cutNum);
        Assert.True(RunUntil(() => AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD) is not null, RESULT_FRAMES), "the lost result never offered its plain button");
        Button close = AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD) ?? throw new InvalidOperationException("the lost result has no button that goes on");
        // The test has to press this button itself; otherwise the wait for the title below would
        // run out.
        Host.Tap(RectTransformUtility.ScreenPointOf(close.SceneObject.GetComponent<RectTransform>()!));

        Assert.True(RunUntil(() => !Result.isOpen && TitleTakesInput(), RESULT_FRAMES), "the result did not go back to the title");
        Assert.Equal(coins_before, Save.coin_num);
        Assert.Equal(0, Save.stage);
        Assert.Equal(StageLine(), TitleStageText());

        // The second start shows that the loss left neither coins nor progress in the written
        // save.
        Launch(autoplay: false);
        Assert.True(RunUntil(TitleTakesInput, START_UP_FRAMES));
        Assert.Equal(0, Save.stage);
        Assert.Equal(coins_before, Save.coin_num);
    }

    [Fact]
    public void With_the_direct_start_the_built_in_player_clears_the_first_stage_and_says_so()
    {
        Launch(autoplay: true);
        // Created before the first frame is stepped. The true argument starts stage index 0
        // without a tap on the title, so the test waits on the finished count instead of the
        // menus.
        StageDirectStart direct = StageDirectStart.Create(0, true);
        Assert.True(RunUntil(() => direct.finishedCount > 0, STAGE_FRAMES), "the stage never ended");
        Assert.True(direct.lastCleared, $"cut {direct.lastCutNum} of {direct.lastCutObjectNum}");
        Assert.Contains("stage 1 cleared", _log);
        Assert.Equal(1, SceneObject.FindFirst<AutoPlayer>()!.clearedCount);
    }

    /// <summary>
    /// The rows are indices, so these are stages 4 and 5; each runs as a case of its own with a
    /// fresh save.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_built_in_player_cuts_bombs_through_their_bodies_and_is_never_hurt(int stage_index)
    {
        Launch(autoplay: true);
        StageDirectStart direct = StageDirectStart.Create(stage_index, true);
        // The first health reading replaces int.MaxValue; if none is ever taken, the comparison
        // with the full health fails. The -1 marks the bomb count as not yet read.
        int lowest_hp = int.MaxValue, bombs_before = -1;
        Assert.True(RunUntil(() =>
        {
            // Sampled on each frame with a stage present, so a hit is noticed even if health were
            // back to full by the end.
            if (direct.currentStage is not null && SceneObject.FindFirst<PlayerGameOver>() is { } game_over) lowest_hp = Math.Min(lowest_hp, game_over.currentHp);
            // Read once, on the first polled frame that has a stage, so that only bombs cut from
            // then on count as an increase.
            if (bombs_before < 0 && direct.currentStage is not null) bombs_before = Save.bombDefeatNum;
            return direct.finishedCount > 0;
        }, STAGE_FRAMES), "the stage never ended");
        Assert.True(direct.lastCleared, $"cut {direct.lastCutNum} of {direct.lastCutObjectNum}");
        Assert.Equal(GameConstant.settings.MaxPlayerHP, lowest_hp);
        Assert.True(Save.bombDefeatNum > bombs_before, "no bomb was cut through its body");
        Assert.Contains($"stage {stage_index + 1} cleared", _log);
    }
}
