using System.Numerics;
using Raylib_cs;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// A render target of any pixel size that the game image is drawn into at that size: the 3D
/// passes fill its pixels, and everything 2D (the interface layers, the vignette) is laid out in
/// the reference space (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>, the world's
/// screen) and mapped onto its pixels by the projection <see cref="Begin"/> sets. So the image has
/// the same layout at every size, and a surface costs in proportion to its pixels. The window
/// draws into one the size of the image in the window; the screenshot into one of the reference size.
/// </summary>
internal sealed class RenderSurface : IDisposable
{
    RenderTexture2D _target;

    public RenderSurface(int referenceWidth, int referenceHeight)
    {
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
    }

    public int ReferenceWidth { get; }
    public int ReferenceHeight { get; }

    /// <summary>Pixels across and down; 0 until the first <see cref="Resize"/>.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Surface pixels per reference pixel, across and down.</summary>
    public Vector2 Scale => new((float)Width / ReferenceWidth, (float)Height / ReferenceHeight);

    public RenderTexture2D Target => _target;

    /// <summary>Makes the surface <paramref name="width"/> × <paramref name="height"/> pixels (at least 1 × 1); a new size drops what it held.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        // Shown pixel for pixel: no filtering between neighbours.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
    }

    /// <summary>Starts drawing into the surface, with the 2D projection over the reference space (origin top left, y down).</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, ReferenceWidth, ReferenceHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>
    /// The pixels of the surface that a reference rectangle covers (top-left origin on both sides),
    /// whole pixels, for scissor boxes. Edges round to the nearest pixel boundary, so boxes that
    /// share an edge in the reference space share it on the surface too.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ToPixels(float x, float y, float width, float height, Vector2 scale)
    {
        int x0 = (int)MathF.Round(x * scale.X), y0 = (int)MathF.Round(y * scale.Y);
        int x1 = (int)MathF.Round((x + width) * scale.X), y1 = (int)MathF.Round((y + height) * scale.Y);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Width = Height = 0;
    }
}
