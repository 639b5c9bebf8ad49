using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The stage environments: three places (1 bamboo forest, 2 temple courtyard, 3 desert canyon)
/// in five looks, one per environment skin (1 day, 2 night with neon, 3 sunset, 4 winter, 5 candy),
/// plus the bonus look (gold and violet) of the bonus maps. A map covers the corridor a stage runs
/// along: x from −40 to 40, z from −20 to <see cref="LENGTH"/>, with the path (x within ±3) kept
/// clear; nothing of a map stands over the path (gates are placed by the stage layouts, "Gate"). Each map is two models: "Mesh_MapSS_EE" (lit) and "Mesh_MapSS_EE_Glow" (unlit: lights,
/// neon and far silhouettes). The look's sky and light colours are in <see cref="Looks"/> for the
/// map's <see cref="MapSky"/>.
/// </summary>
public static class MapModels
{
    public const int SKIN_COUNT = 5;
    public const int ENVIRONMENT_COUNT = 3;
    public const int BONUS_LOOK = 0;   // index of the bonus look in Looks
    public const float LENGTH = 170f;  // metres of corridor along +Z

    public sealed record Look(
        string Name, Color Sky, Color Ambient, Color Light,
        Color Ground, Color Path, Color Foliage, Color Foliage2, Color Trunk,
        Color Stone, Color Stone2, Color Roof, Color Accent, Color Glow, bool Neon);

    /// <summary>Index 0: the bonus look; 1 … 5: the environment skins.</summary>
    public static readonly Look[] Looks =
    {
        new("Bonus", Hex("#8f6bff"), Hex("#8a78b8"), Hex("#fff0c0"), Hex("#5a3fb8"), Hex("#ffd166"), Hex("#ffb703"), Hex("#ff8fab"), Hex("#7a4a1a"),
            Hex("#e0d4ff"), Hex("#b8a4f0"), Hex("#ffd60a"), Hex("#ff4fa3"), Hex("#fff3a0"), true),
        new("Day", Hex("#7fd6ff"), Hex("#8aa0b8"), Hex("#fff6e0"), Hex("#7ccf5a"), Hex("#e9c98a"), Hex("#3fbf4f"), Hex("#9be15d"), Hex("#8d5a2b"),
            Hex("#c9ccd6"), Hex("#9ea4b4"), Hex("#e63946"), Hex("#ffb703"), Hex("#fff3b0"), false),
        new("Night", Hex("#141a3d"), Hex("#7078b8"), Hex("#b0c0ff"), Hex("#2a3a6a"), Hex("#4a5490"), Hex("#25806a"), Hex("#34a88e"), Hex("#3a3258"),
            Hex("#5e68a0"), Hex("#4a5288"), Hex("#2b1f4d"), Hex("#ff2bd6"), Hex("#29f0ff"), true),
        new("Sunset", Hex("#ff9e6b"), Hex("#a07088"), Hex("#ffd0a0"), Hex("#d9894a"), Hex("#f6d6a0"), Hex("#c7663a"), Hex("#ffb347"), Hex("#6b3a2a"),
            Hex("#e0b0a0"), Hex("#b88078"), Hex("#7a2e5a"), Hex("#ffe14a"), Hex("#ffe9a0"), false),
        new("Winter", Hex("#bfe6ff"), Hex("#9ab0c8"), Hex("#ffffff"), Hex("#f4f8ff"), Hex("#cfe0f0"), Hex("#2f8f7a"), Hex("#e8f4ff"), Hex("#6b4a3a"),
            Hex("#d8e0ec"), Hex("#aab8cc"), Hex("#3a6bd6"), Hex("#ff4d6d"), Hex("#fff3b0"), false),
        new("Candy", Hex("#ffd6f0"), Hex("#b89ab8"), Hex("#fff0ff"), Hex("#ffa8d8"), Hex("#fff0b8"), Hex("#7be0c0"), Hex("#ffe066"), Hex("#b06ad0"),
            Hex("#fff0fa"), Hex("#e0b8f0"), Hex("#6ad0ff"), Hex("#ff5fa2"), Hex("#ffffff"), false),
    };

