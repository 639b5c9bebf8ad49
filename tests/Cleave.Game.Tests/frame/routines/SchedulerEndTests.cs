/*
 * Checks what Co.End removes and what Co.IsRun reports for routines in the frame and physics
 * queues. Co.Run advances a routine to its first yield at once and the next pass skips it, so it
 * moves on in the second step. A routine that yields another is parked until that child ends, and
 * nestTable holds such links. Ending a parent also removes the wait it is parked on, and ending a
 * child drops the parents above it.
 */
using System.Collections;
using Cleave.Engine.Hosting;

/// <summary>Ending routines with Co.End and asking about them with Co.IsRun.</summary>
public sealed class SchedulerEndTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up again on each use, so it belongs to the manager that is current at that moment.
    /// </summary>
    static MiniCoroutine FrameQueue => Co.manager.GetQueue(CoroutineManager.eType.Frame);

    IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }

    /// <summary>
    /// Logs on both sides of the child, so a missing resumed entry shows that the parent was
    /// dropped and not continued.
    /// </summary>
    IEnumerator WaitsFor(string name, IEnumerator child)
    {
        _log.Add(name + " waits");
        yield return child;
        _log.Add(name + " resumed");
    }

    [Fact]
    public void Ending_a_parent_that_waits_for_seconds_removes_the_wait_and_clears_the_handle()
    {
        IEnumerator wait = Wait.Seconds(5f);
        IEnumerator? parent = Co.Run(WaitsFor("p", wait));
        // Co.End sets the variable it gets by ref to null, so a second reference is needed to ask
        // about the routine afterwards.
        IEnumerator handle = parent!;
        _host.Step(3);

        Assert.True(Co.End(ref parent));

        Assert.Null(parent);
        Assert.False(Co.IsRun(handle));
        Assert.False(Co.IsRun(wait));
        Assert.Empty(FrameQueue.nestTable);
        // Six seconds outlast the wait of five, so a wait left in the queue would have resumed the
        // parent by now.
        _host.RunFor(6f);
        Assert.DoesNotContain("p resumed", _log);
        Assert.Equal(0, FrameQueue.runNum);
    }

    [Fact]
    public void Ending_a_nested_routine_drops_every_routine_waiting_on_its_chain()
    {
        IEnumerator leaf = Forever("leaf");
        IEnumerator middle = WaitsFor("middle", leaf);
        IEnumerator? top = Co.Run(WaitsFor("top", middle));
        IEnumerator? other = Co.Run(Forever("other"));
        IEnumerator? leaf_handle = leaf;
        _host.Step(2);

        Assert.True(Co.End(ref leaf_handle));

        Assert.False(Co.IsRun(top));
        Assert.False(Co.IsRun(middle));
        Assert.True(Co.IsRun(other));
        Assert.Empty(FrameQueue.nestTable);
        _host.Step(2);
        Assert.DoesNotContain("middle resumed", _log);
        Assert.DoesNotContain("top resumed", _log);
        // Only the unrelated routine is left; leaf, middle and top are gone although just leaf was
        // named.
        Assert.Equal(1, FrameQueue.runNum);
    }

    [Fact]
    public void Ending_in_the_wrong_queue_finds_nothing_while_IsRun_searches_every_queue()
    {
        IEnumerator? handle = Co.Run(Forever("a"));
        IEnumerator? kept = handle;

        Assert.False(Co.End(ref handle, CoroutineManager.eType.Physics));

        Assert.Same(kept, handle);
        // Co.IsRun finds the routine in the frame queue even when asked about physics, while the
        // manager's own IsRun looks only in the queue it is given.
        Assert.True(Co.IsRun(handle, CoroutineManager.eType.Physics));
        Assert.False(Co.manager.IsRun(handle, CoroutineManager.eType.Physics));
        _host.Step(2);
        Assert.Contains("a", _log);
        Assert.True(Co.End(ref handle, CoroutineManager.eType.Frame));
    }

    [Fact]
    public void Ending_a_routine_in_the_physics_queue()
    {
        IEnumerator? handle = Co.Run(Forever("p"), CoroutineManager.eType.Physics);
        Assert.True(Co.manager.IsRun(handle, CoroutineManager.eType.Physics));

        Assert.True(Co.End(ref handle, CoroutineManager.eType.Physics));

        _host.Step(10);
        // The one entry comes from Co.Run, which advances the routine to its first yield; ten
        // steps add nothing.
        Assert.Equal(new[] { "p" }, _log);
    }

    [Fact]
    public void Ending_an_ended_or_finished_routine_answers_false_and_keeps_the_reference()
    {
        // A wait of zero seconds ends at once, so this routine is over before Co.Run returns.
        IEnumerator? finished = Co.Run(WaitsFor("f", Wait.Seconds(0f)));
        IEnumerator? kept = finished;
        Assert.False(Co.End(ref finished));
        Assert.Same(kept, finished);

        IEnumerator? running = Co.Run(Forever("r"));
        // Co.End clears running, so the copy is what lets the second call name a routine that has
        // already been ended.
        IEnumerator? copy = running;
        Assert.True(Co.End(ref running));
        Assert.False(Co.End(ref copy));
        Assert.NotNull(copy);
    }

    public static TheoryData<string, bool> IsRunCases => new()
    {
        { "null", false },
        { "finished", false },
        { "running", true },
        { "parked parent", true },
        { "parent of a parked parent", true },
        { "ended", false },
    };

    [Theory]
    [MemberData(nameof(IsRunCases))]
    public void IsRun_answers_for_running_parked_and_gone_routines(string which, bool expected)
    {
        // With g waiting for p and p for c, only c advances, yet both parked parents count as
        // running. The default arm serves the ended case, which is finished off below.
        IEnumerator? routine = which switch
        {
            "null" => null,
            "finished" => Co.Run(WaitsFor("f", Wait.Seconds(0f))),
            "running" => Co.Run(Forever("r")),
            "parked parent" => Co.Run(WaitsFor("p", Forever("c"))),
            "parent of a parked parent" => Co.Run(WaitsFor("g", WaitsFor("p", Forever("c")))),
            _ => Co.Run(Forever("e")),
        };
        if (which == "ended")
        {
            // Ended through a copy, so routine stays non-null and the case tests an ended routine
            // instead of repeating the null one.
            IEnumerator? end = routine;
            Co.End(ref end);
        }
        _host.Step(3);

        Assert.Equal(expected, Co.IsRun(routine));
        // An extension method, so the call is legal for the null case too.
        Assert.Equal(expected, routine.IsRun());
    }

    [Fact]
    public void IsRuns_answers_true_while_any_non_null_element_runs()
    {
        IEnumerator? a = Co.Run(Forever("a"));
        var list = new List<IEnumerator?> { null, Co.Run(WaitsFor("f", Wait.Seconds(0f))), a };

        Assert.True(Co.IsRuns(list));
        // Clears only the local variable; the list still holds the routine, so the false below
        // comes from its state and not from a null.
        Co.End(ref a);
        Assert.False(Co.IsRuns(list));
        Assert.False(Co.IsRuns(new List<IEnumerator?>()));
    }

    [Fact]
    public void A_routine_may_end_another_of_the_same_queue_during_a_pass()
    {
        IEnumerator? victim = null;
        // Captures the variable victim, not its value. Co.Run takes this routine only to its first
        // yield, and victim is assigned before the pass that goes further.
        IEnumerator Killer()
        {
            yield return null;
            Co.End(ref victim);
            _log.Add("killed");
        }
        Co.Run(Forever("before"));
        Co.Run(Killer());
        victim = Co.Run(Forever("victim"));
        Co.Run(Forever("after"));
        _host.Step(2);
        // The first three entries come from Co.Run, and the first step adds none. In the second
        // step victim is left out, although its turn would come later in that same pass.
        Assert.Equal(new[] { "before", "victim", "after", "before", "killed", "after" }, _log);
        _log.Clear();

        _host.Step();

        Assert.Equal(new[] { "before", "after" }, _log);
        Assert.Equal(2, FrameQueue.runNum);
    }
}
