using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The bullets that carry a rule of their own and the marks that tell the rule before the swipe:
/// a green slug with a bright arrow in front of it (slash along the arrow), an armoured ball with
/// a counter plate and digits (hit it that many times), a gold key riding in front of a plain
/// bullet (cut the bullet to collect the key), a glowing shield plate with its rim (no blade goes through it), and a white
/// slug with a purple paint sac on top (slashing the sac splashes the screen). The marks are built
/// to be seen by a camera looking along +Z (their front faces −Z); the bullets fly along +Z, so
/// their templates turn the marks round to face the player.
/// </summary>
public static class GimmickModels
{
    public const float COUNTER_RADIUS = 0.3f;
    /// <summary>Metres from the arrow's tail to its tip.</summary>
    public const float ARROW_LENGTH = 0.52f;
    public const float DIGIT_HEIGHT = 0.3f;   // metres
    public const float DIGIT_WIDTH = 0.17f;
    const float DIGIT_STROKE = 0.05f;
    const float MARK_DEPTH = 0.03f;
    /// <summary>The segments lit for each digit: top, upper right, lower right, bottom, lower left, upper left, middle.</summary>
    static readonly string[] SEVEN_SEGMENTS =
    {
        "1111110", "0110000", "1101101", "1111001", "0110011", "1011011", "1011111", "1110000", "1111111", "1111011",
    };

    public static void AddTo(ModelLibrary library)
    {
        library.Add("BulletArrow", () => Slug(Hex("#19c37d"), Hex("#b8ff6a")).Build("bullet arrow"));
        library.Add("GimmickArrow", () => Arrow(Hex("#fff3a0"), 0f).Build("arrow"));
        library.Add("GimmickArrowBack", () => Arrow(Hex("#141a3d"), 0.035f).Build("arrow back"));
        library.Add("BulletCounter", () => Counter().Build("bullet counter"));
        library.Add("CounterPlate", () => new MeshKit().Cylinder(Pose(Vector3.Zero, new Vector3(90, 0, 0)), 0.24f, MARK_DEPTH, 16, Hex("#141a3d"), Hex("#141a3d")).Build("counter plate"));
        for (int d = 0; d < 10; d++)
        {
            string segments = SEVEN_SEGMENTS[d];
            library.Add("Digit" + d, () => Digit(segments, Hex("#ffe14a")).Build("digit"));
        }
        library.Add("GimmickKey", () => Key(Hex("#ffd60a"), Hex("#ff9e00")).Build("key"));
        library.Add("Shield", () => new MeshKit().Extrude(Matrix4x4.Identity, ShieldOutline(0f), MARK_DEPTH, Hex("#2f9bff"), Hex("#7ef0ff")).Build("shield"));
        library.Add("ShieldRim", () => ShieldRim(Hex("#e0fbff")).Build("shield rim"));
        library.Add("BulletPaint", () => Slug(Hex("#f2f2f7"), Hex("#9b5cff")).Build("bullet paint"));
        library.Add("PaintSac", () => Sac(Hex("#9b5cff"), Hex("#d0a8ff")).Build("paint sac"));
    }

    /// <summary>A round-nosed slug along +Z, banded (the plain bullet's shape in other colours).</summary>
    static MeshKit Slug(Color body, Color band)
    {
        var m = new MeshKit();
        float r = CombatModels.BULLET_RADIUS;
        var profile = new[]
        {
            new Vector2(0f, -r), new Vector2(r * 0.8f, -r), new Vector2(r, -r * 0.6f), new Vector2(r, -r * 0.1f),
            new Vector2(r, r * 0.1f), new Vector2(r * 0.95f, r * 0.4f), new Vector2(r * 0.7f, r * 0.8f), new Vector2(r * 0.3f, r * 1.05f), new Vector2(0f, r * 1.1f),
        };
        m.Lathe(Matrix4x4.CreateRotationX(MathF.PI / 2f), profile, 10, body, i => i == 3 ? band : i >= 6 ? Shade(body, 1.25f) : body);
        return m;
    }

    /// <summary>
    /// An arrow pointing +Y in the XY plane, <see cref="ARROW_LENGTH"/> long (about the bullet's
    /// width, so that the bullet shows round it): a head and a shaft, each a closed prism;
    /// <paramref name="grow"/> widens it all round (the dark outline laid behind the bright arrow).
    /// </summary>
    static MeshKit Arrow(Color color, float grow)
    {
        var m = new MeshKit();
        float g = grow, h = ARROW_LENGTH / 2f;
        m.Extrude(Matrix4x4.Identity, new[] { new Vector2(0f, h + g * 1.6f), new Vector2(-0.17f - g * 1.4f, 0.03f - g), new Vector2(0.17f + g * 1.4f, 0.03f - g) }, MARK_DEPTH, color);
        m.Extrude(Matrix4x4.Identity, new[] { new Vector2(-0.055f - g, 0.06f), new Vector2(-0.055f - g, -h - g), new Vector2(0.055f + g, -h - g), new Vector2(0.055f + g, 0.06f) }, MARK_DEPTH, color);
        return m;
    }

