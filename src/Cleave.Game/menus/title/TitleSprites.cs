using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;

/// <summary>
/// The title's pictures, drawn by code in their own colours (the stage strip recolours its badges
/// to white or grey, so the colours live in the pixels): the boss badge, the bonus badge lit and
/// unlit, and one icon per stat. Also the title's camera pose, registered as the asset
/// "TitleCameraSettings". Pixels are made once per process.
/// </summary>
public static class TitleSprites
{
    public const string BOSS = "title_boss";
    public const string BONUS = "title_bonus";
    public const string BONUS_OFF = "title_bonus_off";
    public const string HEALTH = "stat_health";
    public const string POWER = "stat_power";
    public const string GAUGE = "stat_gauge";
    public const string REACTION = "stat_reaction";
    public const string OFFLINE = "stat_offline";
    public const string CAMERA_SETTINGS = "TitleCameraSettings";
    const int SIZE = 128;

    static readonly Lazy<Sprite[]> _sprites = new(Build);

    public static IReadOnlyList<Sprite> All => _sprites.Value;

    public static Sprite Get(string name) => _sprites.Value.First(s => s.Name == name);

    /// <summary>Registers the pictures and the title's camera pose with <paramref name="assets"/>.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (Sprite sprite in _sprites.Value) assets.Add(sprite.Name, sprite);
        assets.Add(CAMERA_SETTINGS, TitleCamera());
    }

    /// <summary>
    /// The rig stands on the player's camera point at the start of a stage (the start point at the
    /// origin, the camera point 1.5 m above it), facing down the path. The title shows the end of
    /// the rig's "in" pass, the character seen from the front; the move into first person then
    /// ends exactly where the stage's camera rides, so a stage started from the title plays with
    /// the same camera as one started directly.
    /// </summary>
    public static CameraSettings TitleCamera() => new()
    {
        LookAtPoint = new ParamPlacement { Pos = new Vector3(0f, 1.5f, 0f), Rot = Vector3.Zero },
    };

    static Sprite[] Build()
    {
        (string name, Func<Vector2, Color> colour)[] pictures =
        [
            (BOSS, Boss),
            (BONUS, Bonus),
            (BONUS_OFF, p => Grey(Bonus(p))),
            (HEALTH, Heart),
            (POWER, Sword),
            (GAUGE, Bolt),
            (REACTION, Stopwatch),
            (OFFLINE, Moon),
        ];
        // The pictures are pure functions of the pixel, so they are painted side by side (the
        // start-up waits for them); the order stays the list's.
        var sprites = new Sprite[pictures.Length];
        Parallel.For(0, pictures.Length, i => sprites[i] = Paint(pictures[i].name, pictures[i].colour));
        return sprites;
    }

    // ---- pictures: each answers the colour of a pixel centre, layer over layer ----

    static readonly Vector2 C = new(64f);

    static Color Boss(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, new Color(0.45f, 0.05f, 0.1f, 1f), Circle(p, C, 62f));
        c = Over(c, new Color(0.9f, 0.18f, 0.22f, 1f), Circle(p, C, 55f));
        c = Over(c, new Color(1f, 0.38f, 0.36f, 1f), Circle(p, C + new Vector2(-8f, 10f), 40f) * Circle(p, C, 55f));
        var bone = new Color(1f, 0.97f, 0.92f, 1f);
        // horns
        c = Over(c, bone, Polygon(p, new(38f, 78f), new(26f, 106f), new(50f, 88f)));
        c = Over(c, bone, Polygon(p, new(90f, 78f), new(78f, 88f), new(102f, 106f)));
        // skull: cranium and jaw
        c = Over(c, bone, MathF.Max(Circle(p, new(64f, 70f), 27f), Box(p, new(64f, 46f), new(16f, 11f), 5f)));
        var hole = new Color(0.4f, 0.03f, 0.08f, 1f);
        c = Over(c, hole, Circle(p, new(53f, 68f), 8f));
        c = Over(c, hole, Circle(p, new(75f, 68f), 8f));
        c = Over(c, hole, Polygon(p, new(64f, 60f), new(60f, 52f), new(68f, 52f)));
        for (int i = -1; i <= 1; i++)
            c = Over(c, hole, Segment(p, new(64f + i * 7f, 36f), new(64f + i * 7f, 44f), 1.6f));
        return c;
    }

    static Color Bonus(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, new Color(0.75f, 0.45f, 0.05f, 1f), Circle(p, C, 62f));
        c = Over(c, new Color(1f, 0.78f, 0.2f, 1f), Circle(p, C, 55f));
        c = Over(c, new Color(1f, 0.9f, 0.5f, 1f), Circle(p, C + new Vector2(-10f, 12f), 36f) * Circle(p, C, 55f));
        var box = new Color(0.62f, 0.25f, 0.85f, 1f);
        var lid = new Color(0.72f, 0.35f, 0.95f, 1f);
        var ribbon = new Color(1f, 0.35f, 0.45f, 1f);
        c = Over(c, box, Box(p, new(64f, 50f), new(25f, 19f), 4f));
        c = Over(c, lid, Box(p, new(64f, 74f), new(30f, 8f), 3f));
        c = Over(c, ribbon, Box(p, new(64f, 56f), new(5f, 27f), 1f));
        c = Over(c, ribbon, Polygon(p, new(64f, 82f), new(44f, 98f), new(46f, 82f)));
        c = Over(c, ribbon, Polygon(p, new(64f, 82f), new(82f, 82f), new(84f, 98f)));
        c = Over(c, ribbon, Circle(p, new(64f, 83f), 5f));
        return c;
    }

    static Color Heart(Vector2 p)
    {
        Color c = Clear;
        float heart = MathF.Max(MathF.Max(Circle(p, new(44f, 78f), 27f), Circle(p, new(84f, 78f), 27f)),
            Polygon(p, new(20f, 70f), new(64f, 14f), new(108f, 70f), new(64f, 80f)));
        c = Over(c, new Color(0.7f, 0.08f, 0.18f, 1f), heart);
        float inner = MathF.Max(MathF.Max(Circle(p, new(44f, 78f), 21f), Circle(p, new(84f, 78f), 21f)),
            Polygon(p, new(27f, 70f), new(64f, 24f), new(101f, 70f), new(64f, 82f)));
        c = Over(c, new Color(1f, 0.27f, 0.36f, 1f), inner);
        c = Over(c, new Color(1f, 0.75f, 0.78f, 1f), Circle(p, new(42f, 84f), 8f));
        return c;
    }

    static Color Sword(Vector2 p)
    {
        Color c = Clear;
        var steel = new Color(0.86f, 0.92f, 1f, 1f);
        var edge = new Color(0.35f, 0.45f, 0.6f, 1f);
        c = Over(c, edge, Polygon(p, new(40f, 52f), new(52f, 40f), new(112f, 100f), new(114f, 114f), new(100f, 112f)));
        c = Over(c, steel, Polygon(p, new(44f, 52f), new(52f, 44f), new(109f, 101f), new(110f, 110f), new(101f, 109f)));
        var gold = new Color(1f, 0.72f, 0.15f, 1f);
        c = Over(c, new Color(0.7f, 0.42f, 0.05f, 1f), Segment(p, new(26f, 58f), new(58f, 26f), 8f));
        c = Over(c, gold, Segment(p, new(28f, 56f), new(56f, 28f), 5.5f));
        c = Over(c, new Color(0.45f, 0.25f, 0.15f, 1f), Segment(p, new(38f, 38f), new(22f, 22f), 6f));
        c = Over(c, gold, Circle(p, new(18f, 18f), 8f));
        return c;
    }

    static Color Bolt(Vector2 p)
    {
        Color c = Clear;
        Vector2[] outer = [new(72f, 124f), new(26f, 58f), new(58f, 58f), new(46f, 4f), new(102f, 76f), new(68f, 76f)];
        c = Over(c, new Color(0.85f, 0.45f, 0.05f, 1f), Polygon(p, outer));
        Vector2[] inner = [new(68f, 110f), new(36f, 64f), new(66f, 64f), new(56f, 22f), new(92f, 70f), new(60f, 70f)];
        c = Over(c, new Color(1f, 0.88f, 0.2f, 1f), Polygon(p, inner));
        return c;
    }

    static Color Stopwatch(Vector2 p)
    {
        Color c = Clear;
        var green = new Color(0.15f, 0.62f, 0.35f, 1f);
        c = Over(c, green, Box(p, new(64f, 114f), new(12f, 8f), 3f));
        c = Over(c, green, Segment(p, new(98f, 98f), new(106f, 106f), 6f));
        c = Over(c, green, Circle(p, new(64f, 58f), 52f));
        c = Over(c, new Color(0.95f, 1f, 0.96f, 1f), Circle(p, new(64f, 58f), 42f));
        c = Over(c, new Color(0.55f, 0.9f, 0.65f, 1f), MathF.Min(Circle(p, new(64f, 58f), 42f), Wedge(p, new(64f, 58f), 0f, 2.2f)));
        var hand = new Color(0.1f, 0.3f, 0.2f, 1f);
        c = Over(c, hand, Segment(p, new(64f, 58f), new(64f, 90f), 3.5f));
        c = Over(c, hand, Segment(p, new(64f, 58f), new(84f, 46f), 3.5f));
        c = Over(c, hand, Circle(p, new(64f, 58f), 6f));
        return c;
    }

    static Color Moon(Vector2 p)
    {
        Color c = Clear;
        float moon = MathF.Min(Circle(p, new(58f, 66f), 50f), 1f - Circle(p, new(82f, 82f), 42f));
        c = Over(c, new Color(0.45f, 0.3f, 0.8f, 1f), moon);
        float inner = MathF.Min(Circle(p, new(58f, 66f), 44f), 1f - Circle(p, new(82f, 82f), 46f));
        c = Over(c, new Color(0.7f, 0.6f, 1f, 1f), inner);
        c = Over(c, new Color(0.75f, 0.5f, 0.08f, 1f), Circle(p, new(94f, 34f), 26f));
        c = Over(c, new Color(1f, 0.82f, 0.25f, 1f), Circle(p, new(94f, 34f), 20f));
        c = Over(c, new Color(0.75f, 0.5f, 0.08f, 1f), Box(p, new(94f, 34f), new(3f, 10f), 1f));
        return c;
    }

    // ---- painting ----

    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    static Sprite Paint(string name, Func<Vector2, Color> colour)
    {
        var texture = new Texture2D(SIZE, SIZE, name);
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
                texture.SetPixel(x, y, colour(new Vector2(x + 0.5f, y + 0.5f)));
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> with <paramref name="coverage"/> (0..1).</summary>
    static Color Over(Color under, Color top, float coverage)
    {
        float a = Math.Clamp(coverage, 0f, 1f) * top.A;
        float out_a = a + under.A * (1f - a);
        if (out_a <= 0f) return Clear;
        float k = under.A * (1f - a);
        return new Color((top.R * a + under.R * k) / out_a, (top.G * a + under.G * k) / out_a, (top.B * a + under.B * k) / out_a, out_a);
    }

    static Color Grey(Color c)
    {
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.75f + 0.12f;
        return new Color(l, l, l, c.A);
    }

    // Anti-aliased coverage from a signed distance (negative inside), in pixels.
    static float Coverage(float signed_distance) => Math.Clamp(0.5f - signed_distance, 0f, 1f);

    static float Circle(Vector2 p, Vector2 centre, float radius) => Coverage(Vector2.Distance(p, centre) - radius);

    static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Coverage(d);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Coverage(Vector2.Distance(p, a + ab * t) - radius);
    }

    /// <summary>Inside the pie slice from angle <paramref name="from"/> to <paramref name="to"/> (radians, anticlockwise from up).</summary>
    static float Wedge(Vector2 p, Vector2 centre, float from, float to)
    {
        Vector2 d = p - centre;
        float angle = MathF.Atan2(-d.X, d.Y);
        if (angle < 0f) angle += MathF.Tau;
        return angle >= from && angle <= to ? 1f : 0f;
    }

    static float Polygon(Vector2 p, params Vector2[] corners)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            Vector2 a = corners[j], b = corners[i];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return Coverage(inside ? -best : best);
    }
}
