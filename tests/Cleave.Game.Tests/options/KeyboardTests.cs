using Cleave.Engine;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// The menus steered from the keyboard in the whole game started headless: Tab and the arrows
/// move a visible ring over what a tap could reach, Enter and Space tap it (or the screen's main
/// button), the arrows move a slider, Escape goes back or asks to quit on the title.
/// </summary>
public sealed class KeyboardTests : IDisposable
{
    readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    Menu_Title Title => _f.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
    static KeyboardNavigator Nav => KeyboardNavigator.instance;

    static SceneObject? Ring(Selectable s) => s.Transform.Find(KeyboardNavigator.RING_NAME)?.SceneObject;

    [Fact]
    public void Tab_walks_the_title_s_buttons_top_row_first_and_Shift_Tab_walks_back_with_the_ring_on_each()
    {
        var seen = new List<Selectable>();
        for (int i = 0; i < 10; i++)
        {
            _f.Host.TapKey(Key.Tab);
            Selectable focused = Nav.focused!;
            Assert.NotNull(focused);
            Assert.True(Ring(focused)!.ActiveInHierarchy, $"no ring on {focused.SceneObject.Name}");
            seen.Add(focused);
        }
        // The gear at the top, the skin button, the start, the gallery button below the skin
        // button, the five stats left to right; then round again.
        Assert.Equal(new[] { "SettingsButton", "SkinButton", "TapArea", "GalleryButton" }, seen.Take(4).Select(s => s.SceneObject.Name));
        Assert.Equal(new[] { "Health", "Power", "SkillGaugeSpeed", "ReactionRate", "OfflineEarning" }, seen.Skip(4).Take(5).Select(s => s.SceneObject.Name));
        Assert.Same(seen[0], seen[9]);

        _f.Host.World.Input.FeedShift(true);
        _f.Host.TapKey(Key.Tab);
        _f.Host.World.Input.FeedShift(false);
        Assert.Same(seen[8], Nav.focused);

        // Arrows move to the neighbour in their direction.
        _f.Host.TapKey(Key.Left);
        Assert.Same(seen[7], Nav.focused);
        _f.Host.TapKey(Key.Up);
        Assert.Same(seen[2], Nav.focused);

        // A tap of the pointer puts the ring away.
        _f.Host.Tap(new System.Numerics.Vector2(540, 1300));
        Assert.Null(Nav.focused);
        Assert.False(Ring(seen[2])?.ActiveInHierarchy ?? false);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_start_the_stage_from_the_title(Key key)
    {
        _f.Host.TapKey(key);
        Assert.True(_f.Host.RunUntil(() => _f.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU).IsPlaying, 60));
    }

    [Fact]
    public void Enter_on_the_focused_gear_opens_the_settings_where_the_title_is_out_of_reach_and_Escape_closes_them()
    {
        _f.Host.TapKey(Key.Tab);
        Assert.Equal("SettingsButton", Nav.focused!.SceneObject.Name);
        _f.Host.TapKey(Key.Enter);
        Menu_Settings settings = _f.Menu<Menu_Settings>(ObjectNames.SETTINGS_MENU);
        Assert.True(_f.Host.RunUntil(() => settings.isOpenWithoutClosing && !settings.IsBlockInput(), 60));
        // Everything Tab reaches now is on the settings screen.
        for (int i = 0; i < 12; i++)
        {
            _f.Host.TapKey(Key.Tab);
            Assert.True(Nav.focused!.Transform.IsChildOf(settings.Transform), $"{Nav.focused.SceneObject.Name} is not on the settings screen");
        }
        _f.Host.TapKey(Key.Escape);
        Assert.True(_f.Host.RunUntil(() => !settings.isOpen && !Title.IsBlockInput(), 60));
    }

    [Fact]
    public void The_arrows_move_a_focused_slider()
    {
        Title.OnClickSettings();
        Menu_Settings settings = _f.Menu<Menu_Settings>(ObjectNames.SETTINGS_MENU);
        Assert.True(_f.Host.RunUntil(() => settings.isOpenWithoutClosing && !settings.IsBlockInput(), 60));
        Nav.Focus(settings.musicSlider);
        Assert.Same(settings.musicSlider, Nav.focused);
        float before = SettingsHolder.instance.musicVolume;
        _f.Host.TapKey(Key.Left);
        Assert.Equal(before - KeyboardNavigator.SLIDER_STEP, SettingsHolder.instance.musicVolume, 3);
        _f.Host.TapKey(Key.Right);
        _f.Host.TapKey(Key.Right);
        Assert.Equal(before + KeyboardNavigator.SLIDER_STEP, SettingsHolder.instance.musicVolume, 3);
        Assert.Same(settings.musicSlider, Nav.focused);
    }

    [Fact]
    public void Escape_on_the_title_asks_whether_to_quit_cancel_stays_and_quit_ends_the_game()
    {
        Menu_Quit quit = _f.Menu<Menu_Quit>(ObjectNames.QUIT_MENU);
        _f.Host.TapKey(Key.Escape);
        Assert.True(_f.Host.RunUntil(() => quit.isOpenWithoutClosing && !quit.IsBlockInput(), 60));
        _f.Host.TapKey(Key.Enter);      // the question's main answer is to stay
        Assert.True(_f.Host.RunUntil(() => !quit.isOpen && !Title.IsBlockInput(), 60));
        Assert.False(_f.Host.World.QuitRequested);

        _f.Host.TapKey(Key.Escape);
        Assert.True(_f.Host.RunUntil(() => quit.isOpenWithoutClosing && !quit.IsBlockInput(), 60));
        _f.Host.TapKey(Key.Escape);     // Escape answers the same
        Assert.True(_f.Host.RunUntil(() => !quit.isOpen, 60));

        _f.Host.TapKey(Key.Escape);
        Assert.True(_f.Host.RunUntil(() => quit.isOpenWithoutClosing && !quit.IsBlockInput(), 60));
        _f.Press(quit, "Panel/Quit");
        Assert.True(_f.Host.World.QuitRequested);
    }

    [Fact]
    public void Enter_on_the_result_presses_its_main_button_once_it_is_there()
    {
        Menu_Result result = _f.Menu<Menu_Result>(ObjectNames.RESULT_MENU);
        int coins = _f.Save.coin_num;
        Co.Run(result.Open(new Menu_Result.ResultData { stageId = 0, isWin = true, cutNum = 5, cutMax = 10, getCoinNum = 40, bonusCoinRate = 1f }));
        _f.Host.TapKey(Key.Enter);  // too early: the button is not in yet
        Assert.True(_f.Host.RunUntil(() => result.isOpen && !result.IsBlockInput() && result.Transform.Find("Root/Normal/CoinButtonGroup/CoinButton")!.SceneObject.GetComponent<Button>()!.Interactable, 600));
        Assert.Equal(coins, _f.Save.coin_num);
        _f.Host.TapKey(Key.Enter);
        Assert.True(_f.Host.RunUntil(() => !result.isOpen, 600));
        Assert.Equal(coins + 40, _f.Save.coin_num);
    }
}
