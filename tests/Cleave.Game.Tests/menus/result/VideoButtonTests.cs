using Cleave.Engine;
using Cleave.Engine.UI;
using Cleave.Game.Tests.services;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The result's video buttons are honest: with no video to play (the desktop's provider, or no
/// network) each is grey, takes no tap and says "No video available" instead of its content; with
/// a video ready it looks and works as authored. The flows behind them keep their no-video path.
/// </summary>
public sealed class VideoButtonTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Menu_Result _result;

    public VideoButtonTests() => _result = _game.Menu<Menu_Result>(ObjectNames.RESULT_MENU);

    public void Dispose()
    {
        Menu_Ads.networkQueryOverride = null;
        _game.Dispose();
    }

    void OpenResult(bool is_win, int fill_box_progress = 0)
    {
        _game.Save.stage = 0;
        _game.Save.fill_box_progress = fill_box_progress;
        Assert.True(_game.RunToEnd(_result.Open(new Menu_Result.ResultData { stageId = 0, isWin = is_win, cutNum = 5, cutMax = 10, getCoinNum = 40, bonusCoinRate = 1f })));
        _game.Host.Step(90); // the buttons come in
    }

    SceneObject At(string path) => _result.Transform.Find(path)!.SceneObject;

    // The video button of each mode, and one of the parts it shows while a video can be played.
    public static TheoryData<bool, int, string, string> Modes => new()
    {
        { true, 0, "Root/Normal/CoinRewardButton", "Text" },
        { true, 95, "Root/SkinGet/GetButton", "Label" },
        { false, 0, "Root/Failed/SkipButton", "Label" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Without_a_video_the_button_is_grey_untappable_and_says_so(bool is_win, int progress, string button_path, string content)
    {
        Menu_Ads.networkQueryOverride = () => true;
        OpenResult(is_win, progress);
        Button button = At(button_path).GetComponent<Button>()!;
        Assert.False(button.Interactable);
        Assert.True(At(button_path + "/NoVideo").ActiveInHierarchy);
        Assert.Equal("No video available", At(button_path + "/NoVideo").GetComponent<Text>()!.Value);
        Assert.False(At(button_path + "/" + content).ActiveSelf);
        Assert.False(KeyboardNavigator.IsReachable(button));

        // A tap on it changes nothing: no reward, the screen waits as it was.
        int coins = _game.Save.coin_num;
        _game.Press(_result, button_path);
        _game.Host.Step(10);
        Assert.True(_result.isOpen);
        Assert.Equal(coins, _game.Save.coin_num);
        Assert.False(_result.IsSkip);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void With_a_video_ready_the_button_looks_and_works_as_authored(bool is_win, int progress, string button_path, string content)
    {
        Menu_Ads.networkQueryOverride = () => true;
        PembrySDK.provider = new VideoProvider();
        OpenResult(is_win, progress);
        Button button = At(button_path).GetComponent<Button>()!;
        Assert.True(button.Interactable);
        Assert.False(At(button_path + "/NoVideo").ActiveSelf);
        Assert.True(At(button_path + "/" + content).ActiveInHierarchy);
    }

    [Fact]
    public void A_network_lost_greys_the_button_within_a_second_and_its_return_brings_it_back()
    {
        bool network = true;
        Menu_Ads.networkQueryOverride = () => network;
        PembrySDK.provider = new VideoProvider();
        OpenResult(is_win: true);
        const string PATH = "Root/Normal/CoinRewardButton";
        Assert.True(At(PATH).GetComponent<Button>()!.Interactable);
        network = false;
        _game.Host.RunFor(Item_VideoButton.CHECK_INTERVAL + 0.1f);
        Assert.False(At(PATH).GetComponent<Button>()!.Interactable);
        Assert.True(At(PATH + "/NoVideo").ActiveSelf);
        network = true;
        _game.Host.RunFor(Item_VideoButton.CHECK_INTERVAL + 0.1f);
        Assert.True(At(PATH).GetComponent<Button>()!.Interactable);
        Assert.False(At(PATH + "/NoVideo").ActiveSelf);
        Assert.True(At(PATH + "/Text").ActiveSelf);
    }

    [Fact]
    public void The_no_video_path_of_the_coin_flow_still_pays_nothing_and_leaves_the_screen_waiting()
    {
        Menu_Ads.networkQueryOverride = () => true;
        OpenResult(is_win: true);
        int coins = _game.Save.coin_num;
        _result.OnClickRewardCoin();
        _game.Host.Step(10);
        Assert.True(_result.isOpen);
        Assert.False(_result.IsBlockInput());
        Assert.Equal(coins, _game.Save.coin_num);
    }
}
