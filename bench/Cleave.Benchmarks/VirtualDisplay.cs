using System.Diagnostics;
using System.Globalization;

namespace Cleave.Benchmarks;

/// <summary>
/// An X display for the window benchmarks: a virtual X server (Xvfb) of its own, large enough for
/// the windows measured and started for the benchmark's run, so that the games measured are its
/// direct children (their CPU time can be read) and nothing else draws on it. Where Xvfb is
/// missing, the display the benchmark was started on (DISPLAY) serves instead.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    const int FIRST_NUMBER = 90;
    const int LAST_NUMBER = 199;
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    readonly Process? _server;

    VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display's name, for DISPLAY (":93").</summary>
    public string Name { get; }

    /// <summary>A display with a screen of at least <paramref name="width"/> × <paramref name="height"/>, or null (with the reason) when there is none.</summary>
    public static VirtualDisplay? Open(int width, int height, out string? failure)
    {
        failure = null;
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            string? existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
            failure = "no X display and no Xvfb";
            return null;
        }
        for (int n = FIRST_NUMBER; n <= LAST_NUMBER; n++)
        {
            // A server of another user of the machine holds its number with these files.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { $":{n}", "-screen", "0", FormattableString.Invariant($"{width}x{height}x24"), "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            Process server = Process.Start(start)!;
            _ = server.StandardOutput.ReadToEndAsync();
            _ = server.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < StartTimeout && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(100);   // the socket exists a moment before the server answers on it
                return new VirtualDisplay(":" + n.ToString(CultureInfo.InvariantCulture), server);
            }
            // Another server took the number meanwhile: the next one.
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        failure = "no free display number for Xvfb";
        return null;
    }

    /// <summary>A process start of <paramref name="file"/> that opens its windows on this display.</summary>
    public ProcessStartInfo Start(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
