using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// What the guns fire and the guns themselves. Bullets are glossy slugs whose cut faces show a
/// bright core (their cap material); the bomb is a dark ball with a red band and a spiked fuse on
/// top (the part that must not be slashed); the cannon stands on a low drum and points along +Z.
/// Sizes: a bullet is 0.5 m across, a bomb 0.7 m.
/// </summary>
public static class CombatModels
{
    public const float BULLET_RADIUS = 0.25f;
    public const float BOMB_RADIUS = 0.35f;

    public static void AddTo(ModelLibrary library)
    {
        library.Add("Bullet", () => Slug(Hex("#ff4d6d"), Hex("#ffd84a")).Build("bullet"));
        library.Add("BulletBlue", () => Slug(Hex("#2f7bff"), Hex("#7ef0ff")).Build("bullet blue"));
        library.Add("Bomb", () => Bomb().Build("bomb"));
        library.Add("BombFuse", () => Fuse().Build("fuse"));
        library.Add("BulletGroupRing", () => new MeshKit().Torus(Pose(Vector3.Zero, new Vector3(-90, 0, 0)), 0.8f, 0.035f, 16, 4, Hex("#ffd84a")).Build("ring"));
        library.Add("GunStand", () => Stand().Build("stand"));
        library.Add("GunBarrel", () => Barrel().Build("barrel"));
        library.Add("GunTower", () => Tower().Build("tower"));
        library.Add("Goal", () => Goal().Build("goal"));
        library.Add("Marker", () => new MeshKit().Cylinder(Matrix4x4.Identity, 0.5f, 0.02f, 12, Hex("#ffffff")).Build("marker"));
    }

    /// <summary>A round-nosed slug along +Z (its flight direction), banded.</summary>
    static MeshKit Slug(Color body, Color band)
    {
        var m = new MeshKit();
        float r = BULLET_RADIUS;
        // Profile from the tail (−Z) to the nose (+Z), revolved about Y and then laid along Z.
        var profile = new[]
        {
            new Vector2(0f, -r), new Vector2(r * 0.8f, -r), new Vector2(r, -r * 0.6f), new Vector2(r, -r * 0.1f),
            new Vector2(r, r * 0.1f), new Vector2(r * 0.95f, r * 0.4f), new Vector2(r * 0.7f, r * 0.8f), new Vector2(r * 0.3f, r * 1.05f), new Vector2(0f, r * 1.1f),
        };
        m.Lathe(Matrix4x4.CreateRotationX(MathF.PI / 2f), profile, 10, body, i => i == 3 ? band : i >= 6 ? Shade(body, 1.25f) : body);
        return m;
    }

    /// <summary>A column 1 m tall (scaled to height where it is placed) that lifts a cannon.</summary>
    static MeshKit Tower()
    {
        Color stone = Hex("#f4a259"), band = Hex("#5e60ce");
        return new MeshKit().BevelBox(Pose(0, 0.5f, 0), new Vector3(0.9f, 1f, 0.9f), 0.08f, stone, band);
    }

    /// <summary>The finish arch over the path: two posts and a chequered banner.</summary>
    static MeshKit Goal()
    {
        var m = new MeshKit();
        Color post = Hex("#ffffff"), a = Hex("#ff3b6b"), b = Hex("#ffd60a");
        for (int s = -1; s <= 1; s += 2) m.Cylinder(Pose(s * 3.4f, 0, 0), 0.22f, 4.6f, 8, post, a);
        for (int i = 0; i < 12; i++)
            for (int j = 0; j < 2; j++)
                m.Box(Pose(-3.3f + i * 0.6f, 4.1f + j * 0.5f, 0), new Vector3(0.6f, 0.5f, 0.15f), (i + j) % 2 == 0 ? a : b);
        return m;
    }

    static MeshKit Bomb()
    {
        var m = new MeshKit();
        Color dark = Hex("#2b2d42"), red = Hex("#ef233c");
        m.Sphere(Matrix4x4.Identity, BOMB_RADIUS, 12, 8, dark, i => i == 3 || i == 4 ? red : i >= 6 ? Hex("#43466a") : dark);
        return m;
    }

    /// <summary>The fuse cap and spikes on top of the bomb (origin at the bomb's centre).</summary>
    static MeshKit Fuse()
    {
        var m = new MeshKit();
        Color metal = Hex("#8d99ae"), hot = Hex("#ffb703");
        m.Cylinder(Pose(0, BOMB_RADIUS - 0.04f, 0), 0.1f, 0.1f, 8, metal);
        // The wick starts a little inside the cap rather than on its top face (faces lying on
        // each other would give every cut across them an edge with four triangles).
        m.Cone(Pose(0, BOMB_RADIUS + 0.05f, 0), 0.05f, 0f, 0.23f, 6, hot);
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f + 45f;
            m.Cone(Pose(new Vector3(0, BOMB_RADIUS + 0.02f, 0), new Vector3(0, a, 55f)), 0.03f, 0f, 0.14f, 5, Hex("#ff006e"));
        }
        return m;
    }

    static MeshKit Stand()
    {
        var m = new MeshKit();
        Color wood = Hex("#8d5524"), iron = Hex("#3d405b"), gold = Hex("#ffc300");
        m.Cylinder(Matrix4x4.Identity, 0.6f, 0.35f, 10, wood, Shade(wood, 1.2f));
        m.Torus(Pose(0, 0.35f, 0), 0.58f, 0.05f, 12, 4, gold);
        m.BevelBox(Pose(0, 0.62f, -0.05f), new Vector3(0.55f, 0.5f, 0.7f), 0.06f, iron, Shade(iron, 1.3f));
        for (int s = -1; s <= 1; s += 2)
            m.Cylinder(Pose(new Vector3(s * 0.3f, 0.75f, 0f), new Vector3(0, 0, 90)), 0.16f, 0.08f, 8, gold);
        return m;
    }

    /// <summary>The barrel along +Z from its pivot (0, 0.8, 0): a bright tube with a muzzle ring.</summary>
    static MeshKit Barrel()
    {
        var m = new MeshKit();
        Color body = Hex("#5e60ce"), ring = Hex("#ffd60a"), mouth = Hex("#14142b");
        var lay = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        m.Lathe(lay, new[] { new Vector2(0f, -0.35f), new Vector2(0.24f, -0.35f), new Vector2(0.26f, -0.1f), new Vector2(0.2f, 0.55f), new Vector2(0.24f, 0.6f), new Vector2(0.24f, 0.72f), new Vector2(0.0f, 0.72f) }, 10, body,
            i => i == 3 || i == 4 ? ring : body);
        m.Cylinder(lay * Matrix4x4.CreateTranslation(0, 0, 0.72f), 0.15f, 0.005f, 10, mouth);
        m.Icosphere(Pose(0, 0, -0.4f), 0.12f, 0, ring);
        return m;
    }
}
