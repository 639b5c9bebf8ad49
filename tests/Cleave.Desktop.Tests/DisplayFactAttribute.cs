namespace Cleave.Desktop.Tests;

/// <summary>A test that needs an X display (the test script starts a virtual one); skipped where there is none at all.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (run through scripts/test.sh, which starts a virtual X server)";
    }
}
