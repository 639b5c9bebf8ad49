/*
 * Drives the end-of-stage screen from opening to closing, and the preview helper that opens it
 * with sample data. A test first writes the save record and, where needed, the fill-box table or a
 * video provider, since opening the screen reads them. It then opens the result through
 * OpenResult, presses a button by its path and waits for the close before it reads coins, skins
 * and events. Screen, record and coin effect share one game fixture, so a test that opens several
 * results carries the record from one to the next.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>The result screen of the shipped game: payouts, modes, the fill box and the reward buttons.</summary>
public sealed class ResultMenuTests : IDisposable
{
    /// <summary>
    /// Paths are relative to the result menu's own transform. They are constants because InlineData
    /// accepts nothing else, and the payout test builds the paths of child texts from them.
    /// </summary>
    const string NORMAL_VIDEO = "Root/Normal/CoinRewardButton";
    const string NORMAL_PLAIN = "Root/Normal/CoinButtonGroup/CoinButton";
    const string SKIN_VIDEO = "Root/SkinGet/GetButton";
    const string SKIN_DECLINE = "Root/SkinGet/NoThanksButton";
    const string FAILED_VIDEO = "Root/Failed/SkipButton";
    const string FAILED_RETRY = "Root/Failed/RetryButton";

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each row of a theory starts
    /// with its own fixture and record.
    /// </summary>
    readonly GameFixture _game = new();
    readonly Menu_Result _result;

    public ResultMenuTests() => _result = _game.Menu<Menu_Result>("Canvas_Result");

    /// <summary>
    /// The network override is static and would outlive this fixture, so it is cleared here for
    /// whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        Menu_Ads.networkQueryOverride = null;
        _game.Dispose();
    }

    /// <summary>
    /// A wrong path or a missing Text ends in a null reference and fails the test, which is enough
    /// of a check here.
    /// </summary>
    string TextAt(string path) => _result.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    // Looks at the record without FindSkin, which would add an unknown skin (owned when it is the first of its type).
    bool IsOwned(int skin_id) => _game.Save.skinList!.Any(s => s.id == skin_id && s.isOpen);

    /// <summary>
    /// Asks for the state in the hierarchy, so an object under a hidden parent counts as not shown
    /// even when its own flag is on.
    /// </summary>
    bool IsShown(string path) => _result.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Writes the same index to the record and to the result data, so code reading either one sees
    /// the same stage. The coroutine of Open is run to its end, which includes the fill box's
    /// animation: callers can read the final progress and mode straight afterwards.
    /// </summary>
    void OpenResult(int stage_index, bool is_win, int coins, float rate = 1f, int cut_num = 10, int cut_max = 20)
    {
        _game.Save.stage = stage_index;
        var data = new Menu_Result.ResultData
        {
            stageId = stage_index, isWin = is_win, cutNum = cut_num, cutMax = cut_max, getCoinNum = coins, bonusCoinRate = rate,
        };
        Assert.True(_game.RunToEnd(_result.Open(data)));
        Assert.True(_result.isOpen);
        Assert.False(_result.IsBlockInput()); // waiting for the user
    }

    /// <summary>
    /// The payout and its effects run before the menu closes, so the final coin total is to be read
    /// after this. The limit of 900 steps turns a menu that hangs into a failed assertion.
    /// </summary>
    void WaitClosed() => Assert.True(_game.Host.RunUntil(() => !_result.isOpen, 900));

    // Stage rows of the shipped table: 0 normal, 5 boss, 2 bonus; magnifications 3, 5 and 2.
    [Theory]
    [InlineData(0, 7, 1.5f, 10, 31, "x3")]   // int(1.5 × 7) and int(1.5 × int(3 × 7))
    [InlineData(0, 150, 1f, 150, 450, "x3")]
    [InlineData(5, 33, 1f, 33, 165, "x5")]
    [InlineData(2, 40, 2.5f, 100, 200, "x2")]
    [InlineData(0, 0, 1f, 0, 0, "x3")]
    public void A_won_result_shows_both_payouts_and_the_plain_button_pays_its_coins_with_flying_coins(
        int stage_index, int coins, float rate, int plain, int video, string rate_text)
    {
        // A start of 1000 tells a payout that is added from one that overwrites the total. In the
        // last row the payout is 0 and the total has to stay 1000.
        _game.Save.coinNum = 1000;
        OpenResult(stage_index, is_win: true, coins, rate);

        Assert.Equal(Menu_Result.eMode.Normal, _result.shownMode);
        Assert.Equal("+" + plain, TextAt(NORMAL_PLAIN + "/Text"));
        Assert.Equal("+" + video, TextAt(NORMAL_VIDEO + "/Text"));
        Assert.Equal(rate_text, TextAt(NORMAL_VIDEO + "/RateBadge/RateText"));
        Assert.True(_result.Transform.Find(NORMAL_PLAIN)!.SceneObject.GetComponent<Button>()!.Interactable);

        var counter = _game.Menu<Menu_Coin>("Canvas_Coin");
        var effect = _game.Menu<Menu_CoinEffect>("Canvas_CoinEffect");
        // The counter has a displayed number of its own, so it is brought in line with the record
        // by hand. Otherwise the text read one step after the press would say nothing about when
        // the count-up starts.
        counter.SetCoinNum(1000);
        _game.Press(_result, NORMAL_PLAIN);
        _game.Host.Step();
        Assert.True(_result.IsBlockInput());
        Assert.True(effect.isOpen);
        Assert.Equal("1000", counter.shownText); // the count-up waits for the first coin
        WaitClosed();

        Assert.Equal(1000 + plain, _game.Save.coinNum);
        Assert.Equal((1000 + plain).ToString(), counter.shownText);
        // The effect holds as many coins as the payout asks for: a payout of 150 gives 30, and the
        // row that pays 0 still gives 10.
        Assert.Equal(Menu_Result.GetCoinEffectCount(plain), effect.effectList.Count);
        // The coins may still be in flight when the result has closed, so the effect gets up to 60
        // further steps to close by itself.
        Assert.True(_game.Host.RunUntil(() => !effect.isOpen, 60));
    }

    /// <summary>
    /// The rows fit a fifth of the payout in whole numbers, held between 10 and 50. 54 / 5 gives 10
    /// and 55 / 5 gives 11; 249 / 5 gives 49, and from 250 on the upper limit holds.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(54, 10)]
    [InlineData(55, 11)]
    [InlineData(249, 49)]
    [InlineData(250, 50)]
    [InlineData(100000, 50)]
    public void The_number_of_flying_coins_follows_the_payout(int gain, int coins)
    {
        Assert.Equal(coins, Menu_Result.GetCoinEffectCount(gain));
    }

    [Fact]
    public void A_lost_normal_stage_shows_failed_and_retrying_pays_nothing_and_leaves_the_fill_box_alone()
    {
        // Both values start away from zero, so a reset would be noticed as well as an addition.
        // The 80 coins passed in must not reach the record.
        _game.Save.coinNum = 500;
        _game.Save.fill_box_progress = 40;
        OpenResult(0, is_win: false, coins: 80);

        Assert.True(IsShown("Root/TitleFailed"));
        Assert.Equal("1", TextAt("Root/TitleFailed/LevelBadge/LevelNum"));
        Assert.False(IsShown("Root/EmotionRoot"));
        Assert.False(IsShown("Root/FillBox"));
        Assert.Equal(Menu_Result.eMode.Failed, _result.shownMode);

        _game.Press(_result, FAILED_RETRY);
        WaitClosed();
        Assert.Equal(500, _game.Save.coinNum);
        Assert.Equal(40, _game.Save.fill_box_progress);
        Assert.False(_result.IsSkip);
    }

    // The badge shows the stage's number from the table, not the template's placeholder.
    [Theory]
    [InlineData(0, true, "Root/TitleComplete", "1")]
    [InlineData(1, true, "Root/TitleComplete", "2")]
    [InlineData(3, false, "Root/TitleFailed", "4")]
    public void The_level_badge_shows_the_stage_number(int stage_index, bool is_win, string logo, string number)
    {
        OpenResult(stage_index, is_win, coins: 20);
        Assert.True(IsShown(logo));
        Assert.Equal(number, TextAt(logo + "/LevelBadge/LevelNum"));
    }

    /// <summary>
    /// Row 5 is the boss stage, which has its own pair of logos; a normal stage uses TitleComplete
    /// when won.
    /// </summary>
    [Theory]
    [InlineData(5, true, "Root/TitleWin")]
    [InlineData(5, false, "Root/TitleLose")]
    [InlineData(0, true, "Root/TitleComplete")]
    public void The_logo_follows_the_stage_type_and_the_outcome(int stage_index, bool is_win, string logo)
    {
        OpenResult(stage_index, is_win, coins: 20);
        // Comparing every logo with the expected one also catches a second logo left on beneath
        // the right one.
        foreach (string name in new[] { "TitleComplete", "TitleFailed", "TitleWin", "TitleLose", "Finish" })
            Assert.Equal("Root/" + name == logo, IsShown("Root/" + name));
        Assert.Equal(is_win, IsShown("Root/EmotionRoot"));
        // Which emotion appears is left open; the test asks that exactly one of the EMOTION_MAX
        // pictures is on. Their names end in two digits, counted from Emotion00.
        if (is_win) Assert.Single(Enumerable.Range(0, Menu_Result.EMOTION_MAX), i => IsShown($"Root/EmotionRoot/Emotion{i:00}"));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: Nice up to 40 percent, Grate from 41 to 60,
    /// Excellent from 61 to 99 and Awesome at 100. With a maximum of 100 cuts the count is itself
    /// the percentage.
    /// </summary>
    [Theory]
    [InlineData(40, Menu_Result.eComment.Nice)]
    [InlineData(41, Menu_Result.eComment.Grate)]
    [InlineData(60, Menu_Result.eComment.Grate)]
    [InlineData(61, Menu_Result.eComment.Excellent)]
    [InlineData(99, Menu_Result.eComment.Excellent)]
    [InlineData(100, Menu_Result.eComment.Awesome)]
    public void A_bonus_stage_shows_finish_with_its_cuts_and_the_comment_of_its_share(int cut_num, Menu_Result.eComment comment)
    {
        // The stage is passed as lost on purpose, to show that a bonus stage brings up neither a
        // failed logo nor the Failed mode.
        OpenResult(2, is_win: false, coins: 30, cut_num: cut_num, cut_max: 100);

        Assert.True(IsShown("Root/Finish"));
        Assert.Equal(cut_num.ToString(), TextAt("Root/Finish/Combo/Num"));
        // The order has to match the values of eComment, because the loop compares the index with
        // the enum's number.
        string[] names = { "Nice", "Grate", "Excellent", "Awesome" };
        for (int i = 0; i < names.Length; i++)
            Assert.Equal(i == (int)comment, IsShown("Root/Finish/Comment/" + names[i]));
        Assert.Equal(Menu_Result.eMode.Normal, _result.shownMode); // a bonus stage is never lost
    }

    [Fact]
    public void Shares_that_binary_floating_point_rounds_below_a_step_keep_their_whole_percentage()
    {
        // 29 of 100 and 57 of 100 are 28.999… and 56.999… in binary doubles; the percentage is 29 and 57.
        Assert.Equal(Menu_Result.eComment.Grate, Menu_Result.GetBonusComment(41, 100));
        Assert.Equal(Menu_Result.eComment.Grate, Menu_Result.GetBonusComment(57, 100));
        Assert.Equal(Menu_Result.eComment.Excellent, Menu_Result.GetBonusComment(61, 100));
        Assert.Equal(Menu_Result.eComment.Awesome, Menu_Result.GetBonusComment(7, 7));
        // 2 of 5 is exactly 40 percent and still Nice, while 5 of 12 lies just above it and is
        // already Grate.
        Assert.Equal(Menu_Result.eComment.Nice, Menu_Result.GetBonusComment(2, 5));
        Assert.Equal(Menu_Result.eComment.Grate, Menu_Result.GetBonusComment(5, 12)); // 41.6 %
    }

    [Fact]
    public void A_lost_bonus_stage_still_pays_what_its_plain_button_shows()
    {
        _game.Save.coinNum = 0;
        OpenResult(2, is_win: false, coins: 30);
        Assert.Equal("+30", TextAt(NORMAL_PLAIN + "/Text"));
        _game.Press(_result, NORMAL_PLAIN);
        WaitClosed();
        Assert.Equal(30, _game.Save.coinNum);
    }

    [Fact]
    public void The_fill_box_offers_the_first_reward_of_a_fresh_save_without_giving_it_away()
    {
        // This call comes first because it also registers the default environment. Skin 17 is then
        // checked with IsOwned, as FindSkin could add the very record the test wants to find
        // absent.
        Assert.Equal(17, _result.GetRewardSkinID());
        Assert.False(IsOwned(17));
        Assert.True(_game.Save.FindSkin(16).isOpen); // the default environment
        Assert.Equal(1, _game.Save.GetSkinTypeCount(eSkinType.Environment));
        Assert.NotEqual(17, _game.Save.environment_skinId);
        Assert.Same(ResultSprites.Get("backgroundIcon02"), _result.GetRewardSprite(17));
    }

    [Fact]
    public void The_reward_walk_skips_owned_skins_and_wraps()
    {
        _result.GetRewardSkinID(); // makes the default known
        // Orders 0 to 3 stand for skins 17 to 20. Starting at 3 with skin 20 owned forces the
        // search past the end and back to order 0.
        _game.Save.reward_order = 3;            // skin 20, the last of the sequence
        _game.Save.FindSkin(20).isOpen = true;
        Assert.Equal(17, _result.GetRewardSkinID()); // wraps to order 0
        foreach (int id in new[] { 17, 18, 19 }) _game.Save.FindSkin(id).isOpen = true;
        Assert.Equal(-1, _result.GetRewardSkinID()); // five owned, four rewards: nothing left
        // Looking for a reward does not move the stored order, even when the search finds nothing
        // and returns -1.
        Assert.Equal(3, _game.Save.reward_order);
    }

    // One environment owned adds 10 points a won stage in this table.
    void UseFillBoxTables()
    {
        // Replaces the table with a single row, so the gain no longer depends on the shipped
        // numbers. Call it before OpenResult, since the gain is applied while the screen opens.
        var exp = new MasterData_FillBoxExp { fillBoxExp = new[] { new MasterData_FillBoxExp.FillBoxExp { id = 1, enviroment_gain = 1, add_progress = 10 } } };
        MasterDataManager.instance.Set(exp);
    }

    [Fact]
    public void At_95_plus_10_the_box_fills_to_100_offers_its_skin_and_the_next_result_starts_over_with_the_next_reward()
    {
        // 95 + 10 would be 105; the box stops at 100 and the surplus 5 is dropped, which the
        // second result below shows by ending at 10.
        UseFillBoxTables();
        _game.Save.fill_box_progress = 95;
        _game.Save.coinNum = 100;
        var effect = _game.Menu<Menu_CoinEffect>("Canvas_CoinEffect");
        int pool_before = effect.effectList.Count;
        OpenResult(0, is_win: true, coins: 12, rate: 2f);

        Item_FillBox box = _result.fillBox!;
        Assert.Equal(100, box.nowProgress);
        Assert.True(box.isRewardShown);
        Assert.Equal(Menu_Result.eMode.SkinGet, _result.shownMode);
        // The record is already reset and moved to the next reward while the box on screen still
        // reads 100. The turn of skin 17 is therefore over before the player answers, whether the
        // offer is taken or declined.
        Assert.Equal(0, _game.Save.fill_box_progress);
        Assert.Equal(1, _game.Save.reward_order);

        // Declining pays the stage's coins without the bonus rate and without flying coins.
        _game.Press(_result, SKIN_DECLINE);
        WaitClosed();
        // 100 + 12 = 112; with the rate of 2 it would have been 124.
        Assert.Equal(112, _game.Save.coinNum);
        Assert.False(effect.isOpen);
        Assert.Equal(pool_before, effect.effectList.Count);
        Assert.False(IsOwned(17));

        OpenResult(0, is_win: true, coins: 12);
        // The box starts again from 0 and gains 10, as one environment is still owned. The stored
        // order of 1 now offers skin 18.
        Assert.Equal(10, _result.fillBox!.nowProgress);
        Assert.Equal(18, _result.rewardSkinId);
        Assert.Equal(Menu_Result.eMode.Normal, _result.shownMode);
    }

    /// <summary>
    /// Each mode is reached by its own route: 95 points fill the box for SkinGet, a lost stage
    /// gives Failed, and a win with an empty box stays Normal.
    /// </summary>
    [Theory]
    [InlineData(Menu_Result.eMode.Normal, NORMAL_VIDEO)]
    [InlineData(Menu_Result.eMode.SkinGet, SKIN_VIDEO)]
    [InlineData(Menu_Result.eMode.Failed, FAILED_VIDEO)]
    public void Without_a_rewarded_video_every_reward_button_grants_nothing_and_gives_the_menu_back(Menu_Result.eMode mode, string path)
    {
        UseFillBoxTables();
        _game.Save.coinNum = 300;
        _game.Save.fill_box_progress = mode == Menu_Result.eMode.SkinGet ? 95 : 0;
        OpenResult(0, is_win: mode != Menu_Result.eMode.Failed, coins: 40);
        Assert.Equal(mode, _result.shownMode);
        int environment = _game.Save.environment_skinId;

        _game.Press(_result, path);
        // Thirty steps leave time for a refused flow to finish, so a late reward would be caught
        // as well.
        _game.Host.Step(30);

        Assert.True(_result.isOpen);                 // the menu stays as it was
        Assert.False(_result.IsBlockInput());        // and takes taps again
        Assert.Equal(mode, _result.shownMode);
        Assert.Equal(300, _game.Save.coinNum);
        Assert.False(_result.IsSkip);
        Assert.False(IsOwned(17));
        Assert.Equal(environment, _game.Save.environment_skinId);
        Assert.DoesNotContain(_game.Provider.events, e => e.StartsWith("event reward_"));
        Assert.False(_game.Menu<Menu_Ads>("Canvas_Ads").IsGainReward);
    }


    [Fact]
    public void A_watched_video_grants_each_reward_and_sends_its_event()
    {
        // Both the network and the provider have to be in place before the result opens, so that
        // its video buttons can be pressed.
        Menu_Ads.networkQueryOverride = () => true;
        var provider = new WatchingProvider();
        PembrySDK.provider = provider;
        UseFillBoxTables();

        // The coin video pays the video payout.
        _game.Save.coinNum = 0;
        OpenResult(3, is_win: true, coins: 7, rate: 1.5f);
        _game.Press(_result, NORMAL_VIDEO);
        // The press needs a few steps to reach the provider; Finish then ends the video, and the
        // reward is paid after that.
        _game.Host.Step(3);
        provider.Finish();
        WaitClosed();
        // Three times 7 is 21, and 1.5 × 21 = 31.5 is cut to 31.
        Assert.Equal(31, _game.Save.coinNum);
        // The first number of the event differs by button: 1 for coins, 4 for the skip and 3 for
        // the skin. The second is the stage index, here 3.
        Assert.Equal("reward_1-3", provider.events.Last());

        // The skip counts the stage as passed.
        OpenResult(0, is_win: false, coins: 7);
        _game.Press(_result, FAILED_VIDEO);
        _game.Host.Step(3);
        provider.Finish();
        WaitClosed();
        Assert.True(_result.IsSkip);
        Assert.Equal("reward_4-0", provider.events.Last());

        // The skin video opens and equips the skin and pays the plain payout.
        _game.Save.fill_box_progress = 95;
        // The rate of 3 must not count on this path: 9 coins are added, not 27, which makes 40 in
        // all.
        OpenResult(0, is_win: true, coins: 9, rate: 3f);
        _game.Press(_result, SKIN_VIDEO);
        _game.Host.Step(3);
        provider.Finish();
        WaitClosed();
        Assert.True(IsOwned(17));
        Assert.Equal(17, _game.Save.environment_skinId);
        Assert.Equal(31 + 9, _game.Save.coinNum);
        Assert.Equal("reward_3-0", provider.events.Last());
    }

    [Fact]
    public void The_cross_promotion_square_shows_on_the_third_result_that_is_not_lost_and_hides_on_close()
    {
        // The rounds below rely on this starting value. A lost result precedes every won one, so
        // if losses counted, the square would come up too early.
        Assert.Equal(3, _game.Save.cpsquare_show_timing);
        for (int i = 1; i <= 3; i++)
        {
            OpenResult(0, is_win: false, coins: 5); // lost: not counted
            Assert.False(PembrySDK.CrossPromo.isSquareShown);
            _game.RunToEnd(_result.Close());
            OpenResult(0, is_win: true, coins: 5);
            Assert.Equal(i == 3, PembrySDK.CrossPromo.isSquareShown);
            _game.RunToEnd(_result.Close());
            Assert.False(PembrySDK.CrossPromo.isSquareShown);
        }
        // After the square has been shown, the record holds a new wait of 3 to 5 results.
        Assert.InRange(_game.Save.cpsquare_show_timing, 3, 5);
    }
}

/// <summary>The development aid that opens a result-screen menu with sample data.</summary>
public sealed class MenuPreviewTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The part after the slash chooses the sample data. The bonus sample ends in Normal, since a
    /// bonus stage has no mode of its own.
    /// </summary>
    [Theory]
    [InlineData("Canvas_Result", Menu_Result.eMode.Normal)]
    [InlineData("Canvas_Result/failed", Menu_Result.eMode.Failed)]
    [InlineData("Canvas_Result/bonus", Menu_Result.eMode.Normal)]
    [InlineData("Canvas_Result/skin", Menu_Result.eMode.SkinGet)]
    public void The_preview_opens_the_result_in_the_asked_mode(string name, Menu_Result.eMode mode)
    {
        Assert.NotNull(MenuPreview.Create(name));
        var result = _game.Menu<Menu_Result>("Canvas_Result");
        // Create returns before the screen has finished opening, so the test waits for the mode
        // and for free input together.
        Assert.True(_game.Host.RunUntil(() => result.shownMode == mode && !result.IsBlockInput(), 900));
        Assert.True(_game.Menu<Menu_Coin>("Canvas_Coin").isOpen);
    }

    /// <summary>
    /// A name the preview does not know gives null rather than an exception.
    /// </summary>
    [Fact]
    public void An_unknown_name_makes_no_preview() => Assert.Null(MenuPreview.Create("Canvas_Title"));
}
