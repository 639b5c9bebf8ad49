using Raylib_cs;
using EngineTexture = Cleave.Engine.Rendering.Texture2D;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their version changes,
/// dropped when unused for a while. Filtered textures get mipmaps and trilinear filtering.
/// The scene pass and the interface painter each keep one.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const int EVICT_AFTER_FRAMES = 300;

    sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public int LastUsedFrame;
    }

    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> _evict = new();

    public TextureCache()
    {
        Image white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>A 1 × 1 white texture for untextured materials.</summary>
    public Raylib_cs.Texture2D White { get; }

    public unsafe Raylib_cs.Texture2D Get(EngineTexture? texture, int frame)
    {
        if (texture is null) return White;
        if (!_entries.TryGetValue(texture, out Entry? e))
        {
            e = new Entry { Version = texture.Version - 1 };
            _entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            bool point = texture.FilterMode == Cleave.Engine.Rendering.FilterMode.Point;
            // Sprites and textures are mostly drawn smaller than they were painted (the window is
            // smaller than the reference screen): filtered ones go up with their smaller copies,
            // which keep their edges smooth there.
            byte[] pixels = point ? texture.Pixels : MipChain.Build(texture.Pixels, texture.Width, texture.Height);
            fixed (byte* p = pixels)
            {
                var img = new Image
                {
                    Data = p, Width = texture.Width, Height = texture.Height,
                    Mipmaps = point ? 1 : MipChain.Levels(texture.Width, texture.Height),
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // Rows go up bottom first, so uv (0, 0) is the bottom-left texel as in the engine.
                e.Texture = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(e.Texture, point ? TextureFilter.Point : TextureFilter.Trilinear);
            Raylib.SetTextureWrap(e.Texture, texture.WrapMode == Cleave.Engine.Rendering.TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Version = texture.Version;
        }
        e.LastUsedFrame = frame;
        return e.Texture;
    }

    public void Sweep(int frame)
    {
        _evict.Clear();
        foreach (var (t, e) in _entries)
            if (frame - e.LastUsedFrame > EVICT_AFTER_FRAMES) _evict.Add(t);
        foreach (EngineTexture t in _evict)
        {
            Raylib.UnloadTexture(_entries[t].Texture);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        Raylib.UnloadTexture(White);
    }
}
