/*
 * Checks routines that a behaviour starts with StartRoutine and that the host advances by one step
 * a frame. The test framework makes a new instance of the class for each test, so the host and the
 * log start fresh and Dispose ends the host. Ticks is the usual routine: it logs a numbered entry
 * before each yield and an end entry after the last.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Scene;

/// <summary>The per-component routine runner: its routines live as long as their component.</summary>
public sealed class RoutineRunnerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    sealed class Owner : Behaviour { }

    IEnumerator Ticks(string name, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            _log.Add(name + i);
            yield return null;
        }
        _log.Add(name + "end");
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_then_one_step_a_frame_with_nesting()
    {
        var owner = new SceneObject("owner").AddComponent<Owner>();
        IEnumerator Outer()
        {
            _log.Add("o0");
            yield return Ticks("n", 1);
            _log.Add("o1");
        }

        RoutineRunner.Handle handle = owner.StartRoutine(Outer());

        // StartRoutine runs the outer routine up to its yield and enters the nested one at once,
        // before any frame.
        Assert.Equal(new[] { "o0", "n0" }, _log);
        _host.Step();
        // When the nested routine ends, the outer one goes on in the same frame; nesting costs no
        // extra frame.
        Assert.Equal(new[] { "o0", "n0", "nend", "o1" }, _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_given_engine_operation_is_waited_for()
    {
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var operation = new AsyncOperation();
        IEnumerator Waiter()
        {
            yield return operation;
            _log.Add("done");
        }
        RoutineRunner.Handle handle = owner.StartRoutine(Waiter());
        _host.Step(3);
        Assert.True(handle.IsRunning);

        operation.Complete();
        // Completing the operation doesn't resume the routine by itself; the next frame does.
        _host.Step();

        Assert.Equal(new[] { "done" }, _log);
    }

    [Theory]
    [InlineData("destroy owner component")]
    [InlineData("destroy object")]
    [InlineData("deactivate object")]
    [InlineData("stop handle")]
    public void The_routines_end_with_their_owner(string how)
    {
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<Owner>();
        // 100 ticks are far more than the frames stepped here, so the routine can't have finished
        // on its own.
        RoutineRunner.Handle handle = owner.StartRoutine(Ticks("t", 100));
        _host.Step(2);

        switch (how)
        {
            case "destroy owner component": SceneObject.Destroy(owner); break;
            case "destroy object": SceneObject.Destroy(obj); break;
            case "deactivate object": obj.SetActive(false); break;
            default: owner.StopRoutine(handle); break;
        }
        // Destroy takes effect at the frame end, so this frame is let through before the log is
        // counted. After it, no case may add another entry.
        _host.Step();
        int steps = _log.Count;
        _host.Step(3);

        Assert.False(handle.IsRunning);
        Assert.Equal(steps, _log.Count);
    }
}
