using System.Runtime.CompilerServices;

namespace Cleave.Desktop.Tests;

/// <summary>
/// Holds one connection to the test run's X display (DISPLAY) for the whole test process. A
/// virtual X server started without <c>-noreset</c> (as <c>xvfb-run</c> starts it) resets itself
/// each time its last client leaves, and a client that connects during the reset is refused. Tests
/// here open and close windows one after another (hidden raylib windows in this process, the game
/// in processes of its own), so each closing left the server empty and the next window's start,
/// at the moment the server was resetting, failed now and then: the more so the more loaded the
/// machine, as the reset then takes longer. With this connection open the server is never empty
/// while the tests run.
/// </summary>
internal static class DisplayHold
{
    static X11? _connection;

    [ModuleInitializer]
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            _connection = new X11();
        }
        catch (InvalidOperationException e)
        {
            // Not fatal here: tests that need the display report it themselves when they start.
            Console.Error.WriteLine($"could not hold the X display open: {e.Message}");
        }
    }
}
