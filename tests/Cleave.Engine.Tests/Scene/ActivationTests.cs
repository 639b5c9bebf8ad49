/*
 * Checks when a behaviour's callbacks run as its object or component is switched on and off, moved
 * in the hierarchy or copied from a template. Probe writes each callback, prefixed with its label,
 * to the shared static list Calls, and the tests compare that list with the expected order. Each
 * test that reads Calls clears it first, since it outlives the single test. Enabling and disabling
 * take effect inside the call that causes them, while Start and Update wait for host.Step.
 */
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Scene;

public class ActivationTests
{
    static readonly List<string> Calls = new();

    sealed class Probe : Behaviour
    {
        public string Label = "";
        protected override void Awake() => Calls.Add(Label + ".Awake");
        protected override void OnEnable() => Calls.Add(Label + ".OnEnable");
        protected override void OnDisable() => Calls.Add(Label + ".OnDisable");
        protected override void Start() => Calls.Add(Label + ".Start");
        protected override void Update() => Calls.Add(Label + ".Update");
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add(Label + (hasFocus ? ".Focus" : ".FocusLost"));
    }

    static SceneObject TemplateWithProbe(string label, bool active)
    {
        SceneObject t = SceneObject.CreateTemplate(label);
        // The label is set on the template, so a copy already carries it when its Awake runs and
        // logs "t.Awake" rather than ".Awake".
        t.AddComponent<Probe>().Label = label;
        t.SetActive(active);
        return t;
    }

    [Fact]
    public void An_inactive_copy_is_awoken_only_when_first_activated()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        SceneObject copy = SceneObject.Instantiate(TemplateWithProbe("t", active: false));
        host.Step();
        Assert.Empty(Calls);
        copy.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.Update" }, Calls);
    }

    [Fact]
    public void Templates_never_receive_callbacks()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        // The template is active here, so being a template is enough by itself to keep callbacks
        // away.
        TemplateWithProbe("t", active: true);
        host.Step(3);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Re_enabling_a_started_behaviour_resumes_updates_without_a_second_start()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var probe = new SceneObject("o").AddComponent<Probe>();
        probe.Label = "p";
        host.Step();
        probe.Enabled = false;
        host.Step();
        probe.Enabled = true;
        host.Step();
        // AddComponent runs Awake and OnEnable before the label can be set, so the first two
        // entries are ".Awake" and ".OnEnable"; Skip(2) drops them.
        Assert.Equal(new[] { "p.Start", "p.Update", "p.OnDisable", "p.OnEnable", "p.Update" }, Calls.Skip(2));
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_when_enabled_later()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var probe = new SceneObject("o").AddComponent<Probe>();
        probe.Label = "p";
        probe.Enabled = false;
        host.Step();
        Assert.DoesNotContain("p.Start", Calls);
        probe.Enabled = true;
        host.Step();
        // Start was postponed and not lost: it runs in the first frame that finds the behaviour
        // enabled, and once.
        Assert.Equal(1, Calls.Count(c => c == "p.Start"));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        var closed = new SceneObject("closed");
        closed.SetActive(false);
        var o = new SceneObject("o");
        o.AddComponent<Probe>().Label = "p";
        o.Transform.SetParent(closed.Transform);
        Assert.False(o.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and stays true under a closed parent;
        // ActiveInHierarchy also takes the parents into account.
        Assert.True(o.ActiveSelf);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, Calls.Skip(2));
    }

    [Fact]
    public void Focus_changes_reach_live_behaviours_once_per_change()
    {
        using var host = new HeadlessHost();
        Calls.Clear();
        new SceneObject("a").AddComponent<Probe>().Label = "a";
        var off = new SceneObject("b");
        off.AddComponent<Probe>().Label = "b";
        off.SetActive(false);
        host.SetFocus(false);
        // Repeats the current state, so it must add no second "a.FocusLost". The probe on the
        // inactive object "b" hears of none of the changes.
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(new[] { "a.FocusLost", "a.Focus" }, Calls.Where(c => c.Contains("Focus")));
    }
}
