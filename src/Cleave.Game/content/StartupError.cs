using Cleave.Engine;

/// <summary>
/// Why start-up cannot go on: content that is missing or cannot be decoded. The first report
/// stops the loading sequence; every report goes to the console at once, and the first is shown
/// on screen by <see cref="StartupErrorScreen"/>. Reports belong to the world they were made in, so a
/// new world (a new run, a new test) starts clean.
/// </summary>
public static class StartupError
{
    /// <summary>The reports of one world.</summary>
    internal sealed class ReportStore
    {
        public readonly List<string> messages = new();
    }

    /// <summary>Raised with each report (on the main thread).</summary>
    public static event Action<string>? Reported;

    // The reports live in the world (WorldState): the current world's.
    static List<string> Messages => WorldState<ReportStore>.Current.messages;

    /// <summary>Whether start-up has failed.</summary>
    public static bool HasError => Messages.Count > 0;

    /// <summary>The first report (the one that stopped start-up), or null.</summary>
    public static string? Message => Messages.Count > 0 ? Messages[0] : null;

    /// <summary>Every report, in order.</summary>
    public static IReadOnlyList<string> All => Messages;

    /// <summary>Records a failure, writes it to the console and puts it on screen (<see cref="StartupErrorScreen"/>).</summary>
    public static void Report(string message)
    {
        Messages.Add(message);
        Log.Error("start-up stopped: " + message);
        if (Messages.Count == 1) StartupErrorScreen.ShowLater();
        Reported?.Invoke(message);
    }
}
