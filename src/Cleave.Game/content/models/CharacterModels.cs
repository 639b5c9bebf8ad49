using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The character skins "Skin01" … "Skin05": a blocky low-poly figure 1.75 m tall standing on its
/// origin and facing +Z, with a body, a head and a headpiece per skin, and the arms and hands that
/// the first-person view shows ("Mesh_SkinNN_Arms", held in front of the camera). The right hand
/// is at <see cref="RIGHT_HAND"/>, where the weapon is mounted.
/// </summary>
public static class CharacterModels
{
    public const int COUNT = 5;
    public static readonly Vector3 RIGHT_HAND = new(0.42f, 0.95f, 0.18f);
    public static readonly Vector3 LEFT_HAND = new(-0.42f, 0.95f, 0.18f);
    public static readonly Vector3 HEAD = new(0f, 1.62f, 0f);

    sealed record Look(Color Suit, Color Trim, Color Skin, Color Belt, Color Boots, Color Hat, Color Accent, int Headpiece);

    static readonly Look[] Looks =
    {
        // 01 ninja: navy suit, red scarf and headband.
        new(Hex("#27346b"), Hex("#e8383d"), Hex("#f2c6a0"), Hex("#1b1f3b"), Hex("#1b1f3b"), Hex("#e8383d"), Hex("#ffd84a"), 0),
        // 02 samurai: red armour, gold trim, horned helmet.
        new(Hex("#c7282e"), Hex("#ffc928"), Hex("#f0c098"), Hex("#3a2a20"), Hex("#3a2a20"), Hex("#2b2b3a"), Hex("#ffc928"), 1),
        // 03 cyber: white suit, cyan lights, visor.
        new(Hex("#eef2f8"), Hex("#19e3ff"), Hex("#d9b08c"), Hex("#3b4660"), Hex("#3b4660"), Hex("#3b4660"), Hex("#19e3ff"), 2),
        // 04 monk: saffron robe, bare head, prayer beads.
        new(Hex("#ff9a1f"), Hex("#b8321f"), Hex("#e9b48a"), Hex("#b8321f"), Hex("#6b3d22"), Hex("#e9b48a"), Hex("#6b3d22"), 3),
        // 05 robot: green-teal plates, yellow antenna.
        new(Hex("#33c28a"), Hex("#ffe14a"), Hex("#a9b8c6"), Hex("#2f3e4f"), Hex("#2f3e4f"), Hex("#a9b8c6"), Hex("#ff4d6d"), 4),
    };

    public static void AddTo(ModelLibrary library)
    {
        for (int i = 0; i < COUNT; i++)
        {
            Look look = Looks[i];
            string id = (i + 1).ToString("00");
            library.Add($"Skin{id}_Body", () => Body(look).Build("body"));
            library.Add($"Skin{id}_Arms", () => Arms(look).Build("arms"));
        }
    }

    static MeshKit Body(Look k)
    {
        var m = new MeshKit();
        // Legs and boots.
        for (int s = -1; s <= 1; s += 2)
        {
            m.BevelBox(Pose(s * 0.12f, 0.48f, 0), new Vector3(0.18f, 0.62f, 0.2f), 0.03f, k.Suit, Shade(k.Suit, 0.8f));
            m.BevelBox(Pose(s * 0.12f, 0.09f, 0.03f), new Vector3(0.2f, 0.18f, 0.3f), 0.03f, k.Boots, Shade(k.Boots, 0.8f));
        }
        // Hips, belt, torso, shoulders.
        m.BevelBox(Pose(0, 0.86f, 0), new Vector3(0.44f, 0.16f, 0.26f), 0.03f, k.Belt, Shade(k.Belt, 0.8f));
        if (k.Headpiece == 3)
            // The robe falls to the knees.
            m.Lathe(Pose(0, 0.35f, 0), new[] { new Vector2(0.36f, 0f), new Vector2(0.3f, 0.5f), new Vector2(0.26f, 0.62f) }, 8, k.Suit, capColor: Shade(k.Suit, 0.8f));
        m.BevelBox(Pose(0, 1.17f, 0), new Vector3(0.5f, 0.5f, 0.3f), 0.06f, k.Suit, Shade(k.Suit, 0.85f));
        m.BevelBox(Pose(0, 1.2f, 0.16f), new Vector3(0.16f, 0.3f, 0.04f), 0.01f, k.Trim, Shade(k.Trim, 0.8f));
        m.BevelBox(Pose(0, 1.42f, 0), new Vector3(0.56f, 0.1f, 0.32f), 0.03f, k.Trim, Shade(k.Trim, 0.85f));
        // Arms reaching forward to the hands.
        for (int s = -1; s <= 1; s += 2)
        {
            var shoulder = new Vector3(s * 0.32f, 1.34f, 0f);
            var hand = new Vector3(s * 0.42f, 0.95f, 0.18f);
            m.Capsule(Along(shoulder, hand), 0.07f, Vector3.Distance(shoulder, hand) - 0.06f, 6, 2, k.Suit, Shade(k.Suit, 0.8f));
            m.BevelBox(Pose(s * 0.42f, 0.95f, 0.18f), new Vector3(0.12f, 0.12f, 0.12f), 0.02f, k.Skin, Shade(k.Skin, 0.85f));
        }
        // Neck and head.
        m.Cylinder(Pose(0, 1.45f, 0), 0.07f, 0.08f, 6, k.Skin);
        m.BevelBox(Pose(0, 1.64f, 0), new Vector3(0.3f, 0.3f, 0.3f), 0.05f, k.Skin, Shade(k.Skin, 0.9f));
        // Eyes.
        for (int s = -1; s <= 1; s += 2)
            m.Box(Pose(s * 0.07f, 1.66f, 0.15f), new Vector3(0.05f, 0.05f, 0.02f), Hex("#1c1c28"));
        Headpiece(m, k);
        return m;
    }

