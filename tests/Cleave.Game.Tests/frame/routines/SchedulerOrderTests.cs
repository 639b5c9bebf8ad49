/*
 * Pins down when the scheduler steps its coroutines, using a headless host whose Step call drives
 * the passes. Co.Run performs a routine's first step at once, so the log already holds entries
 * before the host has stepped. Later entries come from passes, and a routine added between passes
 * sits out the first one. The tests therefore count steps exactly, and many clear the log just
 * before the one pass whose order they compare.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;

/// <summary>When routines take their steps: inside Co.Run, per pass, nested, and after the added-set skip.</summary>
public sealed class SchedulerOrderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// host and an empty log.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    static MiniCoroutine FrameQueue => Co.manager.GetQueue(CoroutineManager.eType.Frame);

    // Logs "<name><k>" at each step k, waiting one tick between steps, then "<name>end".
    IEnumerator Ticks(string name, int ticks)
    {
        // Each round is one step, so the routine takes ticks + 1 steps: with 2 it logs a0, a1 and
        // then aend. With 0 it logs the end without ever waiting.
        for (int i = 0; i < ticks; i++)
        {
            _log.Add(name + i);
            yield return null;
        }
        _log.Add(name + "end");
    }

    IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void A_routine_runs_inside_Co_Run_until_it_first_waits()
    {
        IEnumerator? handle = Co.Run(Ticks("a", 2));

        // The host has not stepped yet, so a0 can only have come from Co.Run itself.
        Assert.Equal(new[] { "a0" }, _log);
        Assert.True(Co.IsRun(handle));
        Assert.Equal(1, FrameQueue.runNum);
    }

    [Fact]
    public void A_routine_that_never_waits_finishes_inside_Co_Run_and_leaves_nothing()
    {
        IEnumerator? handle = Co.Run(Ticks("a", 0));

        Assert.Equal(new[] { "aend" }, _log);
        Assert.False(Co.IsRun(handle));
        Assert.Equal(0, Co.manager.totalRunNum);
        // The count is read again after a pass, to show that the finished routine left nothing for
        // the queue to clean up.
        _host.Step();
        Assert.Equal(0, Co.manager.totalRunNum);
    }

    [Fact]
    public void A_null_routine_is_ignored()
    {
        Assert.Null(Co.Run((IEnumerator?)null));
        Assert.False(Co.IsRun(null));
        IEnumerator? none = null;
        Assert.False(Co.End(ref none));
        Assert.Equal(0, Co.manager.totalRunNum);
    }

    // A routine started from inside a pass of its queue takes its second step in the next pass;
    // one started between passes is skipped by the next pass and steps in the one after.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_started_routine_takes_its_second_step_after_the_added_set_skip(bool from_inside_a_pass, int passes_skipped)
    {
        int first_pass_after_start = -1;
        // Stays at -1 if Target never takes its second step, which makes the difference below
        // negative once the start has been recorded.
        int second_step_pass = -1;
        IEnumerator Target()
        {
            yield return null;
            second_step_pass = Time.FrameCount;
        }
        IEnumerator Starter()
        {
            yield return null;  // this step runs inside a pass
            // Inside pass n the counter reads n, so the next pass is n + 1. Target steps there and
            // the difference is 0.
            first_pass_after_start = Time.FrameCount + 1;
            Co.Run(Target());
        }

        if (from_inside_a_pass)
        {
            // Starter is itself added between passes: pass 1 skips it, pass 2 resumes it and
            // starts Target, and pass 3 gives Target its second step.
            Co.Run(Starter());
        }
        else
        {
            _host.Step(2);
            // Between passes the counter already holds the number of the coming pass, so nothing
            // is added here. That pass n skips Target and n + 1 steps it, a difference of 1.
            first_pass_after_start = Time.FrameCount;
            Co.Run(Target());
        }
        _host.Step(5);

        Assert.Equal(passes_skipped, second_step_pass - first_pass_after_start);
    }

    [Fact]
    public void A_parent_waits_for_its_child_and_resumes_in_the_pass_the_child_finishes()
    {
        IEnumerator Parent()
        {
            _log.Add("p0");
            yield return Ticks("c", 1);
            _log.Add("p1");
            yield return null;
            _log.Add("p2");
        }

        IEnumerator? parent = Co.Run(Parent());
        Assert.Equal(new[] { "p0", "c0" }, _log);
        Assert.Equal(1, FrameQueue.runNum);  // the child holds the slot; the parent is parked
        // Single also proves that the table holds exactly one parked parent.
        Assert.Same(parent, FrameQueue.nestTable.Values.Single());

        _host.Step();  // the child was added outside a pass: skipped
        Assert.Equal(2, _log.Count);
        _host.Step();  // the child finishes and the parent resumes in the same pass
        Assert.Equal(new[] { "p0", "c0", "cend", "p1" }, _log);
        // After p1 the parent waits again on its own, so it is back in the queue and needs one
        // more pass to reach p2.
        Assert.True(Co.IsRun(parent));
        _host.Step();
        Assert.Equal("p2", _log[^1]);
        Assert.False(Co.IsRun(parent));
        Assert.Empty(FrameQueue.nestTable);
    }

    [Fact]
    public void A_chain_of_nested_routines_that_finish_at_once_runs_through_inside_Co_Run()
    {
        // The yield break makes Leaf an iterator although it never waits, so its first step is
        // also its last.
        IEnumerator Leaf() { _log.Add("leaf"); yield break; }
        IEnumerator Middle() { _log.Add("m0"); yield return Leaf(); _log.Add("m1"); }
        IEnumerator Top() { _log.Add("t0"); yield return Middle(); _log.Add("t1"); }

        IEnumerator? top = Co.Run(Top());

        // Each child ends on its first step, so its parent resumes at once and the chain unwinds
        // without a single pass.
        Assert.Equal(new[] { "t0", "m0", "leaf", "m1", "t1" }, _log);
        Assert.False(Co.IsRun(top));
        Assert.Equal(0, FrameQueue.runNum);
    }

    [Fact]
    public void A_parent_resumed_by_its_child_moves_to_the_end_of_the_queue()
    {
        IEnumerator A()
        {
            _log.Add("A");
            yield return Ticks("c", 1);
            while (true)
            {
                _log.Add("A");
                yield return null;
            }
        }
        // Giving the child parks A and puts the child in the queue, which then holds c, B, D. When
        // the child ends, A does not get that front place back.
        Co.Run(A());
        Co.Run(Forever("B"));
        Co.Run(Forever("D"));
        _host.Step(2);  // pass 2: the child ends, A resumes and is appended after B and D
        _log.Clear();

        _host.Step();

        Assert.Equal(new[] { "B", "D", "A" }, _log);
    }

    [Fact]
    public void A_routine_giving_a_routine_that_another_already_waits_for_is_not_parked()
    {
        // Three ticks keep this routine alive for the whole test: s0 comes from Co.Run, pass 1
        // skips it, passes 2 and 3 log s1 and s2, and its end would need a fourth.
        IEnumerator shared = Ticks("s", 3);
        IEnumerator First() { yield return shared; _log.Add("first resumed"); }
        IEnumerator Second()
        {
            yield return null;
            yield return shared;  // already awaited by First: an ordinary tick
            _log.Add("second resumed");
        }
        Co.Run(First());
        IEnumerator? second = Co.Run(Second());
        _host.Step(2);  // pass 2: Second gives the shared routine and stays in its slot
        Assert.DoesNotContain("second resumed", _log);
        // Finding Second in the queue itself shows that it was not parked; the next pass resumes
        // it although the shared routine is still running.
        Assert.Contains(second, FrameQueue.coroutines);

        _host.Step();

        Assert.Contains("second resumed", _log);
        Assert.DoesNotContain("first resumed", _log);  // the shared routine has steps left
    }

    [Fact]
    public void Compaction_keeps_the_order_of_the_surviving_routines()
    {
        var handles = new IEnumerator?[6];
        // Even numbers run forever. Odd ones take their first step here, skip pass 1, log again in
        // pass 2 and end in pass 3, so three passes are just enough to remove them.
        for (int i = 0; i < handles.Length; i++)
            handles[i] = Co.Run(i % 2 == 0 ? Forever("r" + i) : Ticks("r" + i, 2));
        Co.End(ref handles[0]);
        _host.Step(3);  // the odd ones finish on the way
        _log.Clear();

        _host.Step();

        Assert.Equal(new[] { "r2", "r4" }, _log);
        Assert.Equal(2, FrameQueue.runNum);
        // The survivors must move to the front of the array without gaps, and the slots behind
        // them must be emptied.
        Assert.Equal(new[] { handles[2], handles[4] }, FrameQueue.coroutines.Take(2));
        Assert.All(FrameQueue.coroutines.Skip(2), Assert.Null);
    }

    [Fact]
    public void The_513th_routine_doubles_the_frame_queue_and_keeps_the_order()
    {
        var order = new List<int>();
        IEnumerator Numbered(int n)
        {
            while (true)
            {
                order.Add(n);
                yield return null;
            }
        }
        Assert.Equal(512, FrameQueue.coroutines.Length);
        for (int i = 0; i < 512; i++) Co.Run(Numbered(i));
        // Filling the last slot does not grow the array; it doubles when a routine arrives and
        // finds no free slot.
        Assert.Equal(512, FrameQueue.coroutines.Length);

        Co.Run(Numbered(512));

        Assert.Equal(1024, FrameQueue.coroutines.Length);
        // The first pass skips all the new routines and the second steps them; the list is then
        // cleared so that it holds one full pass, 0 to 512.
        _host.Step(2);
        order.Clear();
        _host.Step();
        Assert.Equal(Enumerable.Range(0, 513), order);
    }

    [Fact]
    public void While_paused_no_routine_advances_and_new_ones_only_take_their_first_steps()
    {
        Co.Run(Forever("a"));
        Co.Run(Forever("p"), CoroutineManager.eType.Physics);
        Co.Run(Forever("l"), CoroutineManager.eType.LateFrame);
        _host.Step(2);
        Co.manager.isPause = true;
        _log.Clear();

        _host.Step(5);
        // Started during the pause, b still logs b0, because its first step belongs to Co.Run and
        // not to a pass.
        Co.Run(Ticks("b", 3));
        _host.Step(5);

        Assert.Equal(new[] { "b0" }, _log);
        Co.manager.isPause = false;
        // Two steps are enough for b1 whether or not the paused passes have used up the skip of a
        // newly added routine.
        _host.Step(2);
        Assert.Contains("b1", _log);
        Assert.Contains("a", _log);
    }

    [Fact]
    public void The_queues_follow_the_frame_update_after_update_and_physics_steps()
    {
        var steps = new Dictionary<string, int> { ["frame"] = 0, ["late"] = 0, ["physics"] = 0 };
        IEnumerator Count(string key)
        {
            while (true)
            {
                steps[key]++;
                yield return null;
            }
        }
        Co.Run(Count("frame"));
        Co.Run(Count("late"), CoroutineManager.eType.LateFrame);
        Co.Run(Count("physics"), CoroutineManager.eType.Physics);

        _host.Step(61);  // the first pass of each queue skips the routines added before it

        // One step inside Co.Run plus 61 passes less the skipped one gives 61. For physics the
        // same sum is 1 + 50 - 1 = 50.
        Assert.Equal(61, steps["frame"]);
        Assert.Equal(61, steps["late"]);
        Assert.Equal(50, steps["physics"]);  // 61/60 s hold 50 physics steps of 0.02 s
    }

    [Fact]
    public void A_routine_that_ends_itself_stays_ended_whatever_it_gives()
    {
        IEnumerator? self = null;
        IEnumerator SelfEnding()
        {
            // This wait lets Co.Run return and self be assigned; before that self is null and
            // there would be no handle to end.
            yield return null;
            Co.End(ref self);
            yield return Ticks("child", 1);
            _log.Add("resumed");
        }
        self = Co.Run(SelfEnding());
        // A second reference is needed because Co.End sets self to null through the ref parameter.
        IEnumerator? handle = self;

        _host.Step(5);

        Assert.Null(self);
        Assert.False(Co.IsRun(handle));
        Assert.DoesNotContain("resumed", _log);
        Assert.DoesNotContain("child0", _log);
        Assert.Equal(0, Co.manager.totalRunNum);
    }
}
