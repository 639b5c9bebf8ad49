/*
 * Runs random slicing cases on several threads and turns the outcome into totals and an exit code.
 * Main reads the options and starts the workers, which draw case numbers from one shared counter
 * until enough cuts are made. Each number is turned into a seed, the seed into a case, and the
 * case is run by the worker's own SliceRun. Counters are shared through Interlocked, while the
 * failure texts and the tally by mesh are guarded by locks. The totals are read only after every
 * worker has been joined.
 */
using System.Diagnostics;
using System.Globalization;

namespace Cleave.Slicer.Tests.Property;

/// <summary>
/// The slicing property at length, as a command:
/// <c>dotnet run -c Release --project tests/Cleave.Slicer.Tests -- --cuts 1000000</c>. Runs random
/// cases on every core until that many cuts are made, prints progress, the first failing cases
/// (as C# to paste into a fixed test) and the totals; with <c>--admesh K</c> also writes the
/// pieces of every K-th case's first cut as STL and has admesh check them. Exits with 1 when any
/// cut failed.
/// </summary>
public static class LongRun
{
    /// <summary>
    /// One limit for slicing failures and admesh failures together, since both go into the same
    /// list.
    /// </summary>
    const int SHOWN_FAILURES = 5;
    const int PROGRESS_SECONDS = 15;

    /// <summary>The seed of case <paramref name="index"/> of a run (the same on every machine and every run).</summary>
    public static int CaseSeed(int seed, long index) => unchecked((int)(seed * 2654435761L + index * 40503L + (index >> 16)));

