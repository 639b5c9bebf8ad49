using System.Diagnostics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Benchmarks;

/// <summary>
/// Quick figures of the boss's closing blast, the busiest moment of a boss stage: the whole game
/// headless on the first boss stage, played by the built-in player until the boss falls, then every
/// frame of the closing timed while the pieces are blown apart and fall (the frozen slash effects
/// resume meanwhile): the main-thread milliseconds of a frame (mean, median and the worst), the
/// bytes a frame allocates, the frames of the blast and the pieces flying at once. The best of a
/// few rounds counts (a fresh process runs its first rounds on quickly compiled code).
/// </summary>
public sealed class BossBlastQuickBenchmark : IQuickBenchmark
{
    const int ROUNDS = 3;
    const int BOSS_STAGE_INDEX = 5;
    const int MAX_FRAMES = 240 * 60;

    public void Run(Action<string, double, string> report)
    {
        Blast best = new(double.MaxValue, 0, 0, 0, 0, 0);
        for (int round = 0; round < ROUNDS; round++)
        {
            Blast b = Measure();
            if (b.MeanMs < best.MeanMs) best = b;
        }
        report("boss_blast_frame_ms_mean", best.MeanMs, "ms");
        report("boss_blast_frame_ms_median", best.MedianMs, "ms");
        report("boss_blast_frame_ms_max", best.MaxMs, "ms");
        report("boss_blast_frame_bytes", best.Bytes, "B");
        report("boss_blast_frames", best.Frames, "frames");
        report("boss_blast_pieces_flying", best.Pieces, "pieces");
    }

    readonly record struct Blast(double MeanMs, double MedianMs, double MaxMs, double Bytes, int Frames, int Pieces);

    static Blast Measure()
    {
        string data = Path.Combine(Path.GetTempPath(), "cleave-bench-boss-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = data;
        try
        {
            using var host = new HeadlessHost(1080, 1920, 11);
            GameBoot.Start(host.World);
            StageDirectStart start = StageDirectStart.Create(BOSS_STAGE_INDEX, true);
            AutoPlayer player = AutoPlayer.Create();
            EnemyBoss? boss = null;
            for (int f = 0; f < MAX_FRAMES && boss is not { isDead: true }; f++)
            {
                Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));
                host.World.Step(host.FrameTime);
                if (StartupError.HasError) throw new InvalidOperationException(StartupError.Message);
                boss ??= (start.currentStage as StageBoss)?.enemyBoss;
            }
            if (boss is not { isDead: true }) throw new InvalidOperationException("the boss did not fall");
            // Its work done, the built-in player leaves: what is timed is the game's own.
            SceneObject.Destroy(player.SceneObject);

            var frames = new List<double>();
            long bytes = 0;
            int flying = 0;
            bool started = false;
            for (int f = 0; f < MAX_FRAMES; f++)
            {
                int now = FlyingPieces();
                if (!started && now > 0) started = true;
                if (started && now == 0 && frames.Count > 0) break;
                flying = Math.Max(flying, now);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                host.World.Step(host.FrameTime);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                if (!started) continue;
                frames.Add(ms);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (frames.Count == 0) throw new InvalidOperationException("no piece was blown apart");
            var sorted = frames.OrderBy(x => x).ToList();
            return new Blast(frames.Average(), sorted[sorted.Count / 2], sorted[^1], bytes / (double)frames.Count, frames.Count, flying);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Pieces of the boss with a body of their own: blown apart and not yet gone.
    static int FlyingPieces() =>
        SceneObject.FindAll<EnemyBoss>().Count(p => p.isDefeatObj && p.IsAlive && p.GetComponent<Rigidbody>() is not null);
}
