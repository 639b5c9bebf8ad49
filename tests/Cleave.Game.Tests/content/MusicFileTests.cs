using Cleave.Engine;
using Cleave.Engine.Audio;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// The shipped music: each piece repeats without a seam. Played in a loop, the step from the
/// last sample to the first is no larger than the steps inside the piece, no burst of sharp
/// change (a click) sits at the joint, and neither end fades to silence (which would dip the
/// sound at every repeat).
/// </summary>
public class MusicFileTests
{
    const float JOINT_WINDOW = 0.004f;  // seconds on each side of the joint looked at for a click
    const float END_WINDOW = 0.02f;     // seconds at each end that must not be faded out

    static AudioClip Music(int id)
    {
        string path = Path.Combine(Application.DataPath, SoundManager.BgmPath(id) + ".wav");
        return AudioClip.FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [InlineData(1)]  // the title
    [InlineData(2)]  // a stage
    [InlineData(3)]  // the boss
    public void Each_piece_loops_without_a_seam(int id)
    {
        AudioClip clip = Music(id);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 15f, 45f);
        float[] s = clip.Samples.ToArray();
        int n = s.Length;

        // The largest sample-to-sample step inside the piece, but for the rarest (the sharpest attacks).
        var steps = new float[n - 1];
        for (int i = 0; i < n - 1; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        float usual_step = steps[(int)(steps.Length * 0.999)];
        float joint_step = Math.Abs(s[0] - s[n - 1]);
        Assert.True(joint_step <= usual_step, $"music {id}: the joint steps {joint_step:0.000}; steps inside stay below {usual_step:0.000}");

        // Sharp change (the energy of the second difference) around the joint against the same
        // measure over windows of the whole piece.
        int w = (int)(JOINT_WINDOW * clip.SampleRate);
        float Roughness(int centre)
        {
            double e = 0;
            for (int k = -w; k < w; k++)
            {
                float a = s[((centre + k - 1) % n + n) % n], b = s[((centre + k) % n + n) % n], c = s[((centre + k + 1) % n + n) % n];
                e += (a - 2 * b + c) * (a - 2 * b + c);
            }
            return (float)e;
        }
        var roughness = new List<float>();
        for (int centre = w + 1; centre < n - w - 1; centre += w) roughness.Add(Roughness(centre));
        roughness.Sort();
        float usual = roughness[(int)(roughness.Count * 0.99)];
        Assert.True(Roughness(0) <= usual, $"music {id}: the joint's roughness {Roughness(0):0.000} is above the piece's usual {usual:0.000}");

        float whole = Rms(s);
        int e_n = (int)(END_WINDOW * clip.SampleRate);
        Assert.True(Rms(s[..e_n]) > 0.2f * whole, $"music {id} starts faded in");
        Assert.True(Rms(s[(n - e_n)..]) > 0.2f * whole, $"music {id} ends faded out");
    }
}