    /// <summary>
    /// Returns 0 when nothing failed, 1 when a case or an admesh check failed, and 2 when an option
    /// is unknown or admesh is asked for but not found.
    /// </summary>
    public static int Main(string[] args)
    {
        long cuts = 1_000_000;
        int seed = 1, threads = Environment.ProcessorCount, maxDetail = 100, admeshEvery = 0;
        // Options are read as name and value pairs, hence the step of two; a value that is not a
        // number throws from Parse.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--cuts": cuts = long.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--threads": threads = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--max-detail": maxDetail = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--admesh": admeshEvery = int.Parse(value, CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("options: --cuts N --seed S --threads T --max-detail D --admesh K");
                    return 2;
            }
        }
        if (admeshEvery > 0 && Admesh.Path() is null)
        {
            Console.Error.WriteLine("admesh is not installed (apt-get install admesh)");
            return 2;
        }

        Console.WriteLine($"slicing property: {cuts} cuts, seed {seed}, {threads} threads, detail up to {maxDetail}");
        // The process id keeps runs going on at the same time out of each other's files.
        string stlDir = Path.Combine(Path.GetTempPath(), "cleave-slicer-admesh-" + Environment.ProcessId);
        if (admeshEvery > 0) Directory.CreateDirectory(stlDir);
        // The case counter starts at -1 because Increment returns the new value: the first case
        // gets index 0, and the total is the counter plus 1.
        long made = 0, refused = 0, misses = 0, failedCuts = 0, caseCount = -1, admeshChecked = 0, admeshFailed = 0;
        // Indexed by the enum's numeric value, so SliceFault must keep its values running from 0
        // without gaps.
        var faults = new long[Enum.GetValues<SliceFault>().Length];
        var byShape = new Dictionary<string, long>();
        var shown = new List<string>();
        var clock = Stopwatch.StartNew();
        // The callback runs on a pool thread while the workers are counting, so it reads the
        // counters through Interlocked.
        using var progress = new Timer(_ => Console.WriteLine(FormattableString.Invariant(
            $"  {Interlocked.Read(ref made)} cuts, {Interlocked.Read(ref failedCuts)} failed, {clock.Elapsed.TotalSeconds:0} s")),
            null, TimeSpan.FromSeconds(PROGRESS_SECONDS), TimeSpan.FromSeconds(PROGRESS_SECONDS));

        var workers = new Thread[threads];
        for (int w = 0; w < threads; w++)
        {
            workers[w] = new Thread(() =>
            {
                var run = new SliceRun();
                // Tested only between cases, so the total can pass the target: every worker
                // already inside a case finishes its whole chain.
                while (Interlocked.Read(ref made) < cuts)
                {
                    long index = Interlocked.Increment(ref caseCount);
                    // The case depends only on the seed, the index and maxDetail, so the thread
                    // count does not change what case 42 is.
                    var c = SliceCase.Random(new Random(CaseSeed(seed, index)), maxDetail);
                    bool export = admeshEvery > 0 && index % admeshEvery == 0;
                    // Set anew for each case because the SliceRun is reused: null drops the
                    // previous case's callback, which would write under the old index.
                    run.OnPieces = export ? (step, front, back) =>
                    {
                        if (step != 0) return;
                        foreach (var (piece, side) in new[] { (front, "front"), (back, "back") })
                        {
                            string path = Path.Combine(stlDir, $"case{index}_{side}.stl");
                            Admesh.WriteStl(piece, path);
                            List<string> problems = Admesh.Problems(path);
                            Interlocked.Increment(ref admeshChecked);
                            if (problems.Count > 0)
                            {
                                Interlocked.Increment(ref admeshFailed);
                                lock (shown) if (shown.Count < SHOWN_FAILURES) shown.Add($"admesh, {side} piece of the first cut of\n{c}\n{string.Join(", ", problems)}");
                            }
                            else File.Delete(path);
                        }
                    } : null;
                    SliceRunResult r = run.Run(c);
                    Interlocked.Add(ref made, r.Cuts);
                    Interlocked.Add(ref refused, r.Refused);
                    Interlocked.Add(ref misses, r.Misses);
                    if (!r.Failed) continue;
                    // Goes up by one per failing case, however many faults that case reported.
                    Interlocked.Increment(ref failedCuts);
                    // Distinct makes a case count once per kind of fault: two open edges and one
                    // folded cap add 1 to each kind.
                    foreach (SliceFault f in r.Faults.Select(f => f.fault).Distinct()) Interlocked.Increment(ref faults[(int)f]);
                    // Game models are tallied by their own name, chosen by the variant modulo the
                    // list length (with 4 models, variant 10 is entry 2); other shapes by their
                    // kind.
                    string shape = c.Shape == ShapeKind.Model ? SliceShapes.GameModels[c.Variant % SliceShapes.GameModels.Length] : c.Shape.ToString();
                    lock (byShape) byShape[shape] = byShape.GetValueOrDefault(shape) + 1;
                    // The count is tested inside the lock, so two threads cannot both take the
                    // last place.
                    lock (shown) if (shown.Count < SHOWN_FAILURES) shown.Add(r.Describe(c));
                }
            }) { IsBackground = true };
            workers[w].Start();
        }
        // After the joins no worker writes any more, so the code below reads counters and
        // collections without locks.
        foreach (Thread t in workers) t.Join();
        clock.Stop();

        foreach (string s in shown) Console.WriteLine("\n" + s);
        Console.WriteLine();
        foreach (SliceFault f in Enum.GetValues<SliceFault>())
            if (faults[(int)f] > 0) Console.WriteLine($"  {f}: {faults[(int)f]}");
        if (byShape.Count > 0) Console.WriteLine("  failed cases by mesh: " + string.Join(", ", byShape.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        Console.WriteLine(FormattableString.Invariant(
            $"cuts: {made}, failures: {failedCuts}, refused: {refused}, missed the mesh: {misses}, cases: {caseCount + 1}, time: {clock.Elapsed.TotalSeconds:0.0} s"));
        if (admeshEvery > 0) Console.WriteLine($"admesh: {admeshChecked} pieces checked, {admeshFailed} with faults");
        // Admesh failures are not part of failedCuts, so both counters must be zero for success.
        return failedCuts == 0 && admeshFailed == 0 ? 0 : 1;
    }
}
