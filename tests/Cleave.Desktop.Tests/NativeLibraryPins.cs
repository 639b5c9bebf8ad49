using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cleave.Desktop.Tests;

/// <summary>
/// Keeps the system's OpenGL and sound libraries loaded for the whole test process. Tests here open
/// and close raylib windows and sound devices on thread-pool threads, and closing them unloads
/// those libraries. The test host was seen to crash now and then with a pool thread jumping into
/// code no longer mapped, which is what a thread's exit clean-up registered by an unloaded library
/// does. Loaded once more here and never released, these libraries stay mapped.
/// </summary>
internal static class NativeLibraryPins
{
    static readonly string[] Libraries =
    {
        "libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libGLdispatch.so.0", "libglapi.so.0",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "libasound.so.2",
    };

    [ModuleInitializer]
    internal static void Pin()
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (string name in Libraries) NativeLibrary.TryLoad(name, out _);
    }
}
