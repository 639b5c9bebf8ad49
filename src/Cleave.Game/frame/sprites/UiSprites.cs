// frame/sprites/: the interface sprites drawn by code.

using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;

/// <summary>
/// The interface's own sprites, drawn by code: rounded panels and buttons (nine-sliced), discs,
/// a star and its outline, a coin, a key, a soft glow, a stripe pattern and a fade band. They are registered by name with
/// a world's asset registry, so scene and template files can use them ({"asset": "ui_round"}), and
/// gathered in the atlas "UI" that the resource pack holds. Pixels are made once per process.
/// </summary>
public static class UiSprites
{
    public const string ATLAS_NAME = "UI";
    public const string ROUND = "ui_round";           // 96 × 96, corner radius 40, nine-slice border 44
    public const string ROUND_SMALL = "ui_round_small"; // 48 × 48, corner radius 16, border 20
    public const string CIRCLE = "ui_circle";         // 128 × 128 disc
    public const string RING = "ui_ring";             // 128 × 128 ring, 12 px wide
    public const string STAR = "ui_star";             // 128 × 128 five-pointed star
    public const string STAR_OUTLINE = "ui_star_outline"; // 128 × 128 the same star's outline, 12 px wide
    public const string COIN = "ui_coin";             // 128 × 128 gold coin
    public const string KEY = "ui_key";               // 128 × 128 upright key: ring bow on top, two teeth
    public const string GLOW = "ui_glow";             // 128 × 128 soft radial glow
    public const string STRIPES = "ui_stripes";       // 64 × 64 diagonal stripes (repeat)
    public const string BAND = "ui_band";             // 4 × 64 vertical fade, opaque in the middle
    public const string EDGE = "ui_edge";             // 64 × 4 horizontal fade, opaque at the left
    public const string WHITE = "ui_white";           // 4 × 4 plain white
    public const string OUTLINE = "ui_outline";       // 96 × 96 rounded frame, 8 px wide, corner radius 40, nine-slice border 44 (the keyboard's focus ring)
    public const string GEAR = "ui_gear";             // 128 × 128 gear wheel with eight teeth and a hole (the settings button)
    public const string PAUSE = "ui_pause";           // 128 × 128 two upright bars (the pause sign)
    public const string SPLAT = "ui_splat";           // 128 × 128 a splat of paint: a blob, drops round it, two runs down (tinted by its image)

    static readonly Lazy<Sprite[]> _sprites = new(Build);

    /// <summary>Every sprite, in a stable order.</summary>
    public static IReadOnlyList<Sprite> All => _sprites.Value;

    public static Sprite Get(string name) => _sprites.Value.First(s => s.Name == name);

    /// <summary>Registers every sprite and the atlas with <paramref name="assets"/>.</summary>
    public static SpriteAtlas Register(AssetRegistry assets)
    {
        var atlas = new SpriteAtlas(ATLAS_NAME, _sprites.Value);
        foreach (Sprite sprite in _sprites.Value) assets.Add(sprite.Name, sprite);
        assets.Add(ATLAS_NAME, atlas);
        TitleSprites.Register(assets); // the title's badges and stat icons, which the resource scene's title uses
        return atlas;
    }

