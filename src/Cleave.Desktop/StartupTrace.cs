using System.Diagnostics;
using System.Globalization;

namespace Cleave.Desktop;

/// <summary>
/// The developer's look at the cold start-up (<c>--startup-trace</c>): one line for the boot and
/// one per frame until the title takes input, each with its wall-clock time, the methods the JIT
/// compiled meanwhile and the garbage collections of each generation so far.
/// </summary>
sealed class StartupTrace
{
    readonly TextWriter _out;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly Stopwatch _total = Stopwatch.StartNew();
    long _jit_methods = System.Runtime.JitInfo.GetCompiledMethodCount();

    public StartupTrace(TextWriter output) => _out = output;

    /// <summary>Writes the line of the boot (from the trace's creation to now).</summary>
    public void Boot() => _Line("boot");

    /// <summary>Writes the line of frame <paramref name="index"/>; answers true when <paramref name="title_ready"/> ended the trace.</summary>
    public bool Frame(int index, bool title_ready)
    {
        _Line("frame " + index.ToString(CultureInfo.InvariantCulture));
        if (!title_ready) return false;
        _out.WriteLine(FormattableString.Invariant(
            $"startup trace: title ready after {_total.Elapsed.TotalMilliseconds:0.0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms of JIT time, {GC.GetTotalAllocatedBytes() / (1024 * 1024)} MB allocated"));
        return true;
    }

    void _Line(string what)
    {
        double ms = _clock.Elapsed.TotalMilliseconds;
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount();
        _out.WriteLine(FormattableString.Invariant(
            $"startup trace: {what}: {ms:0.0} ms, jit +{jit - _jit_methods}, gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
        _jit_methods = jit;
        _clock.Restart();
    }
}