    public static void AddTo(ModelLibrary library)
    {
        for (int s = 1; s <= SKIN_COUNT; s++)
            for (int e = 1; e <= ENVIRONMENT_COUNT; e++)
                AddMap(library, $"Map{s:00}_{e:00}", Looks[s], e);
        for (int e = 1; e <= ENVIRONMENT_COUNT; e++) AddMap(library, $"BonusMap_{e:00}", Looks[BONUS_LOOK], e);
        library.Add("Gate", () => Gate(Looks[1]).Build("gate"));
    }

    static void AddMap(ModelLibrary library, string name, Look look, int environment)
    {
        // Both models come from one pass over the layout; the pass runs once per map, also when
        // the two are asked for on two threads at once.
        var built = new Lazy<(Mesh Lit, Mesh Glow)>(() => Make(look, environment));
        library.Add(name, () => built.Value.Lit);
        library.Add(name + "_Glow", () => built.Value.Glow);
    }

    static (Mesh, Mesh) Make(Look look, int environment)
    {
        var lit = new MeshKit();
        var glow = new MeshKit();
        var rnd = new Random(environment * 7919 + look.Name.Length * 31 + look.Name[0]);
        Ground(lit, look, environment, rnd);
        switch (environment)
        {
            case 1: BambooForest(lit, glow, look, rnd); break;
            case 2: TempleCourtyard(lit, glow, look, rnd); break;
            default: DesertCanyon(lit, glow, look, rnd); break;
        }
        Horizon(glow, look, environment, rnd);
        return (lit.Build("map"), glow.Build("map glow"));
    }

    static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>A point beside the path: |x| between 4.5 and <paramref name="far"/>, out of the title's view.</summary>
    static Vector3 Beside(Random r, float z, float far = 30f)
    {
        float side = r.Next(2) == 0 ? -1f : 1f;
        return OutOfTitleView(new Vector3(side * R(r, 4.5f, far), 0f, z));
    }

    const float TITLE_CAMERA_Z = 5f;     // metres: the title's camera, looking back at the start point
    const float TITLE_VIEW_SLOPE = 0.45f; // half width of the kept-clear view per metre of distance (the portrait view's is 0.34)
    const float TITLE_VIEW_MARGIN = 1.5f; // metres beyond it, for the scenery's own width

    /// <summary>
    /// <paramref name="at"/>, moved sideways out of the title's view when it lies in it. The title
    /// shows the character from 5 m ahead of the start, looking back down the corridor's first
    /// metres: only the ground and the far silhouettes stand there, so that no stalk or tree pokes
    /// out beside the title's panels.
    /// </summary>
    static Vector3 OutOfTitleView(Vector3 at)
    {
        float distance = TITLE_CAMERA_Z - at.Z;
        if (distance <= 0f) return at;
        float edge = TITLE_VIEW_SLOPE * distance + TITLE_VIEW_MARGIN;
        return MathF.Abs(at.X) >= edge ? at : new Vector3(at.X < 0f ? -edge : edge, at.Y, at.Z);
    }

    static void Ground(MeshKit m, Look k, int environment, Random r)
    {
        // Tiled ground in two tones (large quads read as facets), the path as a raised strip.
        const float tile = 10f;
        for (float z = -20f; z < LENGTH; z += tile)
            for (float x = -40f; x < 40f; x += tile)
            {
                Color c = Shade(k.Ground, R(r, 0.9f, 1.06f));
                float y0 = R(r, -0.05f, 0f);
                m.Quad(new Vector3(x, y0, z), new Vector3(x, y0, z + tile), new Vector3(x + tile, y0, z + tile), new Vector3(x + tile, y0, z), c);
            }
        Color path = environment == 2 ? k.Stone : k.Path;
        for (float z = -20f; z < LENGTH; z += 4f)
            m.Box(Pose(0, 0.01f, z + 2f), new Vector3(5f, 0.04f, 3.9f), Shade(path, (int)(z / 4f) % 2 == 0 ? 1f : 0.94f));
    }

