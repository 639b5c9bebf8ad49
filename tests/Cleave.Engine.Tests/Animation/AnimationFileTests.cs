/*
 * Checks that animation clips and controllers written as JSON files load through the asset
 * registry and play on an instantiated template. Each test writes its files into a temporary
 * folder that the constructor has already handed to SceneFiles.Install, then resolves assets by
 * file name without extension. The first test goes on to step the host and follow the Animator
 * through a state change; the others look at error reports and at lookups that must give null.
 */
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;

namespace Cleave.Engine.Tests.Animation;

public sealed class AnimationFileTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "cleave-animation-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A frame of 1/16 s is exact in binary floating point, so four frames add up to exactly 0.25
    /// s.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 1f / 16f);
    readonly AssetRegistry _assets;

    public AnimationFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "animation"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        _assets = SceneFiles.Install(_host.World, _root);
    }

    public void Dispose()
    {
        // The host goes first, so the world that the registry was installed on is shut down before
        // its folder disappears.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    void Write(string folder, string name, string json) => File.WriteAllText(Path.Combine(_root, folder, name + ".json"), json);

    [Fact]
    public void A_template_plays_a_controller_and_clips_described_in_files()
    {
        // Each key reads time, value, incoming tangent, outgoing tangent. A slope of 180 on both
        // sides joins 0 to 90 over 0.5 s in a straight line, so 0.25 s gives 45 degrees.
        Write("animation", "DrawnSword", """
        { "clip": {
            "WrapMode": "Once",
            "Curves": [ { "Path": "Sword", "Property": "LocalRotationX", "Curve": [[0, 0, 0, 180], [0.5, 90, 180, 0]] } ],
            "Events": [ { "Time": 0.5, "FunctionName": "Drawn" } ],
        } }
        """);
        // With no curves or events to measure, this clip takes its length from the explicit value.
        Write("animation", "SwordIdle", """{ "clip": { "WrapMode": "Loop", "_length": 1 } }""");
        // Setting State to 1 enters DrawnSword from any state. The way back to Idle waits for exit
        // time 1, the clip's end, so it has not been taken at 0.25 s.
        Write("animation", "Sword", """
        { "controller": {
            "Parameters": [ { "Name": "State", "Type": "Int" }, { "Name": "Speed", "Type": "Float", "DefaultFloat": 1 } ],
            "Layers": [ {
              "Name": "Base Sword Layer",
              "States": [
                { "Name": "Idle", "Clip": { "asset": "SwordIdle" }, "SpeedParameter": "Speed" },
                { "Name": "DrawnSword", "Clip": { "asset": "DrawnSword" }, "SpeedParameter": "Speed",
                  "Transitions": [ { "DestinationState": "Idle", "HasExitTime": true, "ExitTime": 1 } ] },
              ],
              "AnyStateTransitions": [
                { "DestinationState": "DrawnSword", "Conditions": [ { "Parameter": "State", "Mode": "Equals", "Threshold": 1 } ] },
              ],
            } ],
        } }
        """);
        Write("templates", "SwordRig", """
        { "objects": [ {
            "name": "SwordRig",
            "components": [ { "type": "Animator", "fields": { "Controller": { "asset": "Sword" } } } ],
            "children": [ { "name": "Sword" } ],
        } ] }
        """);

        SceneObject rig = SceneObject.Instantiate(_assets.Resolve<SceneObject>("SwordRig")!);
        var animator = rig.GetComponent<Animator>()!;
        Assert.Equal("Sword", animator.Controller!.Name); // named after its file
        _host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Sword Layer.Idle"));

        animator.SetInteger("State", 1);
        _host.Step(5); // enter, then 4 frames = 0.25 s
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("DrawnSword"));
        Assert.Equal(45f, rig.Transform.Find("Sword")!.LocalEulerAngles.X, 2);
        // The controller's reference and a direct lookup must give the same clip instance, not two
        // loads of one file.
        Assert.Same(_assets.Resolve<AnimationClip>("DrawnSword"), animator.Controller.Layers[0].States[1].Clip);
    }

    [Fact]
    public void Mistakes_in_an_animation_file_are_reported_with_the_file_and_field()
    {
        // Two separate mistakes, an unknown field and an invalid enum value, must both be reported
        // from a single load.
        Write("animation", "Broken", """{ "clip": { "Curvs": [], "WrapMode": "Sometimes" } }""");
        var e = Assert.Throws<SceneFileException>(() => _assets.Resolve<AnimationClip>("Broken"));
        string message = string.Join("\n", e.Errors);
        Assert.Contains("animation/Broken.json", message);
        Assert.Contains("Curvs", message);
        Assert.Contains("Sometimes", message);
    }

    [Fact]
    public void An_asset_of_the_other_kind_or_a_strange_name_is_not_answered()
    {
        // The file name is the lookup key, while the Name field only sets the loaded clip's name.
        Write("animation", "Walk", """{ "clip": { "Name": "Walking" } }""");
        Assert.Null(_assets.Resolve<AnimatorController>("Walk"));
        Assert.Equal("Walking", _assets.Resolve<AnimationClip>("Walk")!.Name);
        // This path leads to an existing file, so null shows that the name itself is refused;
        // "Run" simply has no file.
        Assert.Null(_assets.Resolve<AnimationClip>("../animation/Walk"));
        Assert.Null(_assets.Resolve<AnimationClip>("Run"));
    }
}
