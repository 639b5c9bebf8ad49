/*
 * Drives a Fade through FadeManager frame by frame and checks the overlay's colour, its active
 * state and the manager's answers. The constructor builds a hidden, transparent overlay and
 * registers it under eFadeType.Color. Tests start FadeStart, which covers the screen, or FadeEnd,
 * which uncovers it, with Co.Run and then step the host until the routine ends. Both the blend and
 * its routine advance only as the host is stepped.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.frame;

/// <summary>The colour fade on a real overlay: a full-screen image under a canvas, registered with the fade manager.</summary>
public sealed class FadeTests : IDisposable
{
    /// <summary>
    /// A power of two, so adding up frame times brings no rounding: the 0.5 s fade is exactly 16
    /// frames.
    /// </summary>
    const float FRAME = 1f / 32f; // seconds
    readonly HeadlessHost _host = new(frameTime: FRAME);
    readonly FadeManager _manager;
    readonly Fade _fade;
    readonly Image _image;

    public FadeTests()
    {
        var overlay = new SceneObject("Fade");
        // Hidden from the start, so an active overlay after a covering fade shows that the fade
        // raised it.
        overlay.SetActive(false);
        overlay.AddComponent<Canvas>();
        _image = overlay.AddComponent<Image>();
        _image.Color = new Color(0f, 0f, 0f, 0f);
        _fade = overlay.AddComponent<Fade>();
        _fade.duration = 0.5f;
        _manager = FadeManager.instance;
        _manager.AddFade(FadeManager.eFadeType.Color, _fade);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the number of steps the routine still needed, or 0 if it had already ended. It
    /// returns -1 if the routine is still running after max steps, by which time one further step
    /// has been made.
    /// </summary>
    int FramesUntilDone(IEnumerator? routine, int max)
    {
        for (int frames = 0; frames <= max; frames++)
        {
            if (!Co.IsRun(routine)) return frames;
            _host.Step();
        }
        return -1;
    }

    [Fact]
    public void A_fade_runs_on_real_time_while_the_game_clock_stands_still()
    {
        Time.TimeScale = 0f;

        IEnumerator? fade = Co.Run(_manager.FadeStart(FadeManager.eFadeType.Color));
        Assert.True(_manager.IsFade());
        Assert.Equal(FadeManager.eFadeType.Color, _manager.GetFadeType());
        _host.Step(9); // 8 frames of 1/32 s after the start: half way
        // Eight of 16 frames give an alpha of 0.5; the range leaves room for one frame of 0.0625
        // either way.
        Assert.InRange(_image.Color.A, 0.4f, 0.6f);
        Assert.Equal((0f, 0f, 0f), (_image.Color.R, _image.Color.G, _image.Color.B)); // only the alpha moves

        // Nine steps are already done, so about eight remain.
        Assert.InRange(FramesUntilDone(fade, 20), 7, 11);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), _image.Color);
        Assert.True(_fade.SceneObject.ActiveSelf); // covering: the overlay stays up
        Assert.Equal(0f, Time.Elapsed);
    }

    [Fact]
    public void Fade_end_at_the_start_colour_finishes_at_once_and_hides_the_overlay()
    {
        // Raised by hand, since the check that FadeEnd hides the overlay would otherwise pass
        // without it doing anything.
        _fade.SceneObject.SetActive(true);

        IEnumerator? end = Co.Run(_manager.FadeEnd(FadeManager.eFadeType.Color));

        // No step has run, so the routine must finish within Co.Run itself when there is nothing
        // to blend.
        Assert.False(Co.IsRun(end));
        Assert.False(_fade.SceneObject.ActiveSelf);
        Assert.False(_manager.IsFade());
        Assert.Equal(FadeManager.eFadeType.Max, _manager.GetFadeType());
    }

    [Fact]
    public void Fade_start_at_the_end_colour_finishes_at_once_with_the_overlay_up()
    {
        _image.Color = _fade.endColor;
        IEnumerator? start = Co.Run(_manager.FadeStart(FadeManager.eFadeType.Color));
        Assert.False(Co.IsRun(start));
        // IsFade stays true after the routine has ended: it tells that the screen is covered, not
        // that a blend is running.
        Assert.True(_manager.IsFade(FadeManager.eFadeType.Color));
    }

    [Fact]
    public void A_full_cover_and_uncover_blends_every_channel_and_ends_exactly_on_the_colours()
    {
        _fade.startColor = new Color(1f, 1f, 1f, 0f);
        _fade.endColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        _image.Color = _fade.startColor;
        IEnumerator? start = Co.Run(_manager.FadeStart(FadeManager.eFadeType.Color));
        _host.Step(9);
        // Half way from 1 to 0.4 is 0.7.
        Assert.InRange(_image.Color.G, 0.65f, 0.75f);
        FramesUntilDone(start, 20);
        // Compared exactly, so the last frame has to land on the end colour itself and not on a
        // rounded blend.
        Assert.Equal(_fade.endColor, _image.Color);

        IEnumerator? end = Co.Run(_manager.FadeEnd(FadeManager.eFadeType.Color));
        Assert.True(_manager.IsFade());
        FramesUntilDone(end, 30);
        Assert.Equal(_fade.startColor, _image.Color);
        Assert.False(_manager.IsFade());
    }

    /// <summary>
    /// The half-way check leaves out 30% of the distance at each end. Uncovering from 0.75 accepts
    /// 0.225 to 0.525 around the middle 0.375, and covering from 0.25 accepts 0.475 to 0.775 around
    /// 0.625.
    /// </summary>
    [Theory]
    // a blend that begins with the overlay part-way along it (its last routine ended early), from where it stands
    [InlineData(false, 0.25f)]    // uncovering from a quarter covered
    [InlineData(false, 0.75f)]
    [InlineData(true, 0.25f)]     // covering from a quarter covered
    public void A_blend_begun_part_way_goes_on_from_there_without_a_jump(bool covering, float alpha)
    {
        _fade.SceneObject.SetActive(true);
        _image.Color = new Color(0f, 0f, 0f, alpha);
        IEnumerator? blend = Co.Run(covering ? _manager.FadeStart(FadeManager.eFadeType.Color) : _manager.FadeEnd(FadeManager.eFadeType.Color));
        // seen[n] is the alpha after n steps, with seen[0] taken before any step.
        var seen = new List<float> { _image.Color.A };
        for (int i = 0; i < 40 && Co.IsRun(blend); i++)
        {
            _host.Step();
            seen.Add(_image.Color.A);
        }
        Assert.False(Co.IsRun(blend));
        // Every step moves one way from where the overlay stood, never back past it.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(covering ? seen[i] >= seen[i - 1] && seen[i] >= alpha : seen[i] <= seen[i - 1] && seen[i] <= alpha, $"alpha {seen[i]} after {seen[i - 1]}");
        // Half way through the 16 frames of 1/32 s, half way from where it stood.
        Assert.InRange(seen[8], MathF.Min(alpha, covering ? 1f : 0f) + 0.3f * MathF.Abs(alpha - (covering ? 1f : 0f)),
            MathF.Max(alpha, covering ? 1f : 0f) - 0.3f * MathF.Abs(alpha - (covering ? 1f : 0f)));
        // A blend from part-way still takes the full 16 frames; a short distance does not shorten
        // it.
        Assert.InRange(seen.Count - 1, 15, 18);
        Assert.Equal(covering ? 1f : 0f, _image.Color.A);
        Assert.Equal(covering, _fade.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reset_parameter_restores_the_settings_from_before_the_first_change()
    {
        // The fixture's change of the duration (from the authored 1 s) saved the defaults.
        _fade.duration = 3f;
        _fade.endColor = Color.White;
        _fade.ResetParameter();
        // The duration returns to 1 and not to the constructor's 0.5, because later changes must
        // not overwrite the saved defaults.
        Assert.Equal((1f, new Color(0f, 0f, 0f, 1f)), (_fade.duration, _fade.endColor));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(1)]
    public void Types_outside_the_table_are_never_fading_and_fade_nothing(int type)
    {
        // With the overlay up, a false from IsFade must come from the type and not from a hidden
        // overlay.
        _fade.SceneObject.SetActive(true);
        var fade_type = (FadeManager.eFadeType)type;
        Assert.False(_manager.IsFade(fade_type));
        Assert.Null(_manager.GetFade<Fade>(fade_type));
        Assert.False(Co.IsRun(Co.Run(_manager.FadeStart(fade_type))));
        Assert.Same(_fade, _manager.GetFade<Fade>(FadeManager.eFadeType.Color));
    }
}