    static void Tree(MeshKit m, Vector3 at, float h, Color trunk, Color leaves, Random r)
    {
        m.Cone(Pose(at), 0.25f * h / 4f, 0.15f * h / 4f, h * 0.55f, 5, trunk);
        m.Icosphere(Pose(at + new Vector3(0, h * 0.7f, 0)), h * 0.3f, 0, leaves);
        m.Icosphere(Pose(at + new Vector3(R(r, -0.5f, 0.5f), h * 0.9f, R(r, -0.5f, 0.5f))), h * 0.22f, 0, Shade(leaves, 1.12f));
    }

    static void Pine(MeshKit m, Vector3 at, float h, Color trunk, Color leaves)
    {
        m.Cylinder(Pose(at), 0.18f, h * 0.3f, 5, trunk);
        for (int i = 0; i < 3; i++)
            m.Cone(Pose(at + new Vector3(0, h * (0.22f + i * 0.22f), 0)), h * (0.32f - i * 0.07f), 0f, h * 0.4f, 6, Shade(leaves, 1f + i * 0.06f));
    }

    static void Rock(MeshKit m, Vector3 at, float size, Color c, Random r) =>
        m.Icosphere(Pose(at, new Vector3(R(r, 0, 40), R(r, 0, 360), R(r, 0, 40)), 1f) , size, 0, c, n => Shade(c, 0.85f + n.Y * 0.2f));

    static void BambooForest(MeshKit m, MeshKit glow, Look k, Random r)
    {
        for (float z = -15f; z < LENGTH; z += 1.6f)
        {
            for (int i = 0; i < 2; i++)
            {
                Vector3 at = Beside(r, z + R(r, -0.5f, 0.5f), 22f);
                float h = R(r, 5f, 10f);
                MeshKit stalk = DecorationModels.Bamboo(h, R(r, 0.1f, 0.18f), Math.Min(4, (int)(h / 2f)), 5, Shade(k.Foliage, R(r, 0.85f, 1.1f)), k.Foliage2);
                m.Append(Moved(stalk, at, R(r, -4f, 4f)));
                if (r.Next(3) == 0) m.Icosphere(Pose(at + new Vector3(0, h, 0)), R(r, 0.8f, 1.4f), 0, Shade(k.Foliage2, R(r, 0.85f, 1.05f)));
            }
            if (r.Next(4) == 0) m.Icosphere(Pose(Beside(r, z, 12f) + new Vector3(0, 0.3f, 0)), R(r, 0.6f, 1.1f), 0, Shade(k.Foliage, 0.9f));
            if (r.Next(6) == 0) Rock(m, Beside(r, z, 10f), R(r, 0.4f, 0.9f), k.Stone, r);
        }
        // Lanterns beside the path (gates over it are placed by the stage layouts).
        for (float z = 5f; z < LENGTH; z += 15f)
            for (int s = -1; s <= 1; s += 2) LanternPost(m, glow, new Vector3(s * 3.8f, 0, z), k);
    }

    /// <summary>A copy of <paramref name="kit"/> leaned a little and moved to <paramref name="at"/>.</summary>
    static MeshKit Moved(MeshKit kit, Vector3 at, float lean)
    {
        Mesh mesh = kit.Build("part");
        var pose = Pose(at, new Vector3(lean, 0, lean * 0.7f));
        var moved = new MeshKit();
        int[] t = mesh.GetAllTriangles();
        for (int i = 0; i < t.Length; i += 3)
            moved.Triangle(Vector3.Transform(mesh.Positions[t[i]], pose), Vector3.Transform(mesh.Positions[t[i + 1]], pose),
                Vector3.Transform(mesh.Positions[t[i + 2]], pose), mesh.Colors[t[i]]);
        return moved;
    }

    /// <summary>
    /// A gate over the path, standing at its own origin: posts 3.2 m either side of the middle
    /// (0.25 m thick, 5 m tall), beams from 4.05 m up. The stage layouts place it where the level
    /// rule allows; its template carries the matching colliders.
    /// </summary>
    static MeshKit Gate(Look k)
    {
        var m = new MeshKit();
        for (int s = -1; s <= 1; s += 2) m.Cylinder(Pose(s * 3.2f, 0, 0), 0.25f, 5f, 8, k.Roof);
        m.BevelBox(Pose(0, 5.1f, 0), new Vector3(8.6f, 0.4f, 0.6f), 0.1f, k.Roof, Shade(k.Roof, 0.8f));
        m.BevelBox(Pose(0, 4.2f, 0), new Vector3(7.2f, 0.3f, 0.4f), 0.06f, k.Roof, Shade(k.Roof, 0.8f));
        m.Box(Pose(0, 4.65f, 0), new Vector3(0.6f, 0.6f, 0.3f), k.Accent);
        return m;
    }

