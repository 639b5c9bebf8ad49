/*
 * Runs the real game boot on a HeadlessHost and follows PartManager from part to part. After the
 * constructor the start scene is loaded but no part has been entered; stepping the host brings the
 * logo part, which then asks for the main part itself. isTransiting and currentExecutePart
 * together tell how far a change has come. Tests that alter the start part, the collection setting
 * or the hooks do so before the first step, as the manager starts in that frame.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Vetra;

/// <summary>The start-up from the start scene through the logo part to the main part, and the transitions.</summary>
public sealed class PartManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public PartManagerTests() => GameBoot.Start(_host.World);

    public void Dispose() => _host.Dispose();

    static PartManager Manager => PartManager.instance;

    /// <summary>
    /// Both conditions are needed, because the main part is already current while its set-up still
    /// belongs to the transition. Gives false if that is not reached within 600 frames.
    /// </summary>
    bool RunUntilMain() => _host.RunUntil(() => Manager.currentExecutePart is Part_Main && !Manager.isTransiting, 600);

    [Fact]
    public void The_start_scene_holds_the_part_manager_which_enters_the_logo_part_and_then_the_main_part()
    {
        Scene start = SceneManager.ActiveScene;
        Assert.Equal("start", start.Name);
        Assert.Equal(new[] { "PartManager", "GameConstant", "Vetra.SaveDataHolder" }, start.RootObjects.Select(o => o.Name));
        Assert.Null(Manager.currentExecutePart);

        Assert.True(_host.RunUntil(() => Manager.currentExecutePart is Part_Logo, 10));
        Part_Logo logo = (Part_Logo)Manager.currentExecutePart!;
        Assert.Equal("Part_Logo", logo.Name);
        Assert.Equal("Part_Logo_MenuRoot", Assert.Single(logo.Transform.Children).Name);
        Assert.False(Input.MultiTouchEnabled);

        Assert.True(RunUntilMain());
        _host.Step();  // the logo part's object goes at the end of the frame that left it

        Assert.True(logo.IsDestroyed);
        Assert.Null(SceneObject.Find("Part_Logo"));
        PartBase main = Manager.currentExecutePart!;
        Assert.Equal("Part_Main", main.Name);
        Assert.NotNull(SceneObject.Find("Part_Main/Part_Main_MenuRoot"));
        Assert.Equal(PartDefinitions.ePart.Main, Manager.currentPart);
        // previewPart is the part that was left last, and nextPart keeps its value after the
        // transition is over.
        Assert.Equal(PartDefinitions.ePart.Logo, Manager.previewPart);
        Assert.Equal(PartDefinitions.ePart.Main, Manager.nextPart);
        Assert.Single(SceneObject.FindAll<PartBase>());
    }

    [Fact]
    public void During_a_transition_no_part_is_current_and_the_old_part_lives_until_it_terminated()
    {
        var seen = new List<(bool transiting, string? current, bool logo_alive)>();
        Part_Logo? logo = null;
        _host.RunUntil(() =>
        {
            // Held from its first appearance on, so its life can still be followed once it is no
            // longer the current part.
            logo ??= Manager.currentExecutePart as Part_Logo;
            seen.Add((Manager.isTransiting, Manager.currentExecutePart?.Name, logo is { IsAlive: true }));
            return Manager.currentExecutePart is Part_Main && !Manager.isTransiting;
        }, 600);

        // Before the manager starts, the first transition, the logo part, the transition to the
        // main part (while the logo terminates), the main part's set-up (the transition lasts
        // until the title is open), the main part.
        var phases = seen.Distinct().ToList();
        // Distinct keeps the first sample of each state in order, so the number of frames spent in
        // a phase does not matter. The fourth entry shows the old part alive while none is
        // current.
        Assert.Equal(new (bool, string?, bool)[]
        {
            (false, null, false),
            (true, null, false),
            (false, "Part_Logo", true),
            (true, null, true),
            (true, "Part_Main", false),
            (false, "Part_Main", false),
        }, phases);
    }

    [Fact]
    public void A_request_during_a_transition_only_records_the_next_part()
    {
        _host.Step();  // the manager starts: the transition to the logo part waits a tick
        Assert.True(Manager.isTransiting);
        // An unchanged count of running routines after the request shows that it did not start a
        // second transition.
        int running = Co.manager.totalRunNum;

        Manager.RequestTransition(PartDefinitions.ePart.Main);

        Assert.Equal(PartDefinitions.ePart.Main, Manager.nextPart);
        Assert.Equal(running, Co.manager.totalRunNum);
        _host.Step();
        // The transition under way still ends in the logo part, although nextPart already names
        // the main part.
        Assert.IsType<Part_Logo>(Manager.currentExecutePart);
        // The logo part asks again once the transition is over, and that request is carried out.
        Assert.True(RunUntilMain());
    }

    [Fact]
    public void A_request_after_the_transitions_enters_the_part_again()
    {
        Assert.True(RunUntilMain());
        PartBase first_main = Manager.currentExecutePart!;

        Manager.RequestTransition(PartDefinitions.ePart.Main);
        Assert.True(Manager.isTransiting);
        // The request clears the current part at once, so the wait below cannot succeed on the old
        // main part.
        Assert.Null(Manager.currentExecutePart);
        Assert.True(RunUntilMain());

        Assert.NotSame(first_main, Manager.currentExecutePart);
        Assert.Equal(PartDefinitions.ePart.Main, Manager.previewPart);
        // The old part is destroyed at the end of a frame, so one more step is needed before
        // checking it.
        _host.Step();
        Assert.True(first_main.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_memory_collection_follows_callGC_and_the_unload_tick_stays(bool call_gc)
    {
        Manager.callGC = call_gc;
        // The runtime counts generation 2 collections for the whole process, so only the
        // difference from this starting value is used.
        int collections = GC.CollectionCount(2);

        int frames = 0;
        while (Manager.currentExecutePart is not Part_Logo && frames < 10)
        {
            _host.Step();
            frames++;
        }

        Assert.Equal(2, frames);  // the manager starts in frame 1; the part comes one tick later
        int full_collections = GC.CollectionCount(2) - collections;
        if (call_gc) Assert.True(full_collections >= 2, $"{full_collections} full collections");
        else Assert.Equal(0, full_collections);
    }

    [Fact]
    public void A_part_without_a_class_ends_the_transition_with_no_live_part()
    {
        // No part class belongs to Max. It has to be set before the first step, in which the
        // manager reads its start part.
        Manager.startPart = PartDefinitions.ePart.Max;

        _host.Step(4);

        Assert.False(Manager.isTransiting);
        Assert.Null(Manager.currentExecutePart);
        // currentPart still records the requested value, even though no part object was made for
        // it.
        Assert.Equal(PartDefinitions.ePart.Max, Manager.currentPart);
        Assert.Null(SceneObject.Find("Part_Max"));
        Assert.Empty(SceneObject.FindAll<PartBase>());
        Assert.Equal(0, Co.manager.totalRunNum);
    }

    [Fact]
    public void The_hooks_run_around_each_part_and_the_main_part_follows_finished_loading()
    {
        var log = new List<string>();
        Part_Logo? logo = null;
        // Yields once, so this hook lasts beyond its first run, while Initialized ends within its
        // own.
        IEnumerator Terminating()
        {
            log.Add($"terminate {Manager.currentPart}");
            yield return null;
        }
        IEnumerator Initialized()
        {
            // Remembers the logo part, so that the second call, made for the main part, can still
            // read its isFinishedLoading.
            if (Manager.currentExecutePart is Part_Logo l) logo = l;
            log.Add($"initialized {Manager.currentExecutePart?.Name} after logo loaded: {logo?.isFinishedLoading}");
            yield break;
        }
        Manager.setCallbackOnTerminatePart(Terminating);
        Manager.setCallbackOnInitializePart(Initialized);

        Assert.True(RunUntilMain());

        // There is no terminate entry ahead of the logo part, as no part was there to be left.
        Assert.Equal(new[]
        {
            "initialized Part_Logo after logo loaded: False",
            "terminate Logo",
            "initialized Part_Main after logo loaded: True",
        }, log);
    }

    [Fact]
    public void The_part_manager_is_one_per_world()
    {
        PartManager placed = Manager;
        Assert.True(PartManager.IsAvailable());

        var second = new SceneObject("another").AddComponent<PartManager>();

        // No step has run, so the duplicate must be destroyed while it is being added; the
        // instance already in place stays.
        Assert.True(second.IsDestroyed);
        Assert.Same(placed, PartManager.instance);
        Assert.Equal("PartManager", placed.Name);
    }
}
