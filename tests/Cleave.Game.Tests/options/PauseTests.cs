using System.Numerics;
using Cleave.Engine;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// Pausing a stage of the whole game, headless: Escape, P and the focus leaving freeze it and
/// show the pause screen; while paused nothing of the stage moves and no play time passes, so a
/// wave paused and resumed pays the coins and keeps the timing it would have without the pause;
/// restart and back-to-title leave the stage as though it had not been played.
/// </summary>
public sealed class PauseTests : IDisposable
{
    const int STAGE_INDEX = 1;           // the second stage: no tutorial hints hold its first wave
    const int PAUSE_FRAMES = 150;        // two and a half seconds of pause
    const int WAVE_FRAMES = 60 * 60;

    GameFixture? _f;

    public void Dispose()
    {
        _f?.Dispose();
        Time.TimeScale = 1f;
    }

    GameFixture F => _f!;
    Menu_InGame InGame => F.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU);
    StagePlay Play => InGame.play;
    Menu_Pause PauseMenu => F.Menu<Menu_Pause>(ObjectNames.PAUSE_MENU);

    /// <summary>
    /// A fresh game on the second stage, started from the title by a tap (the built-in player's,
    /// when it plays) and run to the end of its start.
    /// </summary>
    void StartStage(bool autoplay = false)
    {
        _f?.Dispose();
        _f = new GameFixture();
        _autoplay = autoplay;
        F.Save.stage = STAGE_INDEX;
        Menu_Title title = F.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
        Assert.True(F.RunToEnd(title.Close()));
        Assert.True(F.RunToEnd(title.Open(false), 2400));
        if (autoplay) AutoPlayer.Create();
        else F.Press(title, "TapToStart/TapArea");
        Assert.True(RunUntil(() => Play.isPausable, 900), "the stage never got past its start");
    }

    bool _autoplay;

    /// <summary>One frame; the built-in player, when it plays, feeds the pointer itself.</summary>
    void Step()
    {
        if (!_autoplay) { F.Host.Step(); return; }
        GameFixture.WaitForCuts();
        F.Host.World.Step(F.Host.FrameTime);
    }

    bool RunUntil(Func<bool> condition, int max_frames)
    {
        for (int i = 0; i < max_frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    bool PauseShown() => GamePause.instance.isPaused && PauseMenu.isOpenWithoutClosing && !PauseMenu.IsBlockInput();

    public static TheoryData<string> Triggers => new() { "escape", "p", "focus" };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Escape_P_and_the_focus_leaving_pause_and_the_stage_stands_still_until_resumed(string trigger)
    {
        StartStage();
        switch (trigger)
        {
            case "escape": F.Host.TapKey(Key.Escape); break;
            case "p": F.Host.TapKey(Key.P); break;
            case "focus": F.Host.SetFocus(false); F.Host.Step(); F.Host.SetFocus(true); break;
        }
        Assert.True(F.Host.RunUntil(PauseShown, 60));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(InGame.canvas!.Enabled);

        Player player = Play.stage!.player!;
        Vector3 at = player.Transform.Position;
        float clock = Time.Elapsed;
        int frame = Time.FrameCount;
        F.Host.Step(PAUSE_FRAMES);
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal(clock, Time.Elapsed);
        Assert.Equal(frame + PAUSE_FRAMES, Time.FrameCount);

        // A drag over the paused stage cuts nothing and the stage still stands.
        F.Host.Drag(new Vector2(200, 900), new Vector2(900, 1000));
        Assert.Equal(0, Play.stage!.CutNum);

        // Escape taps the screen's back button, P toggles.
        F.Host.TapKey(trigger == "p" ? Key.P : Key.Escape);
        Assert.True(F.Host.RunUntil(() => !GamePause.instance.isPaused, 60));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(InGame.canvas!.Enabled);
        F.Host.Step(30);
        Assert.NotEqual(at, player.Transform.Position);
    }

    /// <summary>The first wave of the stage, from its start to its clear: what it paid and how long it took in play time.</summary>
    (int coins, float play_seconds, int frames) PlayFirstWave(bool pause_at_its_start)
    {
        StartStage(autoplay: true);
        StageBase stage = Play.stage!;
        Assert.True(RunUntil(() => stage.IsWavePlaying, WAVE_FRAMES), "the first wave never started");
        float began = Time.Elapsed;
        int frames = 0;
        if (pause_at_its_start)
        {
            Assert.True(GamePause.instance.Pause());
            for (int i = 0; i < PAUSE_FRAMES; i++) Step();
            GamePause.instance.Resume();
        }
        while (stage.IsWavePlaying && frames < WAVE_FRAMES)
        {
            Step();
            if (!GamePause.instance.isPaused) frames++;
        }
        Assert.False(stage.IsWavePlaying);
        return (Play.gainCoinNum, Time.Elapsed - began, frames);
    }

    [Fact]
    public void A_wave_paused_and_resumed_pays_and_times_as_it_would_without_the_pause()
    {
        var plain = PlayFirstWave(pause_at_its_start: false);
        var paused = PlayFirstWave(pause_at_its_start: true);
        Assert.True(plain.coins > 0, "the wave paid nothing");
        Assert.Equal(plain.coins, paused.coins);
        Assert.Equal(plain.play_seconds, paused.play_seconds, 3);
        // The pause's own frames, and the few its screen takes to close, pass no play time.
        Assert.InRange(paused.frames - plain.frames, 0, 30);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_and_back_to_title_pay_nothing_and_keep_the_stage_index(bool restart)
    {
        StartStage(autoplay: true);
        StageBase stage = Play.stage!;
        Assert.True(RunUntil(() => Play.gainCoinNum > 0, WAVE_FRAMES), "no wave paid in the stage");
        int coins = F.Save.coin_num, keys = F.Save.rareCoinNum, finished = Play.finishedStageCount;
        F.Host.TapKey(Key.Escape);
        Assert.True(F.Host.RunUntil(PauseShown, 60));

        F.Press(PauseMenu, restart ? "Panel/Restart" : "Panel/ToTitle");
        if (restart)
        {
            Assert.True(F.Host.RunUntil(() => Play.isPausable && Play.stage != stage, 1200), "the stage did not start again");
            Assert.Equal(0, Play.gainCoinNum);
        }
        else
        {
            Menu_Title title = F.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
            Assert.True(F.Host.RunUntil(() => title.isOpenWithoutClosing && !title.IsBlockInput() && !FadeManager.instance.IsFade(), 1200), "the title did not come back");
            Assert.False(Play.IsPlaying);
        }
        Assert.False(GamePause.instance.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((coins, keys, STAGE_INDEX, finished), (F.Save.coin_num, F.Save.rareCoinNum, F.Save.stage, Play.finishedStageCount));
        Assert.False(F.Menu<MenuBase>(ObjectNames.RESULT_MENU).isOpen);
    }

    [Fact]
    public void A_pause_asked_for_during_the_stage_s_start_comes_when_the_start_has_ended()
    {
        _f = new GameFixture();
        F.Save.stage = STAGE_INDEX;
        Menu_Title title = F.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
        Assert.True(F.RunToEnd(title.Close()));
        Assert.True(F.RunToEnd(title.Open(false), 2400));
        F.Press(title, "TapToStart/TapArea");
        Assert.True(F.Host.RunUntil(() => Play.isStarting, 60));
        F.Host.TapKey(Key.Escape);
        Assert.False(GamePause.instance.isPaused);
        Assert.True(F.Host.RunUntil(() => Play.isPausable, 600));
        F.Host.Step();
        Assert.True(GamePause.instance.isPaused);
    }

    [Fact]
    public void The_pause_screen_opens_the_settings_over_itself_and_Escape_closes_them_first()
    {
        StartStage();
        F.Host.TapKey(Key.Escape);
        Assert.True(F.Host.RunUntil(PauseShown, 60));
        F.Press(PauseMenu, "Panel/Settings");
        Menu_Settings settings = F.Menu<Menu_Settings>(ObjectNames.SETTINGS_MENU);
        Assert.True(F.Host.RunUntil(() => settings.isOpenWithoutClosing && !settings.IsBlockInput(), 60));
        F.Host.TapKey(Key.Escape);
        Assert.True(F.Host.RunUntil(() => !settings.isOpen, 60));
        Assert.True(GamePause.instance.isPaused);
        Assert.True(F.Host.RunUntil(PauseShown, 60));
        F.Host.TapKey(Key.Escape);
        Assert.True(F.Host.RunUntil(() => !GamePause.instance.isPaused, 60));
    }
}
