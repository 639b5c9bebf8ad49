/*
 * Checks that CoroutineDeputy runs a routine through a RoutineRunner on its own object and that
 * the returned handle reports its end.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Game.Tests.frame;

/// <summary>The deputy hands routines to the engine's per-component runner on its own manager object.</summary>
public sealed class CoroutineDeputyTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Needs one advance more than it has ticks: 2 ticks take three, logging d0, d1 and dend. With
    /// one advance per step, Run itself must make the first.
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

    [Fact]
    public void The_deputy_runs_routines_on_its_own_component()
    {
        RoutineRunner.Handle handle = CoroutineDeputy.instance.Run(Ticks("d", 2));

        Assert.Equal("CoroutineDeputy", CoroutineDeputy.instance.Name);
        Assert.NotNull(CoroutineDeputy.instance.GetComponent<RoutineRunner>());
        _host.Step(2);
        Assert.Equal(new[] { "d0", "d1", "dend" }, _log);
        Assert.False(handle.IsRunning);
    }
}
