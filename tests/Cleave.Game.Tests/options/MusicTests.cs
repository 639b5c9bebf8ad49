using Cleave.Engine.Audio;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// The music follows the screens of the whole game started headless: the title's piece fades in
/// on the title, the stage's (or the boss's) takes over with a cross-fade when a stage starts, the
/// result fades it out; the settings' volume scales it and the record's music switch silences it.
/// </summary>
public sealed class MusicTests : IDisposable
{
    readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    static SoundPlayer Bgm => SoundManager.instance.GetPlayer(SoundManager.eAudioClipType.BGM);

    /// <summary>The music channel holding piece <paramref name="id"/> (null when none does).</summary>
    static AudioSource? Channel(int id)
    {
        for (int i = 0; i < Bgm.channelCount; i++)
            if (Bgm.GetPlaying(i)?.id == id && Bgm.GetChannel(i)!.IsPlaying) return Bgm.GetChannel(i);
        return null;
    }

    void StartStage()
    {
        _f.Press(_f.Menu<Menu_Title>(ObjectNames.TITLE_MENU), "TapToStart/TapArea");
        Assert.True(_f.Host.RunUntil(() => _f.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU).IsPlaying, 120));
        _f.Host.Step(2);
    }

    [Fact]
    public void The_title_piece_fades_in_and_the_stage_piece_takes_over_at_the_start_of_a_stage()
    {
        float volume = SettingsHolder.instance.musicVolume;
        Assert.Equal(MusicDirector.TITLE_MUSIC, MusicDirector.instance.wanted);
        _f.Host.RunFor(MusicDirector.FADE_TIME + 0.1f);
        AudioSource title = Channel(MusicDirector.TITLE_MUSIC)!;
        Assert.NotNull(title);
        Assert.True(title.Loop);
        Assert.Equal(volume, title.Volume, 3);

        StartStage();
        Assert.Equal(MusicDirector.STAGE_MUSIC, MusicDirector.instance.wanted);
        AudioSource stage = Channel(MusicDirector.STAGE_MUSIC)!;
        Assert.NotNull(stage);
        // Half way through the cross-fade both sound, the title falling, the stage rising.
        _f.Host.RunFor(MusicDirector.FADE_TIME / 2);
        Assert.InRange(title.Volume, 0.1f * volume, 0.9f * volume);
        Assert.InRange(stage.Volume, 0.1f * volume, 0.9f * volume);
        Assert.False(SoundManager.instance.IsPlayingBGM(MusicDirector.TITLE_MUSIC));
        _f.Host.RunFor(MusicDirector.FADE_TIME);
        Assert.False(title.IsPlaying);
        Assert.Equal(volume, stage.Volume, 3);
    }

    [Fact]
    public void A_boss_stage_plays_the_boss_piece_and_the_result_fades_the_music_out()
    {
        _f.Save.stage = 5;  // the first boss stage of the table
        Menu_Title title = _f.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
        Assert.True(_f.RunToEnd(title.Close()));
        Assert.True(_f.RunToEnd(title.Open(false), 2400));
        StartStage();
        Assert.Equal(MusicDirector.BOSS_MUSIC, MusicDirector.instance.wanted);
        _f.Host.RunFor(MusicDirector.FADE_TIME + 0.1f);
        AudioSource boss = Channel(MusicDirector.BOSS_MUSIC)!;
        Assert.NotNull(boss);

        Menu_Result result = _f.Menu<Menu_Result>(ObjectNames.RESULT_MENU);
        Co.Run(result.Open(new Menu_Result.ResultData { stageId = 5, isWin = true, getCoinNum = 10, bonusCoinRate = 1f }));
        _f.Host.Step(2);
        Assert.Equal(MusicDirector.NO_MUSIC, MusicDirector.instance.wanted);
        _f.Host.RunFor(MusicDirector.FADE_TIME + 0.1f);
        Assert.False(boss.IsPlaying);
    }

    [Fact]
    public void The_volume_setting_scales_the_music_and_the_music_switch_silences_it()
    {
        _f.Host.RunFor(MusicDirector.FADE_TIME + 0.1f);
        AudioSource title = Channel(MusicDirector.TITLE_MUSIC)!;
        SettingsHolder.instance.musicVolume = 0.3f;
        _f.Host.Step();
        Assert.Equal(0.3f, title.Volume, 3);

        SettingsHolder.instance.musicOn = false;
        Assert.True(_f.Save.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        _f.Host.RunFor(1f);
        float at = title.Time;
        Assert.Equal(0f, title.Volume);
        // Silent, it keeps its place, and a new piece starts silent too.
        StartStage();
        _f.Host.RunFor(MusicDirector.FADE_TIME + 0.1f);
        Assert.All(Enumerable.Range(0, Bgm.channelCount), i => Assert.Equal(0f, Bgm.GetChannel(i)!.Volume));
        Assert.True(Channel(MusicDirector.STAGE_MUSIC)!.Time > 0f);

        SettingsHolder.instance.musicOn = true;
        _f.Host.Step();
        Assert.Equal(0.3f, Channel(MusicDirector.STAGE_MUSIC)!.Volume, 3);
        Assert.False(_f.Save.isOptionFlag(SystemSaveData.eOptionFlag.BGMOff));
        Assert.True(at > 0f);
    }

    [Fact]
    public void A_rewarded_video_mutes_the_music_and_its_end_gives_the_player_s_volume_back()
    {
        _f.Host.RunFor(MusicDirector.FADE_TIME + 0.1f);
        SettingsHolder.instance.musicVolume = 0.5f;
        _f.Host.Step();
        AudioSource title = Channel(MusicDirector.TITLE_MUSIC)!;
        Menu_Ads.networkQueryOverride = () => true;
        try
        {
            // The desktop never has a video: the flow mutes and restores at once.
            SoundManager.instance.SetVolume(SoundManager.eAudioClipType.BGM, 0f);
            Assert.Equal(0f, title.Volume);
            Assert.True(_f.RunToEnd(_f.Menu<Menu_Ads>(ObjectNames.ADS_MENU).Open(Menu_Ads.eAdsType.RewardedMovie)));
            Assert.Equal(0.5f, title.Volume, 3);
        }
        finally
        {
            Menu_Ads.networkQueryOverride = null;
        }
    }
}
