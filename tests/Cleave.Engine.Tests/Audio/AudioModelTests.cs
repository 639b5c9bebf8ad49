/*
 * Covers the wave file round trip and the playback state of audio sources. The playback tests
 * attach a source to a scene object, give it a generated tone and advance the host in frames of
 * 0.1 s, reading the position after known numbers of steps. The frame in which playback starts
 * does not move the position, so after n steps a source that started at once stands at n - 1
 * frames.
 */
using Cleave.Engine.Audio;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Audio;

public class AudioModelTests
{
    static AudioClip Tone(float seconds, int rate = 1000)
    {
        // The sample count is seconds times rate, so with the default rate of 1000 one sample
        // lasts a millisecond.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return AudioClip.Create("tone", rate, 1, s);
    }

    [Fact]
    public void Wav_round_trip_keeps_rate_channels_and_samples()
    {
        float[] samples = { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        byte[] wav = WavFile.Write16(22050, 2, samples);
        AudioClip clip = AudioClip.FromWav("x", wav);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        // Six interleaved samples over two channels make three frames.
        Assert.Equal(3, clip.FrameCount);
        // Three decimals leave room for the rounding to 16 bits, whose step is about 0.00003.
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 3);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Bytes_that_are_not_a_wave_are_rejected(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", bytes));

    [Fact]
    public void One_shot_advances_on_unscaled_time_and_stops_at_its_end()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Clip = Tone(0.35f);
        // With scaled time frozen, any progress seen below must come from unscaled time.
        Time.TimeScale = 0f;
        src.Play();
        host.Step();  // the starting frame does not advance
        Assert.True(src.IsSounding);
        Assert.Equal(0f, src.Time, 3);
        host.Step(2);
        Assert.Equal(0.2f, src.Time, 3);
        // Two more frames would reach 0.4 s, past the 0.35 s clip, so the source stops and its
        // position returns to 0.
        host.Step(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        Assert.Single(AudioSystem.Current.RecentStarts);
    }

    [Fact]
    public void Delayed_start_waits_then_sounds_and_looping_wraps()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Clip = Tone(0.25f);
        src.Loop = true;
        src.PlayDelayed(0.15f);
        Assert.True(src.IsPlaying);
        Assert.False(src.IsSounding);
        host.Step();          // the frame of the call does not count
        host.Step();
        Assert.False(src.IsSounding);
        host.Step();          // delay 0.15 runs out in this frame, 0.05 s left over
        Assert.True(src.IsSounding);
        Assert.Equal(0.05f, src.Time, 3);
        // 0.05 + 0.3 = 0.35, less one clip length of 0.25, leaves 0.10.
        host.Step(3);         // 0.35 → wraps to 0.10
        Assert.True(src.IsSounding);
        Assert.Equal(0.10f, src.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Clip = Tone(1f);
        src.Play();
        host.Step(3);
        src.Pause();
        host.Step(3);
        Assert.False(src.IsPlaying);
        Assert.Equal(0.2f, src.Time, 3);
        src.UnPause();
        // Unlike the first frame after Play, the first one after UnPause does advance: 0.2 becomes
        // 0.3.
        host.Step();
        Assert.Equal(0.3f, src.Time, 3);
    }

    [Fact]
    public void Registry_lists_live_sources_only()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<AudioSource>();
        var b = new SceneObject("b");
        b.AddComponent<AudioSource>();
        Assert.Equal(2, AudioSystem.Current.Sources.Count);
        SceneObject.Destroy(b);
        // The registry is read after a step, so the destroyed object's source has to be gone by
        // the next frame.
        host.Step();
        Assert.Equal(new[] { a }, AudioSystem.Current.Sources);
    }
}
