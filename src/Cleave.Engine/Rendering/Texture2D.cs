namespace Cleave.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>What a texture answers for coordinates outside 0..1.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA image with 8 bits per channel, held on the CPU. Row 0 is the bottom row, so that uv
/// (0, 0) is the bottom-left texel as on the GPU. Edits through <see cref="SetPixel"/> or the
/// <see cref="Pixels"/> array become visible after <see cref="Apply"/>, which grows
/// <see cref="Version"/> so the host uploads the texture again. A texture is an asset: instantiation
/// shares it.
/// </summary>
public sealed class Texture2D
{
    /// <summary>A blank texture of the given size (transparent black).</summary>
    public Texture2D(int width, int height, string name = "Texture")
        : this(width, height, new byte[checked(width * height * 4)], name) { }

    /// <summary>A texture over <paramref name="rgba"/> (width × height × 4 bytes, bottom row first); the array is kept, not copied.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width} × {height} pixels");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the bottom.</summary>
    public byte[] Pixels { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows with every <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>A 1 × 1 opaque white texture of the given name.</summary>
    public static Texture2D CreateWhite(string name = "White")
    {
        var t = new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 }, name);
        return t;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width} × {Height}");
        return (y * Width + x) * 4;
    }

    static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    public override string ToString() => $"Texture2D {Name} ({Width} × {Height})";
}
