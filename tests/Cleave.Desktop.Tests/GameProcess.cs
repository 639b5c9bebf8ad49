using System.Diagnostics;

namespace Cleave.Desktop.Tests;

/// <summary>Runs the built game executable (copied beside the tests) with arguments and collects what it prints.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game with the environment changed by <paramref name="environment"/> first.</summary>
    public static Result Run(TimeSpan timeout, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        environment?.Invoke(start.Environment);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cleave.dll"));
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
