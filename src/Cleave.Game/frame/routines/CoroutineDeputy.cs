using System.Collections;
using Cleave.Engine;

/// <summary>Hands a routine to the engine's per-component runner, on the deputy's own component.</summary>
public sealed class CoroutineDeputy : SingletonComponent<CoroutineDeputy>
{
    /// <summary>Runs the routine on the deputy's runner; answers the runner's handle.</summary>
    public RoutineRunner.Handle Run(IEnumerator routine) => this.StartRoutine(routine);
}
