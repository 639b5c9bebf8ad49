using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.e2e;

/// <summary>
/// The chest room inside the whole game, headless, on a save in a temporary folder: with a save
/// that already holds a full set of keys, from the title a stage is played to its end, the room
/// opens before the title comes back, its boxes are opened with the pointer, the coins land in the
/// save, and the room closes to the title; a fresh world on the same folder reads the visit back.
/// From a fresh save, the keys the built-in player cuts out of the first stages show on the key bar
/// at once, are kept in the save across a restart, and open the room once there are three.
/// </summary>
public sealed class ChestRoomLoopTests : IDisposable
{
    const int START_UP_FRAMES = 900;
    const int STAGE_FRAMES = 400 * 60;
    const int MENU_FRAMES = 30 * 60;

    readonly WholeGame _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    void Launch(bool autoplay)
    {
        _game.Launch(autoplay);
        Assert.True(RunUntil(WholeGame.TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
    }

    HeadlessHost Host => _game.Host;
    List<string> _log => _game.log;
    static T Menu<T>(string name) where T : class => ResourcePack.instance!.Rent<T>(name)!;
    static Menu_Chest Chest => Menu<Menu_Chest>(ObjectNames.CHEST_MENU);
    static Menu_Result Result => Menu<Menu_Result>(ObjectNames.RESULT_MENU);
    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    static bool ChestTakesTaps() =>
        Chest.isOpenWithoutClosing && Chest.isPrizeTappable && !Chest.IsBlockInput() && Chest.newSkinDialog is not { ActiveInHierarchy: true };

    bool RunUntil(Func<bool> condition, int max_frames) => _game.RunUntil(condition, max_frames);

    void Tap(Component widget) => Host.Tap(RectTransformUtility.ScreenPointOf(widget.SceneObject.GetComponent<RectTransform>()!));

    // The record of a first start, given a full set of keys and saved: the next start finds them in the file.
    void SaveAFullSetOfKeys()
    {
        Launch(autoplay: false);
        Save.rareCoinNum = GameConstant.settings.MaxRareCoinNum;
        SaveDataHolder.instance.SystemSave();
        Host.Step(2);
    }

    [Fact]
    public void A_stage_that_ends_with_a_full_set_of_keys_leads_through_the_chest_room_to_the_title()
    {
        SaveAFullSetOfKeys();
        Launch(autoplay: false);
        Assert.Equal(3, Save.rareCoinNum);
        int coins_before = Save.coin_num;

        // The stage, left alone, is lost; its result goes on without a reward.
        Tap(AutoPlayer.FindButton(Menu<Menu_Title>(Menu_Title.MENU_NAME), AutoPlayer.START_METHOD)!);
        Assert.True(RunUntil(() => Result.isOpenWithoutClosing && AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD) is not null && !Result.IsBlockInput(), STAGE_FRAMES), "the stage never ended");
        Tap(AutoPlayer.FindButton(Result, AutoPlayer.CLOSE_METHOD)!);

        // The room opens before the title.
        Assert.True(RunUntil(ChestTakesTaps, MENU_FRAMES), "the chest room did not open after the result");
        Assert.False(Menu<Menu_Title>(Menu_Title.MENU_NAME).isOpen);
        Assert.Equal(coins_before, Save.coin_num);

        foreach (int box in new[] { 1, 3, 7 })
        {
            Assert.True(RunUntil(ChestTakesTaps, MENU_FRAMES), "the boxes stopped taking taps");
            Tap(Chest.prizes[box]!.button!);
            Host.Step();
            Assert.True(Chest.prizes[box]!.IsOpen);
        }
        // The boxes' payouts have ended and a skin's dialog has gone.
        Assert.True(RunUntil(() => !Chest.isOpeningBox && Chest.newSkinDialog is not { ActiveInHierarchy: true }
            && Chest.noThanksObject is { ActiveInHierarchy: true } && !Chest.IsBlockInput(), MENU_FRAMES));
        int paid = Chest.prizes.Where(p => p!.IsOpen && p.data!.rewardType == Item_ChestPrize.eRewardType.Coin).Sum(p => p!.data!.coinAmount);
        Assert.True(paid > 0);
        Assert.Equal(coins_before + paid, Save.coin_num);
        Assert.Equal(0, Save.rareCoinNum);
        int special_skill = Save.special_skill_skinId;

        Tap(Chest.noThanksObject!.GetComponent<Button>()!);
        Assert.True(RunUntil(() => !Chest.isOpen && WholeGame.TitleTakesInput(), MENU_FRAMES), "the chest room did not close to the title");
        Assert.Equal(1, Save.current_chest_num);
        Assert.Equal(0, Save.stage);  // the stage was lost

        // A new process on the same folder: the visit was saved.
        Launch(autoplay: false);
        Assert.Equal(coins_before + paid, Save.coin_num);
        Assert.Equal(0, Save.rareCoinNum);
        Assert.Equal(1, Save.current_chest_num);
        Assert.Equal(special_skill, Save.special_skill_skinId);
        Assert.DoesNotContain(_log, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_player_clears_a_stage_opens_three_boxes_and_leaves_the_room_for_the_title()
    {
        SaveAFullSetOfKeys();
        Launch(autoplay: true);
        int coins_before = Save.coin_num;
        Assert.True(RunUntil(() => Chest.isOpen, STAGE_FRAMES), "the built-in player never reached the chest room");
        Assert.Contains("stage 1 cleared", _log);
        int after_result = Save.coin_num;
        Assert.True(after_result > coins_before);

        Assert.True(RunUntil(() => !Chest.isOpen && WholeGame.TitleTakesInput(), MENU_FRAMES), "the built-in player did not leave the chest room");
        Assert.Equal(3, Chest.currentOpenBoxCount);
        int paid = Chest.prizes.Where(p => p!.IsOpen && p.data!.rewardType == Item_ChestPrize.eRewardType.Coin).Sum(p => p!.data!.coinAmount);
        Assert.Equal(after_result + paid, Save.coin_num);
        Assert.Equal(0, Save.rareCoinNum);
        Assert.Equal(1, Save.stage);
    }

    static Menu_ChestKey KeyBar => Menu<Menu_ChestKey>(ObjectNames.CHEST_KEY_MENU);
    static Menu_InGame InGame => Menu<Menu_InGame>(Menu_InGame.MENU_NAME);

    [Fact]
    public void Keys_cut_in_play_show_on_the_key_bar_are_kept_in_the_save_and_three_open_the_chest_room()
    {
        Launch(autoplay: true);
        Assert.Equal(0, Save.rareCoinNum);

        // The first stage carries no key; the second one key, shown on the bar while the stage plays.
        int keys_shown_in_play = 0;
        Assert.True(RunUntil(() =>
        {
            if (InGame.IsPlaying && Save.stage == 1) keys_shown_in_play = Math.Max(keys_shown_in_play, KeyBar.currentKeyNum);
            return Save.stage == 2 && WholeGame.TitleTakesInput();
        }, 2 * STAGE_FRAMES), "the built-in player did not clear the first two stages");
        Assert.Equal(1, keys_shown_in_play);
        Assert.Equal(1, Save.rareCoinNum);

        // A new process on the same folder: the key was saved.
        Launch(autoplay: true);
        Assert.Equal(1, Save.rareCoinNum);
        Assert.Equal(2, Save.stage);

        // The third stage (a bonus stage) carries none; the fourth and fifth bring the second and
        // third keys, and the room opens after the fifth.
        int keys_at_room = -1;
        Assert.True(RunUntil(() =>
        {
            if (Chest.isOpen && keys_at_room < 0) keys_at_room = Save.rareCoinNum;
            return Chest.isOpen;
        }, 3 * STAGE_FRAMES), "three keys never opened the chest room");
        Assert.Equal(GameConstant.settings.MaxRareCoinNum, keys_at_room);
        Assert.Equal(5, Save.stage);
        Assert.Contains("stage 5 cleared", _log);
        Assert.True(RunUntil(() => !Chest.isOpen && WholeGame.TitleTakesInput(), MENU_FRAMES), "the built-in player did not leave the chest room");
        Assert.Equal(3, Chest.currentOpenBoxCount);
        Assert.Equal(0, Save.rareCoinNum);
    }
}
