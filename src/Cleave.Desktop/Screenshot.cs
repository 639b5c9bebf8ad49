using Raylib_cs;

namespace Cleave.Desktop;

/// <summary>Saves the game image as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Writes the render target to <paramref name="path"/>; answers false (with a message) when it cannot.</summary>
    public static bool Save(RenderTexture2D target, string path)
    {
        // Draws still batched would be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL keeps the bottom row first; image files start at the top.
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) Console.Error.WriteLine($"could not write the screenshot to {full}");
        return ok;
    }
}
