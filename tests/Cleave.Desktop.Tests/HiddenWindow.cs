using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cleave.Desktop.Tests;

/// <summary>
/// A hidden raylib window in the test process, for tests that draw with the real renderer or
/// painter into render targets and read the pixels back. Each step of the set-up is checked (the
/// window, its GL context, each target's framebuffer, each read-back), so a platform that failed
/// to give one is reported as a failed set-up with its reason, never judged as a picture of
/// nothing. Disposing unloads the targets and closes the window.
/// </summary>
internal sealed class HiddenWindow : IDisposable
{
    readonly List<RenderTexture2D> _targets = new();

    HiddenWindow() { }

    /// <summary>Opens the window (its size matters little: the tests draw into targets); throws when raylib could not.</summary>
    public static HiddenWindow Open(string title, int width = 540, int height = 960)
    {
        // raylib goes on after a failed start of its window system, and crashes the process on its
        // first GL call when no window opened before; so the display is asked first, and the
        // connection stays open until the window is, so that the X server is never left without
        // clients (and resetting) between the question and the window.
        X11 connection;
        try
        {
            connection = new X11();
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"set-up failed: no hidden window can be opened: {e.Message}", e);
        }
        using (connection)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            lock (StartLog) StartLog.Clear();
            unsafe
            {
                Raylib.SetTraceLogCallback(&KeepStartLog);
                try
                {
                    Raylib.InitWindow(width, height, title);
                }
                finally
                {
                    Raylib.SetTraceLogCallback(null);   // raylib's own printing again
                }
            }
        }
        // A failed start leaves raylib without a GL context: every later GL call would do nothing
        // and every read-back would be zeros.
        if (!Raylib.IsWindowReady())
        {
            string said;
            lock (StartLog) said = string.Join(" | ", StartLog);
            throw new InvalidOperationException($"set-up failed: raylib could not open its hidden window on the display {Environment.GetEnvironmentVariable("DISPLAY")}; it said: {said}");
        }
        return new HiddenWindow();
    }

    // What raylib logs while the window starts: the reason, when it fails.
    static readonly List<string> StartLog = new();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void KeepStartLog(int level, sbyte* text, sbyte* args)
    {
        string line = Logging.GetLogMessage((nint)text, (nint)args);
        Console.Error.WriteLine(line);   // raylib prints its warnings too; only warnings get here
        lock (StartLog) StartLog.Add(line);
    }

    /// <summary>A render target of the given size, its framebuffer complete; unloaded with the window.</summary>
    public RenderTexture2D Target(int width, int height)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target))
            throw new InvalidOperationException($"set-up failed: no {width} × {height} render target (framebuffer {target.Id}, colour texture {target.Texture.Id}, depth {target.Depth.Id})");
        _targets.Add(target);
        if (!Rlgl.FramebufferComplete(target.Id))
            throw new InvalidOperationException($"set-up failed: the {width} × {height} render target's framebuffer is not complete");
        return target;
    }

    /// <summary>The target's pixels as raylib reads them (the bottom row first); the caller unloads the image.</summary>
    public static Image ReadBack(RenderTexture2D target)
    {
        Image shot = Raylib.LoadImageFromTexture(target.Texture);
        unsafe
        {
            if (shot.Data == null || shot.Width != target.Texture.Width || shot.Height != target.Texture.Height)
            {
                Raylib.UnloadImage(shot);
                throw new InvalidOperationException($"set-up failed: the {target.Texture.Width} × {target.Texture.Height} render target could not be read back");
            }
        }
        return shot;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D target in _targets) Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }
}
