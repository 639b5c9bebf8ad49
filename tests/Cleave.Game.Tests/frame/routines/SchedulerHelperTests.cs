/*
 * Tests the helpers built on the coroutine scheduler: timed waits, chaining with Next, Exe and
 * Delay, waiting for groups, and the CoDelegate lists of routine makers. Co.Run advances a routine
 * to its first yield at once, and the first pass after that skips it; the step counts in these
 * tests follow from this. The routines write to the shared log, so its contents show both which
 * ones ran and in what order. The last test runs a routine on the deputy, outside the scheduler's
 * queues.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;

/// <summary>The wait routines, the helpers on routines, the routine-maker lists and the deputy.</summary>
public sealed class SchedulerHelperTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes one advance more than it has ticks: for 2 ticks Co.Run logs a0, the first pass skips
    /// the routine, the second logs a1 and the third aend.
    /// </summary>
    IEnumerator Ticks(string name, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            _log.Add(name + i);
            yield return null;
        }
        _log.Add(name + "end");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Waiting_zero_or_negative_seconds_continues_in_the_same_step(float duration)
    {
        IEnumerator Parent()
        {
            _log.Add("before");
            yield return Wait.Seconds(duration);
            _log.Add("after");
            yield return Wait.SecondsUnscaledTime(duration);
            _log.Add("after unscaled");
        }

        IEnumerator? handle = Co.Run(Parent());

        // No host step has run, so both waits must have ended inside Co.Run itself.
        Assert.Equal(new[] { "before", "after", "after unscaled" }, _log);
        Assert.False(Co.IsRun(handle));
    }

    // Frames of 1/60 s; a wait started between frames counts from the clock of its first step.
    [Theory]
    [InlineData(1f, false, 30)]
    [InlineData(0.5f, false, 60)]
    [InlineData(0f, false, -1)]
    [InlineData(2f, true, 30)]
    [InlineData(0f, true, 30)]
    public void Waiting_seconds_follows_its_clock(float time_scale, bool unscaled, int frames_until_done)
    {
        // Half a second is 30 frames. At scale 0.5 the scaled clock needs 60, and at scale 0 it
        // stands still, which the expected -1 means. The unscaled wait takes 30 at either scale.
        Time.TimeScale = time_scale;
        bool done = false;
        IEnumerator Waiter()
        {
            yield return unscaled ? Wait.SecondsUnscaledTime(0.5f) : Wait.Seconds(0.5f);
            done = true;
        }
        Co.Run(Waiter());

        int frames = 0;
        // The cap ends the loop for the wait that never finishes; it lies well above the longest
        // expected count of 60.
        while (!done && frames < 200)
        {
            _host.Step();
            frames++;
        }

        Assert.Equal(frames_until_done, done ? frames : -1);
    }

    [Fact]
    public void Waiting_for_an_engine_operation_lasts_until_it_is_done()
    {
        var operation = new AsyncOperation();
        IEnumerator? waiter = Co.Run(Wait.Routine(operation));
        _host.Step(5);
        Assert.True(Co.IsRun(waiter));

        operation.Complete();
        _host.Step();

        Assert.False(Co.IsRun(waiter));
    }

    /// <summary>
    /// The operation here is never completed, yet the routine goes on at its next advance: yielding
    /// an operation directly does not wait for it. Wrapping it in Wait.Routine does, as the test
    /// before shows.
    /// </summary>
    [Fact]
    public void Giving_an_engine_operation_waits_one_tick_only()
    {
        IEnumerator Giver()
        {
            yield return new AsyncOperation();
            _log.Add("went on");
        }
        Co.Run(Giver());

        _host.Step(2);

        Assert.Equal(new[] { "went on" }, _log);
    }

    [Fact]
    public void Next_runs_two_routines_one_after_the_other()
    {
        IEnumerator? handle = Co.Run(Ticks("a", 1).Next(Ticks("b", 1)));
        Assert.Equal(new[] { "a0" }, _log);

        _host.Step(3);

        Assert.Equal(new[] { "a0", "aend", "b0", "bend" }, _log);
        Assert.False(Co.IsRun(handle));
    }

    [Fact]
    public void Next_with_no_next_routine_waits_one_tick_after_the_routine()
    {
        // With 0 ticks the first routine ends inside Co.Run, so only the one-tick wait is left to
        // keep the handle running.
        IEnumerator? handle = Co.Run(Ticks("a", 0).Next(null));
        Assert.Equal(new[] { "aend" }, _log);
        Assert.True(Co.IsRun(handle));

        _host.Step(2);  // the first pass skips the just-added routine

        Assert.False(Co.IsRun(handle));
    }

    [Fact]
    public void Exe_invokes_the_action_after_the_routine()
    {
        Co.Run(Ticks("a", 1).Exe(() => _log.Add("action")));
        _host.Step(3);

        Assert.Equal(new[] { "a0", "aend", "action" }, _log);
    }

    [Fact]
    public void Delay_waits_scaled_seconds_after_the_routine()
    {
        bool done = false;
        IEnumerator Outer()
        {
            yield return Ticks("a", 0).Delay(0.5f);
            done = true;
        }
        Co.Run(Outer());

        // 29 frames make about 0.483 s, still short of 0.5; two more make about 0.517 s.
        _host.Step(29);
        Assert.False(done);
        _host.Step(2);
        Assert.True(done);
    }

    [Fact]
    public void Wait_on_a_routine_or_a_list_lasts_while_any_of_them_runs()
    {
        IEnumerator? a = Co.Run(Ticks("a", 2));
        IEnumerator? b = Co.Run(Ticks("b", 4));
        IEnumerator? single = Co.Run(a.Wait());
        IEnumerator? both = Co.Run(new List<IEnumerator?> { a, b }.Wait());
        // A null routine gives nothing to wait for, so this waiter ends inside Co.Run.
        IEnumerator? none = Co.Run(((IEnumerator?)null).Wait());
        Assert.False(Co.IsRun(none));

        // Routine a ends in the third pass and b in the fifth, so after four steps only the waiter
        // for both is left, and after seven that one has ended too.
        _host.Step(4);
        Assert.False(Co.IsRun(single));
        Assert.True(Co.IsRun(both));
        _host.Step(3);
        Assert.False(Co.IsRun(both));
    }

    [Fact]
    public void Run_of_a_list_starts_them_all_when_first_stepped_and_waits_for_all()
    {
        var list = new List<IEnumerator?> { Ticks("a", 1), null, Ticks("b", 3) };
        // Given a list, Co.Run only makes a routine; the elements start when that routine is
        // itself run. The null element is passed over.
        IEnumerator all = Co.Run(list);
        Assert.Empty(_log);  // not started yet

        IEnumerator? handle = Co.Run(all);

        Assert.Equal(new[] { "a0", "b0" }, _log);
        _host.Step(3);  // b takes its last step in the fourth pass
        Assert.True(Co.IsRun(handle));
        _host.Step();
        Assert.False(Co.IsRun(handle));
    }

    [Fact]
    public void Run_of_an_array_starts_every_element_in_order_at_once()
    {
        IEnumerator?[] array = { Ticks("a", 1), Ticks("b", 1) };

        // Unlike the list form, the array form starts the elements itself and hands back the same
        // array, which can then be given to IsRuns.
        Assert.Same(array, Co.Run(array));

        Assert.Equal(new[] { "a0", "b0" }, _log);
        Assert.True(Co.IsRuns(array));
    }

    [Fact]
    public void RunWithWait_starts_in_the_frame_queue_and_waits()
    {
        IEnumerator routine = Ticks("a", 2);
        IEnumerator? waiter = Co.Run(Co.RunWithWait(routine, CoroutineManager.eType.Physics));

        Assert.Equal(new[] { "a0" }, _log);
        // The routine is found in the frame queue although Physics was passed, so the argument
        // does not choose the queue it starts in.
        Assert.True(Co.manager.IsRun(routine, CoroutineManager.eType.Frame));
        _host.Step(4);
        Assert.False(Co.IsRun(waiter));

        IEnumerator?[] array = { Ticks("x", 1), Ticks("y", 2) };
        IEnumerator? waiter2 = Co.Run(array.RunWithWaitAll());
        // Starting logs x0 and y0, the first pass skips both, the second logs y1 and the third
        // yend, so the waiter outlasts two steps but not three.
        _host.Step(2);
        Assert.True(Co.IsRun(waiter2));
        _host.Step();
        Assert.False(Co.IsRun(waiter2));
    }

    [Fact]
    public void CoDelegate_Run_starts_every_routine_at_once_and_waits_for_all()
    {
        var delegates = new CoDelegate();
        delegates += () => Ticks("a", 1);
        delegates += () => Ticks("b", 3);
        // Kept in a variable because removal needs an equal delegate, and a second lambda with the
        // same text need not be one.
        RoutineDelegate removed = () => Ticks("removed", 1);
        delegates += removed;
        delegates -= removed;

        IEnumerator? handle = Co.Run(delegates.Run());

        Assert.Equal(new[] { "a0", "b0" }, _log);
        _host.Step(3);  // b takes its last step in the fourth pass
        Assert.True(Co.IsRun(handle));
        _host.Step();
        Assert.False(Co.IsRun(handle));
    }

    [Fact]
    public void CoDelegate_RunOrder_makes_each_routine_when_the_previous_one_finished()
    {
        var delegates = new CoDelegate();
        delegates += () => { _log.Add("make a"); return Ticks("a", 1); };
        delegates += () => { _log.Add("make b"); return Ticks("b", 1); };

        IEnumerator? handle = Co.Run(delegates.RunOrder());

        // Only the first maker has been called. In the full log below, make b comes after aend, so
        // a maker is not called before its turn.
        Assert.Equal(new[] { "make a", "a0" }, _log);
        _host.Step(10);
        Assert.Equal(new[] { "make a", "a0", "aend", "make b", "b0", "bend" }, _log);
        Assert.False(Co.IsRun(handle));
    }

    [Fact]
    public void The_deputy_runs_routines_on_the_engine_runner_of_its_own_component()
    {
        RoutineRunner.Handle handle = CoroutineDeputy.instance.Run(Ticks("d", 2));

        Assert.Equal("CoroutineDeputy", CoroutineDeputy.instance.Name);
        Assert.NotNull(CoroutineDeputy.instance.GetComponent<RoutineRunner>());
        // Two ticks need three advances; Run makes the first, and these two steps make the others.
        _host.Step(2);
        Assert.Equal(new[] { "d0", "d1", "dend" }, _log);
        Assert.False(handle.IsRunning);
    }
}

/// <summary>
/// Lets a test call the wait on an array as a method of that array.
/// </summary>
static class ArrayWaitTestExtension
{
    /// <summary>
    /// The array is passed on whole, so a single waiter covers its routines together.
    /// </summary>
    public static IEnumerator RunWithWaitAll(this IEnumerator?[] routines) => Co.RunWithWait(routines);
}
