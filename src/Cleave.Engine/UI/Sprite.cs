using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

/// <summary>
/// A rectangle of a texture drawn by an <see cref="Image"/>: its <see cref="Rect"/> in texture
/// pixels (origin bottom left), a pivot (0..1) and a border for sliced drawing in pixels
/// (x = left, y = bottom, z = right, w = top). An asset: instantiation shares it.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite over the whole of <paramref name="texture"/>, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), default, name ?? texture.Name);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string name = "Sprite") =>
        new(texture, rect, pivot, border, name);

    public string Name { get; set; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }

    /// <summary>The sprite's rectangle in texture coordinates (0..1, v up).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => $"Sprite {Name}";
}

/// <summary>A named set of sprites looked up by name (the game keeps its atlases in the resource pack).</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _byName = new();
    readonly List<Sprite> _sprites = new();

    public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        if (sprites is not null)
            foreach (Sprite s in sprites) Add(s);
    }

    public string Name { get; set; }
    public int SpriteCount => _sprites.Count;
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Adds a sprite; a later sprite of the same name replaces the earlier one in look-ups.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites.Add(sprite);
        _byName[sprite.Name] = sprite;
    }

    /// <summary>The sprite named <paramref name="name"/>, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    public override string ToString() => $"SpriteAtlas {Name} ({_sprites.Count} sprites)";
}
