namespace Cleave.Engine;

/// <summary>
/// Developer-facing messages (content errors, missing fonts). Game rules never log; the host
/// decides where messages go. The default sink writes to the standard error stream.
/// </summary>
public static class Log
{
    public static Action<string> Sink { get; set; } = message => Console.Error.WriteLine(message);

    public static void Info(string message) => Sink(message);
    public static void Warn(string message) => Sink("warning: " + message);
    public static void Error(string message) => Sink("error: " + message);
}
