/*
 * Checks how SoundManager names, plays, fades and loads sounds, using silent clips made in memory
 * or the game's own sound files. Manager adds the clips and steps the host until the manager is
 * ready; the tests then start sounds and move time on through the host, so no test waits for real
 * playback. Results are read from the channels of a SoundPlayer, addressed by index, or from the
 * audio system's log of starts. Timed tests look once before and once after the moment at which
 * something should change.
 */
using Cleave.Engine.Audio;
using Vetra;

namespace Cleave.Game.Tests.Content;

public class SoundTests
{
    /// <summary>
    /// At 1000 samples a second on one channel, the default two seconds are 2000 zero samples. That
    /// is long enough for a clip to be still sounding when a test looks at it a few frames later.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 2f) =>
        AudioClip.Create(name, 1000, 1, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// Clips are added before the steps, and a refused clip fails at once. Without names the
    /// manager has no added clips, which the tests that load from files rely on.
    /// </summary>
    static SoundManager Manager(ContentFixture f, params string[] clips)
    {
        SoundManager m = SoundManager.instance;
        foreach (string c in clips) Assert.NotNull(m.AddSound(Clip(c)));
        f.Host.Step(2);  // ready one step after creation (a routine started outside a frame steps again in the second)
        Assert.True(m.isInitialized);
        return m;
    }

    /// <summary>
    /// A valid name is the exact, case-sensitive kind, an underscore and digits, with an optional
    /// bracketed suffix. Leading zeros don't count, so "SE_07[A]" gives 7. Other names give Invalid
    /// with -1.
    /// </summary>
    [Theory]
    [InlineData("SE_7", SoundManager.eAudioClipType.SE, 7)]
    [InlineData("SE_07[A]", SoundManager.eAudioClipType.SE, 7)]
    [InlineData("Voice_3[R]", SoundManager.eAudioClipType.Voice, 3)]
    [InlineData("BGM_0001", SoundManager.eAudioClipType.BGM, 1)]
    [InlineData("SE_A7", SoundManager.eAudioClipType.Invalid, -1)]
    [InlineData("SE_7_x", SoundManager.eAudioClipType.Invalid, -1)]
    [InlineData("se_7", SoundManager.eAudioClipType.Invalid, -1)]
    [InlineData("SE_-1", SoundManager.eAudioClipType.Invalid, -1)]
    public void Clip_names_give_the_kind_and_number(string name, SoundManager.eAudioClipType type, int id)
    {
        SoundData d = SoundData.FromClip(Clip(name));
        Assert.Equal((type, id), (d.type, d.id));
        Assert.Equal(type != SoundManager.eAudioClipType.Invalid, d.isEnable());
    }

    [Fact]
    public void A_sixth_effect_under_load_takes_the_channel_started_longest_ago()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f, "SE_01", "SE_02", "SE_03", "SE_04", "SE_05", "SE_06");
        SoundPlayer se = m.GetPlayer(SoundManager.eAudioClipType.SE);
        for (int id = 1; id <= 5; id++)
        {
            m.PlaySE(id, false, false);
            // One step after each start gives the five effects different start times, so "longest
            // ago" has a clear answer.
            f.Host.Step();
        }
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(se.GetChannel(i)!.IsPlaying));
        m.PlaySE(6, false, false);
        Assert.Equal(6, se.GetPlaying(0)!.id);
        // Only channel 0, where effect 1 started first, has changed; the other four play on
        // undisturbed.
        Assert.Equal(new[] { 6, 2, 3, 4, 5 }, Enumerable.Range(0, 5).Select(i => se.GetPlaying(i)!.id));
        m.PlaySE(1, false, false);  // the next oldest now is the channel of effect 2
        Assert.Equal(1, se.GetPlaying(1)!.id);
    }

    [Fact]
    public void A_single_effect_still_sounding_restarts_on_its_own_channel()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f, "SE_03", "SE_09");
        SoundPlayer se = m.GetPlayer(SoundManager.eAudioClipType.SE);
        // Effect 3 gets channel 0 and effect 9 channel 1, which leaves channel 2 as the next free
        // one.
        m.PlaySE(3);
        m.PlaySE(9);
        f.Host.Step(30);
        Assert.True(se.GetChannel(0)!.Time > 0.4f);
        m.PlaySE(3);
        // Time back at 0 shows a restart in place, and the idle channel 2 below shows that no
        // second copy was started.
        Assert.Equal(0f, se.GetChannel(0)!.Time);
        Assert.Equal(3, se.GetPlaying(0)!.id);
        Assert.False(se.GetChannel(2)!.IsPlaying);
        m.PlaySE(3, false, false);  // not single: another channel
        Assert.Equal(3, se.GetPlaying(2)!.id);
    }

    [Fact]
    public void Delayed_effect_sounds_after_its_delay_on_the_unscaled_clock()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f, "SE_07");
        // Scaled time stands still from here on, so a delay counted on that clock would never end.
        Cleave.Engine.Time.TimeScale = 0f;
        AudioSystem.Current.ClearStartLog();
        m.PlaySE((int)GameConstant.eSE.BossDefeat, false, true, 0.4f);
        // An effect still waiting for its delay already counts as playing, although the start log
        // is empty until it sounds.
        Assert.True(m.IsPlayingSE(7));
        f.Host.RunFor(0.35f);
        Assert.Empty(AudioSystem.Current.RecentStarts);
        // 0.35 s lies short of the 0.4 s delay; another 0.1 s makes 0.45 s and passes it.
        f.Host.RunFor(0.1f);
        Assert.Equal("SE_07", Assert.Single(AudioSystem.Current.RecentStarts).ClipName);
    }

    [Fact]
    public void Fading_out_channels_are_not_playing_and_stop_at_the_end_of_the_fade()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f, "SE_01");
        SoundPlayer se = m.GetPlayer(SoundManager.eAudioClipType.SE);
        se.fadeTime = 0.5f;
        // A looping effect doesn't end by itself, so the stop seen at the end can come only from
        // the fade.
        m.PlaySE(1, is_loop: true);
        Assert.True(m.IsPlayingSE(1));
        m.Stop(SoundManager.eAudioClipType.SE, 1, is_fade: true);
        Assert.False(m.IsPlayingSE(1));
        Assert.True(se.GetChannel(0)!.IsPlaying);
        f.Host.RunFor(0.25f);
        // Half of the 0.5 s fade has passed, so the volume is near 0.5; the wide range allows for
        // frame steps. After 0.3 s more, 0.55 s in all, the fade is over.
        Assert.InRange(se.GetChannel(0)!.Volume, 0.3f, 0.7f);
        f.Host.RunFor(0.3f);
        Assert.False(se.GetChannel(0)!.IsPlaying);
    }

    [Fact]
    public void Music_loads_on_demand_from_the_built_in_folder_fades_in_and_is_not_unloaded_as_a_sound()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f);
        m.PlayBGM(1, fade_time: 0.5f);
        // The clip was never added, so these steps give the manager time to load it and start it.
        f.Host.Step(3);
        Assert.True(m.IsExist(SoundManager.eAudioClipType.BGM, 1));
        Assert.True(m.IsPlayingBGM(1));
        Assert.Equal(1, m.GetLastPlayBGMId());
        AudioSource channel = m.GetPlayer(SoundManager.eAudioClipType.BGM).GetChannel(0)!;
        Assert.True(channel.Loop);
        // Only a few frames of the 0.5 s fade-in have passed. After a further 0.6 s the volume
        // must be exactly 1, not just close to it.
        Assert.True(channel.Volume < 0.2f);
        f.Host.RunFor(0.6f);
        Assert.Equal(1f, channel.Volume);
        Assert.True(m.GetLength(SoundManager.eAudioClipType.BGM, 1) > 10f);

        // Unloading leaves music in place, so the clip still exists and goes on playing.
        m.UnloadSound(m.GetPlayer(SoundManager.eAudioClipType.BGM).Get(1));
        Assert.True(m.IsExist(SoundManager.eAudioClipType.BGM, 1));

        m.PlayBGM(99);  // no such file: nothing changes
        f.Host.Step(2);
        Assert.True(m.IsPlayingBGM(1));
    }

    [Fact]
    public void Music_volume_follows_the_saved_music_switch()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f);
        SaveDataHolder.instance.system_data.setOptionFlag(SystemSaveData.eOptionFlag.BGMOff, true);
        // Volume 0 is set first, so the 1 expected at the end has to come from SetVolumeDefaultBGM
        // reading the cleared switch.
        m.SetVolume(SoundManager.eAudioClipType.BGM, 0f);
        m.SetVolumeDefaultBGM();
        Assert.Equal(0f, m.GetVolume(SoundManager.eAudioClipType.BGM));
        SaveDataHolder.instance.system_data.setOptionFlag(SystemSaveData.eOptionFlag.BGMOff, false);
        m.SetVolumeDefaultBGM();
        Assert.Equal(1f, m.GetVolume(SoundManager.eAudioClipType.BGM));
    }

    [Fact]
    public void Pitch_returns_to_normal_after_its_real_time()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f, "SE_02");
        m.PlaySE(2, is_loop: true);
        // Half pitch for 0.3 s, on effect 2 only. The checks fall at 0.2 s, still lowered, and at
        // 0.4 s, back to normal.
        m.SetPitch(SoundManager.eAudioClipType.SE, 0.5f, 0.3f, 2);
        AudioSource channel = m.GetPlayer(SoundManager.eAudioClipType.SE).GetChannel(0)!;
        Assert.Equal(0.5f, channel.Pitch);
        f.Host.RunFor(0.2f);
        Assert.Equal(0.5f, channel.Pitch);
        f.Host.RunFor(0.2f);
        Assert.Equal(1f, channel.Pitch);
    }

    [Fact]
    public void The_sound_package_loads_effects_1_to_10()
    {
        using var f = new ContentFixture();
        SoundManager m = Manager(f);
        SoundData[] added = Array.Empty<SoundData>();
        Co.Run(m.LoadSound(SoundManager.SE_ASSETBUNDLE_PATH, a => added = a));
        Assert.True(f.Host.RunUntil(() => !m.isLoading, 30));
        // The ids are sorted before comparing, so the order in which the clips arrive doesn't
        // matter.
        Assert.Equal(Enumerable.Range(1, 10), added.Select(s => s.id).Order());
        // Each effect the game can name, apart from None, needs a clip with its number; a new enum
        // value without a sound file fails here.
        foreach (GameConstant.eSE e in Enum.GetValues<GameConstant.eSE>().Where(e => e != GameConstant.eSE.None))
            Assert.True(m.IsExist(SoundManager.eAudioClipType.SE, (int)e), e.ToString());
        Assert.All(added, s => Assert.InRange(s.clip!.Length, 0.1f, 3f));
        Assert.False(StartupError.HasError);
    }

    [Fact]
    public void An_undecodable_clip_is_a_startup_error_naming_the_file()
    {
        // Declared before the fixture and so disposed after it: the replaced assets stay in place
        // for as long as the fixture lives.
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        File.WriteAllText(assets.PathOf("AssetBundles/InApp/Sound/SE_03.wav"), "not a wave");
        SoundManager m = Manager(f);
        Co.Run(m.LoadSound(SoundManager.SE_ASSETBUNDLE_PATH));
        // Loading has to end despite the bad clip; the error is reported through StartupError, not
        // by a routine that never finishes.
        Assert.True(f.Host.RunUntil(() => !m.isLoading, 30));
        Assert.Contains("SE_03.wav", StartupError.Message);
    }
}
