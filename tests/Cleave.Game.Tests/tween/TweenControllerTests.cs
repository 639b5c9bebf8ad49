/*
 * Checks how TweenController picks groups of tweens by name and starts, stops or reverses them,
 * both on request and when it becomes enabled. Scale builds a stopped tween in a named group, and
 * the tests then read its Enabled flag as "playing" and isReverse as its direction. No test steps
 * the host, so the results are those left by the controller's calls themselves, not by playback.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Vetra;

namespace Cleave.Game.Tests.tween;

public sealed class TweenControllerTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 1f / 32f);

    public void Dispose() => _host.Dispose();

    static Tween_Scale Scale(SceneObject o, string group)
    {
        var t = o.AddComponent<Tween_Scale>();
        t.Enabled = false;
        t.groupName = group;
        t.SetDuration(0.25f);
        t.curve = Curve.Linear(0f, 0f, 1f, 1f);
        t.to = new Vector3(2f);
        return t;
    }

    [Fact]
    public void Ping_pong_on_a_new_group_plays_forward_backward_forward_and_enabling_starts_it_forward_again()
    {
        var o = new SceneObject("o");
        Tween_Scale t = Scale(o, "press");
        var controller = o.AddComponent<TweenController>();
        controller.tweens = [t];
        controller.onEnabledAction = TweenController.eOnEnabledAction.NoAction;

        var directions = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // The first play of a group goes forward, and each further one flips the direction.
            controller.PlayPingPong("press");
            directions.Add(t.isReverse);
        }
        Assert.Equal(new[] { false, true, false }, directions);

        controller.PlayPingPong("press"); // the next would be backward …
        controller.Enabled = false;
        controller.Enabled = true;        // … but enabling marks every known group forward
        controller.PlayPingPong("press");
        Assert.False(t.isReverse);
    }

    [Theory]
    [InlineData(TweenController.eOnEnabledAction.NoAction, true, false)]
    [InlineData(TweenController.eOnEnabledAction.ResetAndPause, false, false)]
    [InlineData(TweenController.eOnEnabledAction.PlayForward, false, true)]
    public void Enabling_applies_its_action_to_the_listed_groups(TweenController.eOnEnabledAction action, bool otherPlays, bool listedPlays)
    {
        var o = new SceneObject("o");
        // Kept inactive during the set-up so that the controller's enabling happens at
        // SetActive(true), once its tweens, action and group names are in place.
        o.SetActive(false);
        Tween_Scale listed = Scale(o, "idle");
        Tween_Scale other = Scale(o, "press");
        var controller = o.AddComponent<TweenController>();
        controller.tweens = [listed, other];
        controller.onEnabledAction = action;
        controller.onEnabledActionGroupNames = ["idle"];
        // The unlisted group is already playing, which shows whether the action reaches beyond its
        // list: ResetAndPause leaves it running, while PlayForward on "idle" stops it.
        other.Play(false);
        listed.Enabled = action == TweenController.eOnEnabledAction.NoAction;

        o.SetActive(true);

        Assert.Equal(listedPlays || action == TweenController.eOnEnabledAction.NoAction, listed.Enabled);
        Assert.Equal(otherPlays || action == TweenController.eOnEnabledAction.ResetAndPause, other.Enabled);
    }

    [Fact]
    public void Random_play_starts_exactly_one_listed_group()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        Tween_Scale a = Scale(o, "a");
        Tween_Scale b = Scale(o, "b");
        var controller = o.AddComponent<TweenController>();
        controller.tweens = [a, b];
        controller.onEnabledAction = TweenController.eOnEnabledAction.RandomPlay;
        controller.onEnabledActionGroupNames = ["a", "b"];
        var chosen = new HashSet<string>();
        for (int i = 0; i < 16; i++)
        {
            o.SetActive(true);
            // Exactly one may play. The tween chosen in an earlier round must therefore be stopped
            // when the other group is drawn.
            Assert.True(a.Enabled ^ b.Enabled);
            chosen.Add(a.Enabled ? "a" : "b");
            o.SetActive(false);
        }
        // Both groups must turn up within 16 rounds; with even, independent draws the chance of
        // missing one is 2 / 2^16, about 1 in 33,000.
        Assert.Equal(2, chosen.Count);

        // Passes as long as enabling with an empty list does not throw.
        controller.onEnabledActionGroupNames = [];
        o.SetActive(true); // nothing to draw from: nothing happens
    }
}
