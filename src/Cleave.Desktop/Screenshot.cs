using Raylib_cs;

namespace Cleave.Desktop;

/// <summary>Saves the game image, or the window, as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Writes the render target to <paramref name="path"/>; answers false (with a message) when it cannot.</summary>
    public static bool Save(RenderTexture2D target, string path)
    {
        // Draws still batched would be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL keeps the bottom row first; image files start at the top.
        Raylib.ImageFlipVertical(ref img);
        return Export(img, path);
    }

    /// <summary>Writes what the window shows now to <paramref name="path"/>. Call while drawing the window, before EndDrawing.</summary>
    public static bool SaveWindow(string path)
    {
        Rlgl.DrawRenderBatchActive();
        return Export(Raylib.LoadImageFromScreen(), path);
    }

    static bool Export(Image img, string path)
    {
        // A picture of the screen is opaque: the alpha that translucent layers leave in a render target is not part of it.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) Console.Error.WriteLine($"could not write the screenshot to {full}");
        return ok;
    }
}
