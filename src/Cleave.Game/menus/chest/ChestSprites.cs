using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using static SpritePainter;

/// <summary>
/// The chest room's pictures, drawn by code: a wooden treasure chest closed ("chest_closed") and
/// open with gold inside ("chest_open"), the same chest in two parts for the opening animation
/// (the body with its gold, "chest_base", and the lid, "chest_lid", which laid over each other
/// give the closed chest), a pile of coins for a coin prize ("chest_coins") and a four-pointed
/// sparkle ("chest_sparkle"). Pixels are made once per process.
/// </summary>
public static class ChestSprites
{
    public const string CLOSED = "chest_closed";
    public const string OPEN = "chest_open";
    public const string BASE = "chest_base";
    public const string LID = "chest_lid";
    public const string COINS = "chest_coins";
    public const string SPARKLE = "chest_sparkle";
    const int SIZE = 256; // pixels of every picture: the boxes are shown about this large

    static readonly Lazy<Sprite[]> _sprites = new(Build);

    public static IReadOnlyList<Sprite> All => _sprites.Value;

    public static Sprite Get(string name) => _sprites.Value.First(s => s.Name == name);

    /// <summary>Registers every picture with <paramref name="assets"/>.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (Sprite sprite in _sprites.Value) assets.Add(sprite.Name, sprite);
    }

    static Sprite[] Build()
    {
        (string name, Action<SpritePainter> paint)[] pictures =
        [
            (CLOSED, c => { Shadow(c); Body(c); Lid(c); }),
            (OPEN, c => { Glow(c); Shadow(c); OpenLid(c); Gold(c); Body(c); }),
            (BASE, c => { Shadow(c); Gold(c); Body(c); }),
            (LID, Lid),
            (COINS, CoinPile),
            (SPARKLE, c => c.Paint(p => Sparkle(p, CENTRE, 122f), Color.White)),
        ];
        return PaintAll(SIZE, pictures);
    }

    static readonly Vector2 CENTRE = new(SIZE / 2f);

    // A four-pointed glint: points on the axes, <paramref name="radius"/> from the centre, with
    // deeply curved sides between them (an approximate distance, good for edges).
    static float Sparkle(Vector2 p, Vector2 centre, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) / radius;
        return (MathF.Sqrt(q.X) + MathF.Sqrt(q.Y) - 1f) * radius * 0.25f;
    }
    static Color Hex(string hex) => Color.FromHex(hex);

    static readonly Color OUTLINE = Hex("#4A2511");
    static readonly Color GOLD_DARK = Hex("#D3901C");
    static readonly Color GOLD = Hex("#FFC83D");
    static readonly Color GOLD_LIGHT = Hex("#FFE58A");
    const float STRAP_LEFT = 70f, STRAP_RIGHT = 186f, STRAP_HALF = 11f; // the two iron-gold straps, pixels

    // The chest's front: x 30 … 226, y 36 … 142.
    static float BodyShape(Vector2 p) => Box(p, new Vector2(128f, 89f), new Vector2(98f, 53f), 14f);

    // The closed lid: a band over the body and a rounded top above it.
    static float LidShape(Vector2 p)
    {
        float band = Box(p, new Vector2(128f, 158f), new Vector2(102f, 22f), 8f);
        float dome = MathF.Max(Ellipse(p, new Vector2(128f, 174f), new Vector2(102f, 50f)), 174f - p.Y);
        return MathF.Min(band, dome);
    }

    static float Straps(Vector2 p) => MathF.Min(
        MathF.Abs(p.X - STRAP_LEFT) - STRAP_HALF,
        MathF.Abs(p.X - STRAP_RIGHT) - STRAP_HALF);

    static void Shadow(SpritePainter c) =>
        c.Paint(p => Ellipse(p, new Vector2(128f, 30f), new Vector2(112f, 16f)), Color.Black.WithAlpha(0.28f));

    static void Body(SpritePainter c)
    {
        c.Paint(p => BodyShape(p) - 6f, OUTLINE);
        c.Paint(BodyShape, p => Color.Lerp(Hex("#7E4220"), Hex("#B5652E"), (p.Y - 36f) / 106f));
        // Planks: two darker seams across the front.
        foreach (float y in new[] { 72f, 107f })
            c.Paint(p => MathF.Max(Segment(p, new Vector2(30f, y), new Vector2(226f, y), 2.5f), BodyShape(p)), Hex("#5E3013").WithAlpha(0.8f));
        c.Paint(p => MathF.Max(Straps(p), BodyShape(p)), p => Color.Lerp(GOLD_DARK, GOLD, (p.Y - 36f) / 106f));
        foreach (float x in new[] { STRAP_LEFT, STRAP_RIGHT })
            foreach (float y in new[] { 52f, 124f })
                c.Paint(p => Circle(p, new Vector2(x, y), 4.5f), Hex("#9A6410"));
        // The lock: a gold plate with a keyhole in the middle of the front.
        c.Paint(p => Box(p, new Vector2(128f, 108f), new Vector2(26f, 30f), 9f), OUTLINE);
        c.Paint(p => Box(p, new Vector2(128f, 108f), new Vector2(21f, 25f), 7f), p => Color.Lerp(GOLD_DARK, GOLD_LIGHT, (p.Y - 83f) / 50f));
        c.Paint(p => MathF.Min(Circle(p, new Vector2(128f, 114f), 7f),
            Triangle(p, new Vector2(121f, 94f), new Vector2(135f, 94f), new Vector2(128f, 114f))), Hex("#3A1A08"));
    }

    static void Lid(SpritePainter c)
    {
        c.Paint(p => LidShape(p) - 6f, OUTLINE);
        c.Paint(LidShape, p => Color.Lerp(Hex("#9A5226"), Hex("#D27C3C"), (p.Y - 136f) / 88f));
        c.Paint(p => MathF.Max(Ellipse(p, new Vector2(120f, 206f), new Vector2(70f, 9f)), LidShape(p)), Color.White.WithAlpha(0.2f));
        c.Paint(p => MathF.Max(Straps(p), LidShape(p)), p => Color.Lerp(GOLD_DARK, GOLD, (p.Y - 136f) / 88f));
        // The gold rim along the lid's lower edge and the hasp that hangs from it.
        c.Paint(p => Box(p, new Vector2(128f, 142f), new Vector2(104f, 9f), 4f), p => Color.Lerp(GOLD_DARK, GOLD_LIGHT, (p.Y - 133f) / 18f));
        c.Paint(p => Box(p, new Vector2(128f, 146f), new Vector2(14f, 14f), 5f), OUTLINE);
        c.Paint(p => Box(p, new Vector2(128f, 146f), new Vector2(10f, 10f), 4f), GOLD);
    }

    // The open lid, seen from inside behind the body.
    static void OpenLid(SpritePainter c)
    {
        float Shape(Vector2 p) => Box(p, new Vector2(128f, 184f), new Vector2(94f, 46f), 12f);
        c.Paint(p => Shape(p) - 6f, OUTLINE);
        c.Paint(Shape, p => Color.Lerp(Hex("#4A2410"), Hex("#7A3C1A"), (p.Y - 138f) / 92f));
        c.Paint(p => Box(p, new Vector2(128f, 224f), new Vector2(96f, 8f), 4f), GOLD);
        c.Paint(p => MathF.Max(Straps(p), Shape(p)), Hex("#B27818"));
    }

    // Gold heaped in the open body: a mound over the front's top edge, coins on it.
    static void Gold(SpritePainter c)
    {
        c.Paint(p => Ellipse(p, new Vector2(128f, 142f), new Vector2(92f, 24f)), p => Color.Lerp(GOLD_DARK, GOLD, (p.Y - 118f) / 48f));
        foreach (var (x, y, r) in new[] { (92f, 152f, 13f), (128f, 158f, 14f), (164f, 151f, 13f), (110f, 146f, 11f), (148f, 146f, 11f) })
        {
            c.Paint(p => Circle(p, new Vector2(x, y), r), GOLD_DARK);
            c.Paint(p => Circle(p, new Vector2(x, y + 1.5f), r - 3f), GOLD_LIGHT);
        }
        c.Paint(p => Sparkle(p, new Vector2(150f, 174f), 18f), Color.White.WithAlpha(0.9f));
    }

    // A warm light rising out of the open chest.
    static void Glow(SpritePainter c)
    {
        var centre = new Vector2(128f, 168f);
        c.Paint(p => Circle(p, centre, 124f), p =>
        {
            float t = Math.Clamp(1f - Vector2.Distance(p, centre) / 124f, 0f, 1f);
            return GOLD_LIGHT.WithAlpha(t * t * 0.85f);
        });
    }

    // Three stacks of coins, the middle one in front.
    static void CoinPile(SpritePainter c)
    {
        c.Paint(p => Ellipse(p, new Vector2(128f, 40f), new Vector2(112f, 16f)), Color.Black.WithAlpha(0.25f));
        foreach (var (x, base_y, count) in new[] { (84f, 78f, 3), (172f, 78f, 4), (128f, 48f, 4) })
            for (int i = 0; i < count; i++)
                Coin(c, new Vector2(x, base_y + i * 18f));
        c.Paint(p => Sparkle(p, new Vector2(178f, 170f), 26f), Color.White);
        c.Paint(p => Sparkle(p, new Vector2(70f, 138f), 16f), Color.White.WithAlpha(0.85f));
    }

    // One coin lying flat: its edge below, its face on top.
    static void Coin(SpritePainter c, Vector2 top)
    {
        var radii = new Vector2(46f, 17f);
        float Edge(Vector2 p) => MathF.Min(Box(p, top - new Vector2(0f, 6f), new Vector2(radii.X, 6f)), Ellipse(p, top - new Vector2(0f, 12f), radii));
        c.Paint(p => MathF.Min(Edge(p), Ellipse(p, top, radii)) - 3f, Hex("#8A5A0C"));
        c.Paint(Edge, GOLD_DARK);
        c.Paint(p => Ellipse(p, top, radii), GOLD);
        c.Paint(p => Ellipse(p, top, radii - new Vector2(12f, 5f)), GOLD_LIGHT);
        c.Paint(p => MathF.Abs(p.X - top.X) / 2.4f + MathF.Abs(p.Y - top.Y) - 6f, GOLD_DARK);
    }
}
