using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The gallery's models: the chest ("GalleryChest_Body", and "GalleryChest_Lid" hinged at its back
/// edge), its gem and padlock, the stage it stands on ("GalleryFloor", and "GalleryGlow", the
/// light pooled under a chest), a small diorama of each environment skin
/// ("GalleryDiorama01" … "05", with the unlit "…_Glow" of its lanterns) in the colours of its
/// map's look, and the swoosh a slash effect is shown as (made from a trail's two colours). A chest
/// faces −Z (the gallery's camera) and stands on its origin.
/// </summary>
public static class GalleryModels
{
    public const float CHEST_WIDTH = 0.9f, CHEST_HEIGHT = 0.5f, CHEST_DEPTH = 0.6f;   // metres
    /// <summary>Where the lid's hinge is, on the chest's top back edge.</summary>
    public static readonly Vector3 LID_HINGE = new(0f, CHEST_HEIGHT, CHEST_DEPTH * 0.5f);

    static readonly Color Wood = Hex("#a8612c"), WoodDark = Hex("#6e3a17"), Gold = Hex("#ffc93c"), GoldDark = Hex("#c98a12");

    public static void AddTo(ModelLibrary library)
    {
        library.Add("GalleryChest_Body", () => Body().Build("chest body"));
        library.Add("GalleryChest_Lid", () => Lid().Build("chest lid"));
        library.Add("GalleryChest_Gem", () => new MeshKit().Icosphere(Pose(0, 0, 0), 0.07f, 0, Color.White).Build("chest gem"));
        library.Add("GalleryChest_Padlock", () => Padlock().Build("chest padlock"));
        library.Add("GalleryFloor", () => Floor().Build("gallery floor"));
        library.Add("GalleryGlow", () => Glow().Build("gallery glow"));
        library.Add("GalleryHalo", () => Halo().Build("gallery halo"));
        for (int i = 1; i <= MapModels.SKIN_COUNT; i++)
        {
            MapModels.Look look = MapModels.Looks[i];
            var built = new Lazy<(Mesh Lit, Mesh Glow)>(() => Diorama(look));
            library.Add($"GalleryDiorama{i:00}", () => built.Value.Lit);
            library.Add($"GalleryDiorama{i:00}_Glow", () => built.Value.Glow);
        }
    }

    // An open box: walls round a dark inside, gold bands on the front and back, a gold rim.
    static MeshKit Body()
    {
        var m = new MeshKit();
        const float wall = 0.05f, w = CHEST_WIDTH, h = CHEST_HEIGHT, d = CHEST_DEPTH;
        m.BevelBox(Pose(0, 0.03f, 0), new Vector3(w, 0.06f, d), 0.01f, Wood, WoodDark);
        for (int s = -1; s <= 1; s += 2)
        {
            m.BevelBox(Pose(0, h * 0.5f, s * (d - wall) * 0.5f), new Vector3(w, h, wall), 0.01f, Wood, WoodDark);
            m.BevelBox(Pose(s * (w - wall) * 0.5f, h * 0.5f, 0), new Vector3(wall, h, d - 2f * wall), 0.01f, Wood, WoodDark);
            // The rim along the top edges.
            m.Box(Pose(0, h - 0.015f, s * (d - wall) * 0.5f), new Vector3(w + 0.02f, 0.03f, wall + 0.02f), Gold);
            m.Box(Pose(s * (w - wall) * 0.5f, h - 0.015f, 0), new Vector3(wall + 0.02f, 0.03f, d), Gold);
            // Bands down the front and the back.
            for (int side = -1; side <= 1; side += 2)
                m.Box(Pose(side * 0.3f, h * 0.5f, s * (d * 0.5f + 0.008f)), new Vector3(0.07f, h, 0.016f), Gold);
        }
        m.Box(Pose(0, h - 0.1f, 0), new Vector3(w - 2f * wall, 0.01f, d - 2f * wall), Hex("#2a1608"));
        // The lock plate on the front.
        m.BevelBox(Pose(0, h - 0.1f, -d * 0.5f - 0.02f), new Vector3(0.16f, 0.18f, 0.03f), 0.01f, Gold, GoldDark);
        return m;
    }