    static Sprite[] Build()
    {
        Func<Sprite>[] pictures =
        [
            () => Sliced(ROUND, 96, 40f, 44),
            () => Sliced(ROUND_SMALL, 48, 16f, 20),
            () => Shape(CIRCLE, 128, p => Coverage(Vector2.Distance(p, new Vector2(64)) - 62f)),
            () => Shape(RING, 128, p =>
            {
                float d = Vector2.Distance(p, new Vector2(64));
                return MathF.Min(Coverage(d - 62f), Coverage(50f - d));
            }),
            () => Shape(STAR, 128, p => Coverage(StarDistance(p - new Vector2(64), 60f, 26f))),
            () => Shape(STAR_OUTLINE, 128, p =>
            {
                float d = StarDistance(p - new Vector2(64), 60f, 26f);
                return MathF.Min(Coverage(d), Coverage(-12f - d));
            }),
            Coin,
            () => Shape(KEY, 128, p => Coverage(KeyDistance(p))),
            () => Shape(GLOW, 128, p =>
            {
                float t = Math.Clamp(1f - Vector2.Distance(p, new Vector2(64)) / 64f, 0f, 1f);
                return t * t * (3f - 2f * t);
            }),
            Stripes,
            Band,
            () => Sprite.Create(Fill(EDGE, 64, 4, p =>
            {
                float t = 1f - p.X / 64f;
                return new Color(1f, 1f, 1f, t * t);
            }), EDGE),
            () => Plain(WHITE, 4),
            () => Sliced(OUTLINE, 96, 40f, 44, 8f),
            () => Shape(GEAR, 128, p => Coverage(GearDistance(p - new Vector2(64)))),
            () => Shape(PAUSE, 128, p => Coverage(MathF.Min(
                BoxDistance(p, new Vector2(44f, 64f), new Vector2(12f, 40f)) - 4f,
                BoxDistance(p, new Vector2(84f, 64f), new Vector2(12f, 40f)) - 4f))),
            () => Shape(SPLAT, 128, p => Coverage(SplatDistance(p))),
        ];
        // Each picture is a pure function of its pixels, so they are painted side by side (the
        // start-up's asset look-ups wait for them); the order stays the list's.
        var sprites = new Sprite[pictures.Length];
        Parallel.For(0, pictures.Length, i => sprites[i] = pictures[i]());
        return sprites;
    }

    // Anti-aliased coverage of a signed distance (negative inside), in pixels.
    static float Coverage(float signed_distance) => Math.Clamp(0.5f - signed_distance, 0f, 1f);

