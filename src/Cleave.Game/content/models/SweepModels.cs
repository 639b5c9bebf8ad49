using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The shapes of the special skills' sweeps ("FeverSlash03" … "06"; the first two sweep
/// the blades of weapon models): a crimson blade that cuts crosswise ("Sweep03"), a green
/// three-bladed whirl ("Sweep04"), a violet crescent moon ("Sweep05") and a yellow lightning bolt
/// ("Sweep06"). Each is about two units across, centred on its origin in the XY plane, coloured
/// per face (drawn unlit, so that the colours hold over any sky).
/// </summary>
public static class SweepModels
{
    public const int FIRST_OWN = 3;   // the sweeps before this one use weapon models
    public const int COUNT = 6;

    public static void AddTo(ModelLibrary library)
    {
        library.Add("Sweep03", () => CrossBlade().Build("sweep cross"));
        library.Add("Sweep04", () => Whirl().Build("sweep whirl"));
        library.Add("Sweep05", () => Moon().Build("sweep moon"));
        library.Add("Sweep06", () => Bolt().Build("sweep bolt"));
    }

    /// <summary>
    /// The material the sweeps show their models with: unlit, so that their colours hold over a
    /// bright sky (an added glow all but vanishes there).
    /// </summary>
    public const string MATERIAL = GameMaterials.FLAT_UNLIT;

    /// <summary>The model a special skill's sweep shows (also its picture in the gallery).</summary>
    public static string ShowcaseModel(int resource_id) => resource_id switch
    {
        1 => "Mesh_SkinWeapon01",
        2 => "Mesh_SkinWeapon03_Glow",
        _ => "Mesh_Sweep" + Math.Clamp(resource_id, FIRST_OWN, COUNT).ToString("00"),
    };

    // A long two-edged blade along Y, pointed at both ends: a bright core inside a darker rim.
    static MeshKit CrossBlade()
    {
        var m = new MeshKit();
        Vector2[] rim = [new(0f, -1.1f), new(0.07f, -0.7f), new(0.07f, 0.7f), new(0f, 1.1f), new(-0.07f, 0.7f), new(-0.07f, -0.7f)];
        Vector2[] core = [new(0f, -0.95f), new(0.03f, -0.6f), new(0.03f, 0.6f), new(0f, 0.95f), new(-0.03f, 0.6f), new(-0.03f, -0.6f)];
        m.Extrude(Matrix4x4.Identity, rim, 0.02f, Hex("#b0102a"), Hex("#ff2e4d"));
        m.Extrude(Matrix4x4.CreateTranslation(0f, 0f, -0.02f), core, 0.02f, Hex("#ffd0d8"));
        return m;
    }

    // Three crescents around the middle, like the blades of a fan.
    static MeshKit Whirl()
    {
        var m = new MeshKit();
        for (int i = 0; i < 3; i++)
        {
            Matrix4x4 turn = Matrix4x4.CreateRotationZ(i * MathF.Tau / 3f);
            Crescent(m, turn, 0.85f, 0.22f, 0.2f, 2.1f, Hex("#12b85a"), Hex("#b8ff6a"));
        }
        m.Icosphere(Pose(0, 0, 0), 0.12f, 1, Hex("#e8ffd0"));
        return m;
    }

    // A crescent moon opening upward, with a pale inner edge.
    static MeshKit Moon()
    {
        var m = new MeshKit();
        Crescent(m, Matrix4x4.Identity, 1.05f, 0.32f, MathF.PI * 1.08f, MathF.PI * 1.92f, Hex("#6a1fd1"), Hex("#d9b8ff"));
        Crescent(m, Matrix4x4.CreateTranslation(0f, 0f, -0.02f), 1.0f, 0.12f, MathF.PI * 1.12f, MathF.PI * 1.88f, Hex("#f3e6ff"), Hex("#f3e6ff"));
        return m;
    }

    // A zig-zag bolt from the top down.
    static MeshKit Bolt()
    {
        var m = new MeshKit();
        Vector2[] path = [new(0.15f, 1.1f), new(-0.2f, 0.45f), new(0.18f, 0.3f), new(-0.22f, -0.35f), new(0.12f, -0.45f), new(-0.12f, -1.1f)];
        for (int i = 0; i + 1 < path.Length; i++)
        {
            Segment(m, path[i], path[i + 1], 0.09f, Hex("#ffb703"));
            Segment(m, path[i], path[i + 1], 0.035f, Hex("#fffbe0"), -0.02f);
        }
        return m;
    }

    static void Segment(MeshKit m, Vector2 a, Vector2 b, float half_width, Color colour, float z = 0f)
    {
        Vector2 d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * half_width;
        Vector2 a0 = a - d * half_width, b0 = b + d * half_width;
        m.Extrude(Matrix4x4.CreateTranslation(0f, 0f, z), new[] { a0 - n, b0 - n, b0 + n, a0 + n }, 0.02f, colour);
    }

    /// <summary>
    /// A crescent along a circle of <paramref name="radius"/> from angle <paramref name="from"/> to
    /// <paramref name="to"/> (radians, anticlockwise from +X), widest (<paramref name="width"/>)
    /// half-way and pointed at both ends; its colour runs from <paramref name="inner"/> at the
    /// tips to <paramref name="outer"/> in the middle. Shared with the gallery's swooshes.
    /// </summary>
    public static void Crescent(MeshKit m, Matrix4x4 pose, float radius, float width, float from, float to, Color outer, Color inner, int steps = 14)
    {
        for (int i = 0; i < steps; i++)
        {
            float u0 = i / (float)steps, u1 = (i + 1) / (float)steps;
            float a0 = from + (to - from) * u0, a1 = from + (to - from) * u1;
            float w0 = width * MathF.Sin(MathF.PI * u0), w1 = width * MathF.Sin(MathF.PI * u1);
            var o0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var o1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            var i0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * (radius - w0 - 0.005f);
            var i1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * (radius - w1 - 0.005f);
            Color c = Mix(inner, outer, MathF.Sin(MathF.PI * (u0 + u1) * 0.5f));
            Vector2[] quad = to > from ? [o0, o1, i1, i0] : [i0, i1, o1, o0];
            m.Extrude(pose, quad, 0.02f, c);
        }
    }
}
