using System.Runtime.InteropServices;
using Cleave.Desktop;
using Cleave.Engine;
using Cleave.Engine.Audio;
using Cleave.Engine.Hosting;

namespace Cleave.Desktop.Tests;

/// <summary>
/// One sound device for the whole class: on Linux, ALSA's null device (set up for this process),
/// which accepts sound without a sound card. Opened once and closed at the end, because opening the
/// device again in the same process is where native sound libraries are least trodden.
/// </summary>
public sealed class NullAudioDevice : IDisposable
{
    public NullAudioDevice() => Output = Open();

    internal AudioOutput Output { get; }

    public void Dispose() => Output.Dispose();

    static AudioOutput Open()
    {
        if (OperatingSystem.IsLinux())
        {
            string conf = Path.Combine(Path.GetTempPath(), $"cleave-null-alsa-{Environment.ProcessId}.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type null }\n");
            // ALSA reads the native environment, which Environment.SetEnvironmentVariable does not change.
            setenv("ALSA_CONFIG_PATH", conf, 1);
        }
        return new AudioOutput();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(string name, string value, int overwrite);
}

/// <summary>
/// The sound output against a real audio device. The null device swallows samples as fast as they
/// come, so these tests follow the voices' state, not how long the device takes to play them.
/// </summary>
public class AudioOutputTests(NullAudioDevice device) : IClassFixture<NullAudioDevice>
{

    static AudioClip Tone(float seconds, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 440f * MathF.Tau / rate);
        return AudioClip.Create("tone", rate, 1, samples);
    }

    [Fact]
    public void Voices_follow_their_channels_through_play_pause_resume_stop_and_destruction()
    {
        using var host = new HeadlessHost();
        AudioOutput output = device.Output;
        if (!OperatingSystem.IsLinux() && !output.Ready) return; // no device to check against here
        Assert.True(output.Ready, "the null sound device did not open");

        var speaker = new SceneObject("Speaker");
        AudioSource a = speaker.AddComponent<AudioSource>();
        AudioSource b = speaker.AddComponent<AudioSource>();
        AudioClip clip = Tone(3f);
        a.Clip = clip;
        b.Clip = clip;
        host.Step();
        output.Update(host.World);
        Assert.Equal(0, output.VoiceCount);

        // The same clip on two channels at once: two voices.
        a.Play();
        b.PlayDelayed(0.5f);
        host.Step();
        output.Update(host.World);
        Assert.True(output.IsSounding(a));
        Assert.False(output.IsSounding(b));
        host.RunFor(0.6f);
        output.Update(host.World);
        Assert.True(output.IsSounding(b));
        Assert.Equal(2, output.VoiceCount);

        a.Pause();
        output.Update(host.World);
        Assert.True(output.IsHeld(a));
        Assert.False(output.IsSounding(a));
        a.UnPause();
        output.Update(host.World);
        Assert.True(output.IsSounding(a));

        a.Stop();
        output.Update(host.World);
        Assert.False(output.IsSounding(a));

        // Played again from a position past the start (a cut copy of the clip).
        a.Play();
        a.Time = 1.5f;
        output.Update(host.World);
        Assert.True(output.IsSounding(a));

        SceneObject.Destroy(speaker);
        host.Step();
        output.Update(host.World);
        Assert.Equal(0, output.VoiceCount);
    }

    [Fact]
    public void A_looping_channel_keeps_sounding_past_the_end_of_its_clip()
    {
        using var host = new HeadlessHost();
        AudioOutput output = device.Output;
        if (!output.Ready) return;
        AudioSource s = new SceneObject("Loop").AddComponent<AudioSource>();
        s.Clip = Tone(0.1f);
        s.Loop = true;
        s.Play();
        output.Update(host.World);
        for (int i = 0; i < 6; i++)
        {
            Thread.Sleep(60);
            host.Step();
            output.Update(host.World);
        }
        Assert.True(s.IsSounding);
        Assert.True(output.IsSounding(s));
    }

    [Fact]
    public void A_looping_channel_is_streamed_and_the_device_carries_it_round_from_the_end_to_the_start()
    {
        using var host = new HeadlessHost();
        AudioOutput output = device.Output;
        if (!output.Ready) return;
        var speaker = new SceneObject("Music");
        AudioSource music = speaker.AddComponent<AudioSource>();
        AudioSource effect = speaker.AddComponent<AudioSource>();
        music.Clip = Tone(0.3f);
        music.Loop = true;
        effect.Clip = Tone(1f);
        music.Play();
        effect.Play();
        output.Update(host.World);
        Assert.True(output.IsStreamed(music));
        Assert.False(output.IsStreamed(effect));
        // Well past several rounds of the clip, the stream still plays inside it.
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(50);
            host.Step();
            output.Update(host.World);
        }
        Assert.True(output.IsSounding(music));
        Assert.InRange(output.StreamPosition(music), 0f, 0.3f);

        music.Pause();
        output.Update(host.World);
        Assert.True(output.IsHeld(music));
        music.UnPause();
        output.Update(host.World);
        Assert.True(output.IsSounding(music));
        music.Stop();
        output.Update(host.World);
        Assert.False(output.IsSounding(music));
        SceneObject.Destroy(speaker);
        host.Step();
        output.Update(host.World);
        Assert.Equal(0, output.VoiceCount);
    }
}