    /// <summary>A pose at <paramref name="from"/> whose +Y points at <paramref name="to"/>.</summary>
    static Matrix4x4 Along(Vector3 from, Vector3 to) =>
        Matrix4x4.CreateFromQuaternion(Cleave.Engine.MathUtil.FromToRotation(Vector3.UnitY, Vector3.Normalize(to - from))) * Matrix4x4.CreateTranslation(from);

    static void Headpiece(MeshKit m, Look k)
    {
        switch (k.Headpiece)
        {
            case 0: // hood and headband with tails
                m.BevelBox(Pose(0, 1.72f, -0.02f), new Vector3(0.34f, 0.2f, 0.32f), 0.05f, k.Suit, Shade(k.Suit, 0.8f));
                m.Box(Pose(0, 1.72f, 0.02f), new Vector3(0.35f, 0.06f, 0.34f), k.Hat);
                m.Box(Pose(new Vector3(0.06f, 1.66f, -0.24f), new Vector3(30, 15, 0)), new Vector3(0.05f, 0.03f, 0.22f), k.Hat);
                m.Box(Pose(0, 1.42f, 0.1f), new Vector3(0.34f, 0.08f, 0.16f), k.Trim);
                break;
            case 1: // helmet with horns and a crest
                m.Lathe(Pose(0, 1.7f, 0), new[] { new Vector2(0.26f, 0f), new Vector2(0.22f, 0.12f), new Vector2(0.08f, 0.2f), new Vector2(0f, 0.22f) }, 8, k.Hat, capColor: Shade(k.Hat, 0.7f));
                for (int s = -1; s <= 1; s += 2)
                    m.Cone(Pose(new Vector3(s * 0.12f, 1.84f, 0.12f), new Vector3(-20, 0, -s * 35f)), 0.04f, 0f, 0.26f, 5, k.Accent);
                m.Box(Pose(0, 1.78f, 0.16f), new Vector3(0.08f, 0.08f, 0.04f), k.Accent);
                break;
            case 2: // visor and ear pieces
                m.BevelBox(Pose(0, 1.67f, 0.14f), new Vector3(0.32f, 0.08f, 0.06f), 0.02f, k.Trim, Shade(k.Trim, 0.8f));
                m.BevelBox(Pose(0, 1.8f, 0), new Vector3(0.32f, 0.06f, 0.32f), 0.02f, k.Hat, Shade(k.Hat, 0.8f));
                for (int s = -1; s <= 1; s += 2) m.Cylinder(Pose(new Vector3(s * 0.15f, 1.64f, 0), new Vector3(0, 0, 90)), 0.06f, 0.05f, 6, k.Trim);
                break;
            case 3: // bare head with beads
                m.Torus(Pose(new Vector3(0, 1.3f, 0.06f), new Vector3(-70, 0, 0)), 0.2f, 0.035f, 10, 4, k.Accent);
                break;
            default: // antenna
                m.Cylinder(Pose(0, 1.78f, 0), 0.015f, 0.18f, 5, k.Hat);
                m.Icosphere(Pose(0, 1.98f, 0), 0.05f, 0, k.Accent);
                m.Box(Pose(0, 1.6f, 0.15f), new Vector3(0.16f, 0.03f, 0.02f), k.Trim);
                break;
        }
    }

    /// <summary>First-person forearms and fists, reaching from below the camera to the grip (origin = the right fist).</summary>
    static MeshKit Arms(Look k)
    {
        var m = new MeshKit();
        m.BevelBox(Pose(0, 0, 0), new Vector3(0.1f, 0.1f, 0.12f), 0.02f, k.Skin, Shade(k.Skin, 0.85f));
        m.Capsule(Pose(new Vector3(0.04f, -0.04f, -0.02f), new Vector3(-115f, 0, -10f)), 0.05f, 0.34f, 6, 2, k.Suit, k.Trim);
        m.BevelBox(Pose(-0.02f, -0.06f, 0.0f), new Vector3(0.1f, 0.1f, 0.1f), 0.02f, k.Skin, Shade(k.Skin, 0.85f));
        return m;
    }
}
