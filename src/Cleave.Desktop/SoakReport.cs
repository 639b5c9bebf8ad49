using System.Diagnostics;
using System.Globalization;
using Cleave.Engine;

namespace Cleave.Desktop;

/// <summary>
/// The soak run (<c>--autoplay --soak N</c>): counts the stages the built-in player finishes and,
/// after every hundred and at the end, prints the managed memory left after a full collection, the
/// process's working set, the scene objects alive in the world (templates and pooled objects
/// included) and the routines alive in the scheduler, so that a long run shows whether any of
/// them grows from stage to stage.
/// </summary>
internal sealed class SoakReport(int stages, AutoPlayer player, TextWriter output)
{
    public const int EVERY = 100; // stages between two reports

    int _reported;

    /// <summary>Reports what is due; answers whether the run has played its stages.</summary>
    public bool Frame(GameWorld world)
    {
        int played = player.clearedCount + player.lostCount;
        while (_reported + EVERY <= Math.Min(played, stages)) Report(world, _reported += EVERY);
        if (played < stages) return false;
        if (_reported < stages) Report(world, _reported = stages);
        return true;
    }

    void Report(GameWorld world, int played)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long working = Process.GetCurrentProcess().WorkingSet64;
        int routines = CoroutineManager.IsAvailable() ? CoroutineManager.instance.liveCount : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {played} stages ({player.clearedCount} cleared, {player.lostCount} lost), managed memory {managed / 1048576.0:0.0} MiB, working set {working / 1048576.0:0.0} MiB, live objects {LiveObjects(world)}, routines {routines}"));
    }

    static int LiveObjects(GameWorld world)
    {
        int count = 0;
        foreach (Scene scene in world.Scenes)
            foreach (SceneObject root in scene.RootObjects) count += Count(root.Transform);
        return count;
    }

    static int Count(Transform node)
    {
        int count = 1;
        for (int i = 0; i < node.ChildCount; i++) count += Count(node.GetChild(i));
        return count;
    }
}