    /// <summary>An armoured ball: dark steel with bright bands, a little larger than a bullet.</summary>
    static MeshKit Counter()
    {
        var m = new MeshKit();
        Color steel = Hex("#5e60ce"), band = Hex("#ffd60a"), dark = Hex("#3d405b");
        m.Sphere(Matrix4x4.CreateRotationX(MathF.PI / 2f), COUNTER_RADIUS, 12, 8, steel, i => i == 1 || i == 6 ? band : i == 3 || i == 4 ? dark : steel);
        return m;
    }

    /// <summary>A seven-segment digit in the XY plane, <see cref="DIGIT_HEIGHT"/> tall, centred on the origin.</summary>
    static MeshKit Digit(string lit, Color color)
    {
        var m = new MeshKit();
        float h = DIGIT_HEIGHT / 2f, w = DIGIT_WIDTH / 2f, s = DIGIT_STROKE;
        (Vector3 at, Vector3 size)[] segments =
        {
            (new Vector3(0f, h, 0f), new Vector3(DIGIT_WIDTH, s, MARK_DEPTH)),
            (new Vector3(w, h / 2f, 0f), new Vector3(s, h, MARK_DEPTH)),
            (new Vector3(w, -h / 2f, 0f), new Vector3(s, h, MARK_DEPTH)),
            (new Vector3(0f, -h, 0f), new Vector3(DIGIT_WIDTH, s, MARK_DEPTH)),
            (new Vector3(-w, -h / 2f, 0f), new Vector3(s, h, MARK_DEPTH)),
            (new Vector3(-w, h / 2f, 0f), new Vector3(s, h, MARK_DEPTH)),
            (new Vector3(0f, 0f, 0f), new Vector3(DIGIT_WIDTH, s, MARK_DEPTH)),
        };
        for (int i = 0; i < segments.Length; i++)
            if (lit[i] == '1') m.Box(Pose(segments[i].at), segments[i].size, color);
        return m;
    }

    /// <summary>A key in the XY plane, bow up: a ring, a shaft and two teeth, about 0.5 m long.</summary>
    static MeshKit Key(Color gold, Color shade)
    {
        var m = new MeshKit();
        m.Torus(Pose(new Vector3(0f, 0.13f, 0f), new Vector3(90, 0, 0)), 0.1f, 0.035f, 14, 6, gold);
        m.Box(Pose(0f, -0.08f, 0f), new Vector3(0.05f, 0.32f, 0.05f), gold);
        m.Box(Pose(0.05f, -0.2f, 0f), new Vector3(0.07f, 0.05f, 0.05f), shade);
        m.Box(Pose(0.045f, -0.12f, 0f), new Vector3(0.06f, 0.04f, 0.05f), shade);
        return m;
    }

    /// <summary>The shield's outline in the XY plane (counter-clockwise seen from −Z): flat on top at y 0, covering what is below, grown by <paramref name="grow"/>.</summary>
    static Vector2[] ShieldOutline(float grow)
    {
        float g = grow;
        return new[]
        {
            new Vector2(-0.34f - g, 0.02f + g), new Vector2(-0.34f - g, -0.16f), new Vector2(-0.18f, -0.34f - g),
            new Vector2(0.18f, -0.34f - g), new Vector2(0.34f + g, -0.16f), new Vector2(0.34f + g, 0.02f + g),
        };
    }

    /// <summary>Bars along the shield's outline: the bright rim that shows its edge.</summary>
    static MeshKit ShieldRim(Color color)
    {
        var m = new MeshKit();
        Vector2[] o = ShieldOutline(0.01f);
        for (int i = 0; i < o.Length; i++)
        {
            Vector2 a = o[i], b = o[(i + 1) % o.Length];
            Vector2 mid = (a + b) / 2f, d = b - a;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            m.Box(Pose(new Vector3(mid, 0f), new Vector3(0, 0, angle)), new Vector3(d.Length() + 0.03f, 0.03f, MARK_DEPTH * 1.5f), color);
        }
        return m;
    }

    /// <summary>A paint sac sitting on top of a bullet (origin at the bullet's centre): a purple bulb with drips.</summary>
    static MeshKit Sac(Color paint, Color shine)
    {
        float r = CombatModels.BULLET_RADIUS;
        var m = new MeshKit();
        m.Icosphere(Pose(new Vector3(0f, r + 0.1f, 0f), default, 1f), 0.15f, 1, paint, n => n.Y > 0.6f && n.X < 0f ? shine : paint);
        m.Capsule(Pose(new Vector3(0.1f, r - 0.02f, 0.04f), new Vector3(0, 0, 180)), 0.03f, 0.1f, 6, 2, paint);
        m.Capsule(Pose(new Vector3(-0.08f, r - 0.01f, -0.05f), new Vector3(0, 0, 180)), 0.025f, 0.07f, 6, 2, paint);
        return m;
    }
}
