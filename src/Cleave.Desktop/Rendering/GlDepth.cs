using System.Runtime.InteropServices;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, which rlgl cannot do on its own (it clears colour and depth
/// together). Calls glClear of the system's OpenGL library, in the context raylib made current.
/// Where that library cannot be found, nothing is cleared and a camera drawn over another shares
/// its depth.
/// </summary>
internal static unsafe class GlDepth
{
    const uint GL_DEPTH_BUFFER_BIT = 0x00000100;

    static readonly delegate* unmanaged<uint, void> _glClear = Load();

    public static bool Available => _glClear != null;

    public static void Clear()
    {
        if (_glClear != null) _glClear(GL_DEPTH_BUFFER_BIT);
    }

    static delegate* unmanaged<uint, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, "glClear", out IntPtr f))
                return (delegate* unmanaged<uint, void>)f;
        return null;
    }
}
