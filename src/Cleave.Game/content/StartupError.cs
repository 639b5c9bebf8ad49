using Cleave.Engine;

/// <summary>
/// Why the game cannot go on: content that is missing or cannot be decoded. A report during
/// start-up stops the loading sequence; one made later, while a stage is loaded
/// (<see cref="ReportInPlay"/>), stops play where it is. Every report goes to the console at once,
/// and the first is shown on screen by <see cref="StartupErrorScreen"/>; while there is one, the
/// save is not written. Reports belong to the world they were made in, so a new world (a new run,
/// a new test) starts clean.
/// </summary>
public static class StartupError
{
    /// <summary>The reports of one world.</summary>
    internal sealed class ReportStore
    {
        public readonly List<string> messages = new();
        public bool in_play;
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

    /// <summary>Whether the first report came after start-up, from content a stage needed.</summary>
    public static bool IsInPlay => Messages.Count > 0 && WorldState<ReportStore>.Current.in_play;

    /// <summary>Records a failure, writes it to the console and puts it on screen (<see cref="StartupErrorScreen"/>).</summary>
    public static void Report(string message)
    {
        Messages.Add(message);
        Log.Error("start-up stopped: " + message);
        if (Messages.Count == 1) StartupErrorScreen.ShowLater();
        Reported?.Invoke(message);
    }

    /// <summary>
    /// Records a failure of content met after start-up (a stage's layout, a template it places):
    /// the routines stop where they are, so that nothing plays on without the stage, the console
    /// gets the line and the error screen shows it.
    /// </summary>
    public static void ReportInPlay(string message)
    {
        if (Messages.Count == 0) WorldState<ReportStore>.Current.in_play = true;
        Messages.Add(message);
        Log.Error("play stopped: " + message);
        if (CoroutineManager.IsAvailable()) CoroutineManager.instance.isPause = true;
        if (Messages.Count == 1) StartupErrorScreen.ShowLater();
        Reported?.Invoke(message);
    }
}
