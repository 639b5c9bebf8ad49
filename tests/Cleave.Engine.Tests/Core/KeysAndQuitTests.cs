/*
 * Checks input and life-cycle signals that must be delivered a fixed number of times. Keys are fed
 * to the headless host and read through the static Input class after a step. The quit test counts
 * calls on probe behaviours and captures the log through a temporary sink. The button test uses
 * the UI fixture and counts its callback, so a refused click shows both in the return value and in
 * the count.
 */
using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Tests.UI;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.Core;

/// <summary>Named keys reach the frame after their press and that frame only; the end of the application is told once; a button clicked by code obeys the same rules as a tap.</summary>
public class KeysAndQuitTests
{
    [Fact]
    public void A_key_pressed_between_frames_is_down_in_the_next_frame_only()
    {
        using var host = new HeadlessHost();
        host.PressKey(Key.Escape);
        host.PressKey(Key.Tab);
        // A press is queued, so nothing is visible until a frame has run.
        Assert.False(Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKeyDown(Key.Tab));
        Assert.False(Input.GetKeyDown(Key.Enter));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.False(Input.GetKeyDown(Key.Tab));

        // Shift is a state rather than a one-frame press: it follows the last value fed.
        host.World.Input.FeedShift(true);
        host.Step();
        Assert.True(Input.ShiftHeld);
        host.World.Input.FeedShift(false);
        host.Step();
        Assert.False(Input.ShiftHeld);
    }

    [Fact]
    public void A_key_going_down_is_pressed_for_one_frame_named_or_not()
    {
        using var host = new HeadlessHost();
        host.TapKey(Key.Tab);
        // No step follows TapKey, unlike PressKey above, yet the press can already be read.
        Assert.True(Input.AnyKeyPressed);
        host.Step();
        Assert.False(Input.AnyKeyPressed);

        // A key without a name is only seen held: its press is the frame it starts being held.
        InputState input = host.World.Input;
        var frames = new List<bool>();
        foreach (bool held in new[] { true, true, false, true })
        {
            input.Feed(false, Vector2.Zero, anyKey: held);
            host.World.Step(host.FrameTime);
            frames.Add(Input.AnyKeyPressed);
        }
        // Held, held, released, held again: a press is reported only where held follows not held,
        // in the first and fourth frames.
        Assert.Equal(new[] { true, false, false, true }, frames);
    }

    sealed class QuitProbe : Behaviour
    {
        public int quits;
        protected override void OnApplicationQuit() => quits++;
    }

    sealed class FailingQuit : Behaviour
    {
        /// <summary>
        /// The message is looked for in the log to prove that the exception was caught and
        /// reported.
        /// </summary>
        protected override void OnApplicationQuit() => throw new InvalidOperationException("a faulty listener");
    }

    [Fact]
    public void The_end_of_the_application_is_told_once_to_active_behaviours_even_past_a_failing_one()
    {
        using var host = new HeadlessHost();
        // Lets the world log an exception from a callback and carry on; the failing behaviour
        // would otherwise end the test.
        host.World.CatchCallbackErrors = true;
        var log = new List<string>();
        // The sink is static, so it is saved here and restored in the finally block even when an
        // assertion fails.
        Action<string> sink = Log.Sink;
        Log.Sink = log.Add;
        try
        {
            new SceneObject("faulty").AddComponent<FailingQuit>();
            QuitProbe active = new SceneObject("active").AddComponent<QuitProbe>();
            var hidden = new SceneObject("hidden");
            QuitProbe inactive = hidden.AddComponent<QuitProbe>();
            hidden.SetActive(false);
            host.Step();
            host.World.NotifyQuitting();
            // The repeated call must not reach the probe again, so its count stays at 1.
            host.World.NotifyQuitting();
            Assert.Equal(1, active.quits);
            Assert.Equal(0, inactive.quits);
            Assert.Contains(log, l => l.Contains("a faulty listener", StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void A_button_clicked_by_code_clicks_only_while_active_and_interactable()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        Button button = UiFixture.Button("b", ui.Canvas, Vector2.Zero, new Vector2(100, 100), () => clicks++);
        ui.Host.Step();
        Assert.True(button.Click());
        button.Interactable = false;
        Assert.False(button.Click());
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.False(button.Click());
        // Of the three calls only the first ran the callback; the disabled and the inactive button
        // were refused without it.
        Assert.Equal(1, clicks);
    }
}