    // A rounded square, filled, or only its frame of `line` pixels when line > 0.
    static Sprite Sliced(string name, int size, float radius, int border, float line = 0f)
    {
        Texture2D texture = Fill(name, size, size, p =>
        {
            // Distance to a rounded square inset by half a pixel.
            Vector2 q = Vector2.Abs(p - new Vector2(size / 2f)) - new Vector2(size / 2f - radius - 1f);
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            float alpha = Coverage(outside);
            if (line > 0f) alpha = MathF.Min(alpha, Coverage(-line - outside));
            return new Color(1f, 1f, 1f, alpha);
        });
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), new Vector4(border), name);
    }

    static Sprite Shape(string name, int size, Func<Vector2, float> alpha) =>
        Sprite.Create(Fill(name, size, size, p => new Color(1f, 1f, 1f, alpha(p))), name);

    static Sprite Plain(string name, int size) => Sprite.Create(Fill(name, size, size, _ => Color.White), name);

    static Sprite Coin()
    {
        var centre = new Vector2(64);
        var rim = new Color(0.85f, 0.55f, 0.1f, 1f);
        var face = new Color(1f, 0.82f, 0.25f, 1f);
        var shine = new Color(1f, 0.95f, 0.7f, 1f);
        return Sprite.Create(Fill(COIN, 128, 128, p =>
        {
            float d = Vector2.Distance(p, centre);
            Color c = d > 50f ? rim : face;
            // A light crescent at the upper left of the face.
            if (d < 44f && Vector2.Distance(p, centre + new Vector2(-12f, 14f)) > 36f && p.X < 64f && p.Y > 64f) c = shine;
            // The stamped mark: a diamond in the middle.
            if (MathF.Abs(p.X - 64f) + MathF.Abs(p.Y - 64f) < 18f) c = rim;
            return c.WithAlpha(Coverage(d - 62f));
        }), COIN);
    }

    static Sprite Stripes()
    {
        Texture2D texture = Fill(STRIPES, 64, 64, p =>
        {
            float phase = ((p.X + p.Y) % 32f) / 32f;
            float a = phase < 0.5f ? 1f : 0f;
            return new Color(1f, 1f, 1f, a);
        });
        texture.WrapMode = TextureWrapMode.Repeat;
        return Sprite.Create(texture, STRIPES);
    }

    static Sprite Band() => Sprite.Create(Fill(BAND, 4, 64, p =>
    {
        float t = MathF.Abs(p.Y - 32f) / 32f;
        return new Color(1f, 1f, 1f, 1f - t * t);
    }), BAND);

    // Signed distance (near enough) to a splat of paint: a lumpy blob in the middle, drops thrown
    // round it and two runs of paint down from its lower edge.
    static float SplatDistance(Vector2 p)
    {
        Vector2 d = p - new Vector2(64f, 68f);
        float angle = MathF.Atan2(d.Y, d.X);
        float blob = d.Length() - (34f + 5f * MathF.Sin(angle * 5f) + 3f * MathF.Sin(angle * 9f + 1f));
        float drops = float.MaxValue;
        foreach ((float x, float y, float r) in new[] { (18f, 96f, 7f), (104f, 108f, 6f), (112f, 62f, 8f), (30f, 30f, 5f), (96f, 24f, 4f), (58f, 118f, 4f) })
            drops = MathF.Min(drops, Vector2.Distance(p, new Vector2(x, y)) - r);
        float runs = MathF.Min(
            MathF.Min(BoxDistance(p, new Vector2(50f, 26f), new Vector2(5f, 14f)), Vector2.Distance(p, new Vector2(50f, 12f)) - 7f),
            MathF.Min(BoxDistance(p, new Vector2(78f, 32f), new Vector2(4f, 8f)), Vector2.Distance(p, new Vector2(78f, 23f)) - 6f));
        return MathF.Min(blob, MathF.Min(drops, runs));
    }

    // Signed distance to an upright key: a ring bow at the top, a shaft down the middle and two
    // teeth to the right of its lower end.
    static float KeyDistance(Vector2 p)
    {
        float ring = Vector2.Distance(p, new Vector2(64f, 90f));
        float bow = MathF.Max(ring - 30f, 13f - ring);
        float shaft = BoxDistance(p, new Vector2(64f, 40f), new Vector2(8f, 30f));
        float tooth_low = BoxDistance(p, new Vector2(82f, 20f), new Vector2(12f, 7f));
        float tooth_high = BoxDistance(p, new Vector2(79f, 40f), new Vector2(9f, 6f));
        return MathF.Min(MathF.Min(bow, shaft), MathF.Min(tooth_low, tooth_high));
    }

    // Signed distance (near enough) to a gear wheel about the origin: eight flat-topped teeth
    // reaching 58 pixels out from a wheel of 44, with a hole of 18 in the middle.
    static float GearDistance(Vector2 p)
    {
        const int TEETH = 8;
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        // Within a tooth's sector, how far from its middle (0 at the middle, 0.5 half way to the next).
        float sector = angle / (2f * MathF.PI) * TEETH;
        float from_middle = MathF.Abs(sector - MathF.Round(sector));
        float tooth = Math.Clamp((0.3f - from_middle) / 0.06f, 0f, 1f);
        float rim = 44f + 14f * tooth;
        return MathF.Max(r - rim, 18f - r);
    }

    // Signed distance to an axis-aligned box given by its centre and half size.
    static float BoxDistance(Vector2 p, Vector2 centre, Vector2 half)
    {
        Vector2 q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    // Signed distance to a five-pointed star of outer radius r_out and inner radius r_in, pointing up.
    static float StarDistance(Vector2 p, float r_out, float r_in)
    {
        const int POINTS = 5;
        float best = float.MaxValue;
        bool inside = false;
        var corners = new Vector2[POINTS * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / POINTS;
            float r = i % 2 == 0 ? r_out : r_in;
            corners[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            Vector2 a = corners[j], b = corners[i];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    // Pixel centres are at (x + 0.5, y + 0.5); rows bottom first.
    static Texture2D Fill(string name, int width, int height, Func<Vector2, Color> colour)
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, colour(new Vector2(x + 0.5f, y + 0.5f)));
        texture.Apply();
        return texture;
    }
}