    // A rounded lid whose origin is the hinge: it reaches forward (−Z) over the chest.
    static MeshKit Lid()
    {
        var m = new MeshKit();
        var arch = new List<Vector2>();
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * i / steps;
            arch.Add(new Vector2(MathF.Cos(a) * CHEST_DEPTH * 0.5f, MathF.Sin(a) * 0.2f));
        }
        // The arch lies in the pose's XY plane; turned so that its width runs along Z and it is
        // pushed along X across the chest's width.
        Matrix4x4 turn = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -CHEST_DEPTH * 0.5f);
        m.Extrude(turn, arch, CHEST_WIDTH, Wood, WoodDark);
        for (int s = -1; s <= 1; s += 2)
            m.Extrude(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(s * 0.3f, 0.005f, -CHEST_DEPTH * 0.5f),
                arch.Select(p => p * 1.04f).ToArray(), 0.07f, Gold, GoldDark);
        return m;
    }

    static MeshKit Padlock()
    {
        var m = new MeshKit();
        m.Torus(Pose(new Vector3(0f, 0.07f, 0f), new Vector3(90f, 0f, 0f)), 0.045f, 0.014f, 10, 4, Hex("#c9d2e3"));
        m.BevelBox(Pose(0, 0, 0), new Vector3(0.13f, 0.11f, 0.05f), 0.015f, Hex("#8a94ab"), Hex("#5b6478"));
        m.Box(Pose(0, -0.005f, -0.027f), new Vector3(0.02f, 0.04f, 0.01f), Hex("#2b3040"));
        return m;
    }

    static MeshKit Floor()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, -0.1f, 0), 7f, 0.1f, 32, Hex("#241d52"), Hex("#2e2666"));
        m.Cylinder(Pose(0, 0f, 0), 3.4f, 0.01f, 32, Hex("#362c7a"));
        return m;
    }

    static MeshKit Glow()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, 0.01f, 0), 0.75f, 0.005f, 24, Hex("#4a3a9a"));
        m.Torus(Pose(new Vector3(0f, 0.02f, 0f)), 0.72f, 0.02f, 24, 4, Hex("#b8a8ff"));
        return m;
    }

    // Rings of fading light in the XY plane, facing the camera: brightest in the middle.
    static MeshKit Halo()
    {
        var m = new MeshKit();
        Color[] shades = [Hex("#1c1640"), Hex("#2a2060"), Hex("#3c2e86"), Hex("#5240ac")];
        for (int i = 0; i < shades.Length; i++)
        {
            float r = 0.95f - i * 0.2f;
            var disc = new Vector2[20];
            for (int k = 0; k < disc.Length; k++)
            {
                float a = MathF.Tau * k / disc.Length;
                disc[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            m.Extrude(Matrix4x4.CreateTranslation(0f, 0f, -0.01f * i), disc, 0.005f, shades[i]);
        }
        return m;
    }

    /// <summary>The swoosh of a slash effect: a crescent about a unit high running from the trail's first colour to its second.</summary>
    public static Mesh Swoosh(Color start, Color end, string name)
    {
        var m = new MeshKit();
        SweepModels.Crescent(m, Matrix4x4.Identity, 0.6f, 0.24f, MathF.PI * 0.15f, MathF.PI * 1.15f, start, end, 18);
        SweepModels.Crescent(m, Matrix4x4.CreateTranslation(0f, 0f, -0.02f), 0.6f, 0.07f, MathF.PI * 0.2f, MathF.PI * 1.1f, Color.White, start, 18);
        return m.Build(name);
    }

    // A round island with a strip of path, trees in the look's foliage, a lantern and a stone.
    static (Mesh, Mesh) Diorama(MapModels.Look k)
    {
        var lit = new MeshKit();
        var glow = new MeshKit();
        lit.Cylinder(Pose(0, 0f, 0), 0.62f, 0.12f, 16, k.Ground, Shade(k.Ground, 0.8f));
        lit.Cone(Pose(0, -0.2f, 0), 0.3f, 0.6f, 0.2f, 16, Shade(k.Stone2, 0.8f));
        lit.Box(Pose(new Vector3(0f, 0.125f, 0f), new Vector3(0f, 20f, 0f)), new Vector3(0.22f, 0.01f, 1.1f), k.Path);
        (float x, float z, float h)[] trees = [(-0.35f, 0.18f, 0.55f), (0.36f, 0.28f, 0.45f), (-0.22f, -0.32f, 0.38f)];
        for (int i = 0; i < trees.Length; i++)
        {
            (float x, float z, float h) = trees[i];
            lit.Cylinder(Pose(x, 0.12f, z), 0.035f, h * 0.5f, 6, k.Trunk);
            lit.Cone(Pose(x, 0.12f + h * 0.3f, z), 0.16f, 0f, h * 0.7f, 7, i % 2 == 0 ? k.Foliage : k.Foliage2);
        }
        // A lantern with its light, and a roofed shrine in the back.
        lit.Cylinder(Pose(0.28f, 0.12f, -0.22f), 0.025f, 0.16f, 6, k.Stone);
        lit.BevelBox(Pose(0.28f, 0.32f, -0.22f), new Vector3(0.09f, 0.08f, 0.09f), 0.01f, k.Stone2, k.Stone);
        glow.Box(Pose(0.28f, 0.32f, -0.22f), new Vector3(0.06f, 0.05f, 0.1f), k.Glow);
        lit.BevelBox(Pose(0.05f, 0.22f, 0.38f), new Vector3(0.26f, 0.2f, 0.18f), 0.01f, k.Stone, k.Stone2);
        lit.Extrude(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.05f, 0.32f, 0.38f),
            new[] { new Vector2(-0.14f, 0f), new Vector2(0.14f, 0f), new Vector2(0f, 0.12f) }, 0.34f, k.Roof);
        glow.Box(Pose(0.05f, 0.2f, 0.285f), new Vector3(0.08f, 0.1f, 0.01f), k.Accent);
        return (lit.Build("diorama"), glow.Build("diorama glow"));
    }
}
