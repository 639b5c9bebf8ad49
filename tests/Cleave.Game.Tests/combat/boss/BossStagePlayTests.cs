/*
 * Plays stage 5 to its end on a headless host, once with the automatic player and once with no
 * input, and checks the display, the result menu and the saved counters. Boot starts the game
 * against its own data folder, and each test then calls Frame in a loop until the play sequence
 * counts a finished stage or the frame limit is reached. Things that are on screen only for a
 * while are latched into booleans inside the loop and asserted after it. Dispose resets the static
 * slow-motion state, which would otherwise carry over into later tests.
 */
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.combat.boss;

/// <summary>
/// A boss stage played through the play sequence and the display, as the title's tap plays it:
/// the display follows the boss, and the stage pays, counts and advances like any stage.
/// </summary>
public sealed class BossStagePlayTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so one run cannot read another's save
    /// data.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "cleave-bossplay-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
        // IOException also covers a folder that was never created, since
        // DirectoryNotFoundException derives from it.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    StageDirectStart Boot(int stage)
    {
        // Set before the game boots, so that save data read or written from the boot onwards stays
        // in this test's folder.
        Application.PersistentDataPath = _data;
        _host = new HeadlessHost(1080, 1920, 11);
        GameBoot.Start(_host.World);
        return StageDirectStart.Create(stage, true);
    }

    // One frame, with the built-in player feeding the pointer when it plays.
    void Frame(bool autoplay)
    {
        if (!autoplay)
        {
            _host!.Step();
            return;
        }
        // Waits up to 20 s of real time for outstanding cutter work, so the result of a run does
        // not depend on how fast the worker threads are.
        Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));
        _host!.World.Step(_host.FrameTime);
    }

    /// <summary>
    /// Null or destroyed components count as not shown, so menu fields can be passed before they
    /// are filled; a hidden parent hides its children too.
    /// </summary>
    static bool Shown(Component? c) => c is { IsAlive: true } && c.SceneObject.ActiveInHierarchy;

    [Fact]
    public void A_won_boss_stage_shows_the_boss_on_the_display_then_pays_counts_and_advances_with_the_win_logo()
    {
        StageDirectStart start = Boot(5);
        AutoPlayer.Create();
        Menu_InGame? display = null;
        bool icon = false, gauge = false, gauge_gone = false;
        int hits_checked = 0;
        Menu_Result? result = null;
        bool logo = false;
        // The limit is 14,400 frames, four minutes at 60 frames a second; a stage that never ends
        // then fails the finishedCount assertion instead of hanging.
        for (int f = 0; f < 240 * 60 && start.finishedCount == 0; f++)
        {
            Frame(autoplay: true);
            // Asked for again each frame until the resource pack exists and hands the menu out;
            // after that the same instance is kept.
            display ??= ResourcePack.instance?.Rent<Menu_InGame>(Menu_InGame.MENU_NAME);
            if (start.currentStage is StageBoss { enemyBoss: { status: { } status } } && display is not null && display.IsPlaying)
            {
                // The boss badge stands at the end of the progress bar in the goal's place.
                if (Shown(display.bossIcon) && !Shown(display.goalIcon)) icon = true;
                if (StageObjectBase.SlowMode == eSlowMode.Boss && status.hp > 0)
                {
                    // Faltering, the boss's gauge takes the top bar's place; each cut shows on it and on the hit counter.
                    Assert.True(Shown(display.hpGauge) && !Shown(display.levelNumber), "the boss's gauge is not in the top bar's place");
                    gauge = true;
                    if (status.hp < EnemyBoss.BOSS_HP_MAX)
                    {
                        // The counter shows the hit points taken and the gauge the share left:
                        // with a maximum of 10 and 7 remaining they would read 3 and 0.7.
                        Assert.Equal((EnemyBoss.BOSS_HP_MAX - status.hp).ToString(CultureInfo.InvariantCulture), display.hitNum!.Value);
                        Assert.Equal(status.hp / (float)EnemyBoss.BOSS_HP_MAX, display.hpGauge!.frontGauge!.FillAmount, 3);
                        hits_checked++;
                    }
                }
                // Counts only once the gauge has been seen; before the boss falters it is hidden
                // as well, and that must not pass for its removal.
                if (gauge && status.hp <= 0 && !Shown(display.hpGauge) && !Shown(display.hitNum)) gauge_gone = true;
            }
            result ??= ResourcePack.instance?.Rent<Menu_Result>(ObjectNames.RESULT_MENU);
            if (result is { isOpen: true } && result.data.isWin)
                logo |= Shown(result.FindChildObject("TitleWin", true)?.Transform);
        }
        Assert.Equal(1, start.finishedCount);
        Assert.True(start.lastCleared, "the boss stage was not cleared");
        Assert.True(icon, "the boss badge was not shown");
        Assert.True(gauge, "the boss's gauge was not shown");
        Assert.True(hits_checked > 0);
        Assert.True(gauge_gone, "the boss's gauge and the hit counter stayed");
        Assert.True(logo, "the result did not show the win logo");
        Menu_Result.ResultData data = display!.lastResult!;
        Assert.True(data.isWin);
        Assert.True(data.getCoinNum > 0, "the boss stage paid nothing");
        Assert.Equal(data.cutMax, data.cutNum);
        SystemSaveData save = SaveDataHolder.instance.system_data;
        Assert.Equal(6, save.stage);
        Assert.Equal(1, save.bossDefeatNum);
    }

    [Fact]
    public void A_lost_boss_stage_shows_the_lose_logo_and_is_played_again()
    {
        StageDirectStart start = Boot(5);
        bool logo = false;
        Menu_Result? result = null;
        // With no pointer input nothing defends the player, so the stage runs on to a loss; the
        // limit here is 24,000 frames.
        for (int f = 0; f < 400 * 60 && start.finishedCount == 0; f++)
        {
            Frame(autoplay: false);
            result ??= ResourcePack.instance?.Rent<Menu_Result>(ObjectNames.RESULT_MENU);
            if (result is { isOpen: true } && !result.data.isWin)
                logo |= Shown(result.FindChildObject("TitleLose", true)?.Transform);
        }
        Assert.Equal(1, start.finishedCount);
        Assert.False(start.lastCleared);
        Assert.True(logo, "the result did not show the lose logo");
        // A loss leaves the saved stage at 5, where a win moves it to 6, and adds no boss defeat.
        Assert.Equal(5, SaveDataHolder.instance.system_data.stage);
        Assert.Equal(0, SaveDataHolder.instance.system_data.bossDefeatNum);
    }
}
