using System.Diagnostics;

namespace Cleave.Desktop.Tests;

/// <summary>Runs the built game executable (copied beside the tests) with arguments and collects what it prints.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game with the environment changed by <paramref name="environment"/> first.</summary>
    public static Result Run(TimeSpan timeout, Action<IDictionary<string, string?>>? environment, params string[] args) =>
        RunIn(AppContext.BaseDirectory, timeout, environment, args);

    /// <summary>Runs the game copied into <paramref name="folder"/> (<see cref="CopyGame"/>).</summary>
    public static Result RunIn(string folder, TimeSpan timeout, params string[] args) => RunIn(folder, timeout, null, args);

    /// <summary>
    /// Copies the game (its assemblies, native libraries and assets) into <paramref name="folder"/>,
    /// so that a test may break its content without touching the copy the other tests run; answers the folder.
    /// </summary>
    public static string CopyGame(string folder)
    {
        string from = AppContext.BaseDirectory;
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            string name = Path.GetFileName(file);
            bool game = relative.StartsWith("assets", StringComparison.Ordinal) || relative.StartsWith("runtimes", StringComparison.Ordinal)
                || name.StartsWith("Cleave.", StringComparison.Ordinal) && !name.StartsWith("Cleave.Desktop.Tests", StringComparison.Ordinal)
                || name is "Jitter2.dll" or "Raylib-cs.dll";
            if (!game) continue;
            string to = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return folder;
    }

    public static Result RunIn(string folder, TimeSpan timeout, Action<IDictionary<string, string?>>? environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        environment?.Invoke(start.Environment);
        start.ArgumentList.Add(Path.Combine(folder, "Cleave.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}
