using Raylib_cs;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// A render texture of any pixel size that the game image is drawn into (an
/// <see cref="ImageTarget"/> covering the whole texture): the screenshot draws into one of the
/// reference size.
/// </summary>
internal sealed class RenderSurface : ImageTarget
{
    RenderTexture2D _target;

    public RenderSurface(int referenceWidth, int referenceHeight) : base(referenceWidth, referenceHeight)
    {
    }

    public RenderTexture2D Target => _target;

    /// <summary>Makes the surface <paramref name="width"/> × <paramref name="height"/> pixels (at least 1 × 1); a new size drops what it held.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        Width = width;
        Height = height;
    }

    protected override void Bind() => Raylib.BeginTextureMode(_target);

    protected override void Unbind() => Raylib.EndTextureMode();

    public override void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        Width = Height = 0;
    }
}