    static void LanternPost(MeshKit m, MeshKit glow, Vector3 at, Look k)
    {
        m.Cylinder(Pose(at), 0.06f, 1.4f, 5, k.Trunk);
        glow.Lathe(Pose(at + new Vector3(0, 1.4f, 0)), new[] { new Vector2(0.12f, 0f), new Vector2(0.22f, 0.2f), new Vector2(0.12f, 0.42f) }, 6, k.Glow, capColor: k.Accent);
    }

    static void TempleCourtyard(MeshKit m, MeshKit glow, Look k, Random r)
    {
        // Walls along both sides with roofs, pagodas behind them, cherry trees and stone lanterns in the yard.
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 11f;
            // From the start on: the stretch behind it is the title's backdrop (see OutOfTitleView).
            for (float z = 0f; z < LENGTH; z += 10f)
            {
                m.BevelBox(Pose(x, 1.2f, z + 5f), new Vector3(0.8f, 2.4f, 10f), 0.08f, k.Stone, k.Stone2);
                m.Extrude(Pose(new Vector3(x, 2.4f, z + 5f), new Vector3(0, 90, 0)), new[] { new Vector2(-1.2f, 0f), new Vector2(1.2f, 0f), new Vector2(0f, 0.7f) }, 10f, k.Roof, Shade(k.Roof, 0.8f));
            }
            for (float z = 10f; z < LENGTH; z += 38f) Pagoda(m, glow, new Vector3(s * R(r, 18f, 26f), 0, z + R(r, -6f, 6f)), k, r);
        }
        for (float z = -10f; z < LENGTH; z += 7f)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                if (r.Next(2) == 0) Tree(m, OutOfTitleView(new Vector3(s * R(r, 5f, 9f), 0, z + R(r, -2f, 2f))), R(r, 3f, 4.5f), k.Trunk, k.Foliage2, r);
                else
                {
                    m.Append(Moved(StoneLantern(), OutOfTitleView(new Vector3(s * R(r, 4.5f, 8f), 0, z + R(r, -2f, 2f))), 0f));
                }
            }
        }
        if (k.Neon)
            for (int s = -1; s <= 1; s += 2) glow.Box(Pose(s * 10.55f, 2.3f, LENGTH * 0.5f - 10f), new Vector3(0.05f, 0.08f, LENGTH + 20f), k.Accent);
    }

    static MeshKit StoneLantern()
    {
        Color stone = Hex("#b8c0cc");
        var profile = new[] { new Vector2(0.3f, 0f), new Vector2(0.12f, 0.16f), new Vector2(0.12f, 0.7f), new Vector2(0.26f, 0.8f), new Vector2(0.42f, 1.08f), new Vector2(0f, 1.36f) };
        return new MeshKit().Lathe(Matrix4x4.Identity, profile, 6, stone);
    }

    static void Pagoda(MeshKit m, MeshKit glow, Vector3 at, Look k, Random r)
    {
        int floors = r.Next(3, 6);
        float y = 0f, w = 7f;
        for (int f = 0; f < floors; f++)
        {
            m.BevelBox(Pose(at + new Vector3(0, y + 1.2f, 0)), new Vector3(w * 0.7f, 2.4f, w * 0.7f), 0.1f, k.Stone, k.Stone2);
            for (int s = -1; s <= 1; s += 2) glow.Box(Pose(at + new Vector3(s * w * 0.2f, y + 1.3f, -w * 0.35f - 0.02f)), new Vector3(0.5f, 0.9f, 0.05f), k.Glow);
            m.Cone(Pose(at + new Vector3(0, y + 2.4f, 0), new Vector3(0, 45, 0)), w * 0.78f, w * 0.3f, 1.1f, 4, k.Roof, Shade(k.Roof, 0.7f));
            y += 3.5f;
            w *= 0.82f;
        }
        m.Cylinder(Pose(at + new Vector3(0, y, 0)), 0.15f, 2.5f, 5, k.Accent);
    }

    static void DesertCanyon(MeshKit m, MeshKit glow, Look k, Random r)
    {
        // Layered canyon walls on both sides: stacks of slabs stepping back, in banded tones.
        for (int s = -1; s <= 1; s += 2)
        {
            for (float z = -20f; z < LENGTH; z += 8f)
            {
                float x = s * R(r, 12f, 15f), y = 0f;
                int layers = r.Next(3, 6);
                for (int i = 0; i < layers; i++)
                {
                    float h = R(r, 2f, 4f);
                    Color c = i % 2 == 0 ? k.Stone : k.Path;
                    m.Box(Pose(new Vector3(x + s * i * 1.5f, y + h * 0.5f, z + 4f), new Vector3(0, R(r, -4f, 4f), 0)), new Vector3(R(r, 6f, 9f), h, 8.6f), Shade(c, R(r, 0.92f, 1.05f)));
                    y += h;
                }
            }
        }
        for (float z = -10f; z < LENGTH; z += 5f)
        {
            Vector3 at = Beside(r, z + R(r, -2f, 2f), 10f);
            int what = r.Next(4);
            if (what == 0) Rock(m, at, R(r, 0.5f, 1.2f), k.Stone2, r);
            else if (what == 1)
            {
                float h = R(r, 1.6f, 3f);
                m.Capsule(Pose(at), 0.28f, h, 7, 2, k.Foliage, Shade(k.Foliage, 1.2f));
                float side = r.Next(2) == 0 ? -1f : 1f;
                m.Capsule(Pose(at + new Vector3(side * 0.2f, h * 0.45f, 0), new Vector3(0, 0, -side * 70f)), 0.16f, 0.5f, 6, 2, k.Foliage);
                m.Capsule(Pose(at + new Vector3(side * 0.62f, h * 0.45f + 0.12f, 0)), 0.15f, 0.5f, 6, 2, k.Foliage);
            }
            else if (what == 2) m.Cone(Pose(at, new Vector3(0, R(r, 0, 90), 0)), R(r, 0.3f, 0.6f), 0f, R(r, 0.6f, 1.3f), 4, k.Stone);
            if (k.Neon && r.Next(3) == 0) glow.Icosphere(Pose(at + new Vector3(0, 0.2f, 0)), 0.15f, 0, k.Glow);
        }
    }

    /// <summary>Far silhouettes at the ends and sides (unlit, in a tone between the ground and the sky), a sun or a moon.</summary>
    static void Horizon(MeshKit glow, Look k, int environment, Random r)
    {
        Color far = Mix(k.Sky, k.Stone2, 0.45f), nearer = Mix(k.Sky, k.Stone2, 0.65f);
        for (float z = -20f; z < LENGTH + 40f; z += 18f)
            for (int s = -1; s <= 1; s += 2)
            {
                float h = environment == 3 ? R(r, 10f, 18f) : R(r, 16f, 30f);
                glow.Cone(Pose(new Vector3(s * R(r, 48f, 60f), 0, z), new Vector3(0, R(r, 0, 90), 0)), R(r, 10f, 16f), environment == 3 ? R(r, 6f, 10f) : 0f, h, environment == 3 ? 6 : 4, s < 0 ? far : nearer);
            }
        for (float x = -60f; x <= 60f; x += 20f)
            glow.Cone(Pose(new Vector3(x + R(r, -5f, 5f), 0, LENGTH + 60f), new Vector3(0, R(r, 0, 90), 0)), R(r, 14f, 20f), 0f, R(r, 18f, 34f), 4, far);
        // Sun (day looks) or moon (night) low over the far end.
        glow.Icosphere(Pose(18f, 38f, LENGTH + 90f), 7f, 1, k.Neon ? Hex("#f4f1ff") : Mix(k.Glow, Color.White, 0.4f));
    }
}
