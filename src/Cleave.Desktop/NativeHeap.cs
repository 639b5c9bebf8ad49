using System.Runtime.InteropServices;

namespace Cleave.Desktop;

/// <summary>
/// How the C library's heap treats memory freed by native code. The software OpenGL driver
/// allocates its per-frame buffers (transformed vertices, binned triangles) afresh every frame and
/// frees them at its end; by default glibc hands the top of its heap back to the system then, so
/// that every frame faults the same pages in again, zeroed by the kernel. That cost about a
/// quarter of a busy frame. Kept, the memory is reused from frame to frame.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt parameters (malloc.h).
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;
    const int TRIM_THRESHOLD = 256 << 20;  // bytes free at the heap's top before any goes back
    const int MMAP_THRESHOLD = 32 << 20;   // bytes: smaller blocks come from the heap (glibc's largest setting)

    /// <summary>Keeps freed native memory for reuse (glibc on Linux; elsewhere nothing changes).</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(M_MMAP_THRESHOLD, MMAP_THRESHOLD);
            mallopt(M_TRIM_THRESHOLD, TRIM_THRESHOLD);
        }
        catch (DllNotFoundException)
        {
            // Not glibc: its own heap's ways stay.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
