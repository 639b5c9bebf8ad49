using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// Cuttable decorations placed along a stage's path: each is one closed solid (so that a cut can
/// cap it), standing on its origin. Bamboo, a paper lantern on a post, a crate, a barrel, a cactus,
/// a vase, a watermelon and a stone lantern.
/// </summary>
public static class DecorationModels
{
    public static readonly string[] Names = { "Deco_Bamboo", "Deco_Lantern", "Deco_Crate", "Deco_Barrel", "Deco_Cactus", "Deco_Vase", "Deco_Melon", "Deco_StoneLantern" };

    public static void AddTo(ModelLibrary library)
    {
        library.Add("Deco_Bamboo", () => Bamboo().Build("bamboo"));
        library.Add("Deco_Lantern", () => Lantern().Build("lantern"));
        library.Add("Deco_Crate", () => Crate().Build("crate"));
        library.Add("Deco_Barrel", () => Barrel().Build("barrel"));
        library.Add("Deco_Cactus", () => Cactus().Build("cactus"));
        library.Add("Deco_Vase", () => Vase().Build("vase"));
        library.Add("Deco_Melon", () => Melon().Build("melon"));
        library.Add("Deco_StoneLantern", () => StoneLantern().Build("stone lantern"));
    }

    /// <summary>A bamboo stalk 2.6 m tall with five swollen nodes: one lathe, so one closed solid.</summary>
    internal static MeshKit Bamboo(float height = 2.6f, float radius = 0.09f, int sections = 5, int segments = 7, Color? green = null, Color? node = null)
    {
        Color g = green ?? Hex("#58c93a"), n = node ?? Hex("#a8e84a");
        var profile = new List<Vector2>();
        float seg = height / sections;
        for (int s = 0; s < sections; s++)
        {
            float y = s * seg;
            profile.Add(new Vector2(radius * 1.12f, y));
            profile.Add(new Vector2(radius, y + seg * 0.08f));
            profile.Add(new Vector2(radius, y + seg * 0.92f));
        }
        profile.Add(new Vector2(radius * 1.12f, height));
        return new MeshKit().Lathe(Matrix4x4.Identity, profile, segments, g, i => i % 3 == 0 || i % 3 == 2 ? n : g, capColor: Hex("#e2f6aa"));
    }

    static MeshKit Lantern()
    {
        // A red paper lantern: one lathe from the bottom tassel cap to the top ring.
        var profile = new[]
        {
            new Vector2(0.12f, 0f), new Vector2(0.12f, 0.06f), new Vector2(0.28f, 0.16f), new Vector2(0.36f, 0.36f),
            new Vector2(0.36f, 0.52f), new Vector2(0.28f, 0.72f), new Vector2(0.12f, 0.82f), new Vector2(0.12f, 0.88f),
        };
        Color red = Hex("#ff3b3b"), gold = Hex("#ffc928");
        return new MeshKit().Lathe(Pose(0, 0.9f, 0), profile, 10, red, i => i == 0 || i == 6 ? gold : i == 3 ? Hex("#ff7a3b") : red, capColor: gold)
            // The stick reaches a little into the body rather than ending on its bottom face: two
            // faces lying on each other would give every cut across them an edge with four triangles.
            .Lathe(Matrix4x4.Identity, new[] { new Vector2(0.05f, 0f), new Vector2(0.05f, 0.95f) }, 6, Hex("#6b3d22"));
    }

    static MeshKit Crate()
    {
        var m = new MeshKit();
        m.BevelBox(Pose(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), 0.06f, Hex("#f4a259"), Hex("#bc6c25"));
        return m;
    }

    static MeshKit Barrel()
    {
        Color wood = Hex("#d4823a"), hoop = Hex("#5c6784");
        var profile = new[] { new Vector2(0.3f, 0f), new Vector2(0.36f, 0.12f), new Vector2(0.38f, 0.45f), new Vector2(0.36f, 0.78f), new Vector2(0.3f, 0.9f) };
        return new MeshKit().Lathe(Matrix4x4.Identity, profile, 10, wood, i => i == 0 || i == 3 ? hoop : wood, capColor: Hex("#f0b070"));
    }

    static MeshKit Cactus()
    {
        // Trunk and two arms as one lathe each would overlap; a single closed trunk with ribs reads as a cactus.
        Color g = Hex("#2fbf71"), light = Hex("#7be0a0");
        var profile = new[] { new Vector2(0.2f, 0f), new Vector2(0.22f, 0.3f), new Vector2(0.22f, 1.4f), new Vector2(0.17f, 1.6f), new Vector2(0.08f, 1.7f), new Vector2(0f, 1.72f) };
        return new MeshKit().Lathe(Matrix4x4.Identity, profile, 8, g, i => i == 1 ? light : g, capColor: Hex("#3a8f5a"), twist: 0f);
    }

    static MeshKit Vase()
    {
        Color blue = Hex("#3a86ff"), white = Hex("#f8f9ff");
        var profile = new[]
        {
            new Vector2(0.16f, 0f), new Vector2(0.28f, 0.15f), new Vector2(0.32f, 0.35f), new Vector2(0.24f, 0.6f),
            new Vector2(0.12f, 0.75f), new Vector2(0.15f, 0.85f),
        };
        return new MeshKit().Lathe(Matrix4x4.Identity, profile, 10, blue, i => i % 2 == 1 ? white : blue, capColor: Hex("#1e5bbf"));
    }

    static MeshKit Melon()
    {
        Color dark = Hex("#1b7a3a"), light = Hex("#5fd35f");
        var m = new MeshKit();
        // Stripes run from pole to pole: colour by the face's angle around Y.
        m.Icosphere(Pose(0, 0.36f, 0), 0.36f, 1, dark, n => MathF.Sin(MathF.Atan2(n.Z, n.X) * 4f) > 0f ? dark : light);
        return m;
    }

    static MeshKit StoneLantern()
    {
        Color stone = Hex("#b8c0cc"), dark = Hex("#8a94a6"), glow = Hex("#ffe066");
        var profile = new[]
        {
            new Vector2(0.3f, 0f), new Vector2(0.3f, 0.12f), new Vector2(0.12f, 0.16f), new Vector2(0.12f, 0.7f),
            new Vector2(0.26f, 0.74f), new Vector2(0.26f, 0.8f), new Vector2(0.22f, 0.8f), new Vector2(0.22f, 1.05f),
            new Vector2(0.42f, 1.08f), new Vector2(0.38f, 1.16f), new Vector2(0.1f, 1.3f), new Vector2(0f, 1.36f),
        };
        return new MeshKit().Lathe(Matrix4x4.Identity, profile, 6, stone, i => i == 6 ? glow : i >= 8 ? dark : stone, capColor: dark);
    }
}
