using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The weapon skins "SkinWeapon01" … "SkinWeapon05", held at the grip (the origin) with the
/// blade along +Y and the edge facing +Z: a katana, a broad sword, an energy blade (whose blade is
/// a second, glowing model "Mesh_SkinWeapon03_Glow"), a cleaver and a crystal sword.
/// </summary>
public static class WeaponModels
{
    public const int COUNT = 5;
    public const int GLOWING_WEAPON = 3; // the weapon whose blade is the second, glowing model
    static readonly Color Steel = Hex("#dfe6f0"), SteelDark = Hex("#9aa6b8");

    public static void AddTo(ModelLibrary library)
    {
        library.Add("SkinWeapon01", () => Katana().Build("katana"));
        library.Add("SkinWeapon02", () => BroadSword().Build("broad"));
        library.Add("SkinWeapon03", () => EnergyHilt().Build("energy"));
        library.Add("SkinWeapon03_Glow", () => EnergyBlade().Build("energy glow"));
        library.Add("SkinWeapon04", () => Cleaver().Build("cleaver"));
        library.Add("SkinWeapon05", () => Crystal().Build("crystal"));
    }

    /// <summary>A flat blade: a long hexagon in the YZ plane, thin along X, tip at <paramref name="length"/>.</summary>
    static void Blade(MeshKit m, float y0, float length, float width, float thickness, float tipLength, Color face, Color edge)
    {
        float w = width * 0.5f;
        var outline = new[]
        {
            new Vector2(-w, y0), new Vector2(w, y0), new Vector2(w, y0 + length - tipLength),
            new Vector2(0, y0 + length), new Vector2(-w, y0 + length - tipLength),
        };
        // Extrude in the pose's XY plane, then turn it so that its width runs along Z.
        m.Extrude(Matrix4x4.CreateRotationY(MathF.PI / 2f), outline, thickness, face, edge);
    }

    static void Grip(MeshKit m, float length, Color wrap, Color pommel)
    {
        m.Cylinder(Pose(0, -length * 0.5f, 0), 0.03f, length, 6, wrap);
        m.Icosphere(Pose(0, -length * 0.5f - 0.02f, 0), 0.04f, 0, pommel);
    }

    static MeshKit Katana()
    {
        var m = new MeshKit();
        Grip(m, 0.28f, Hex("#1d1d2b"), Hex("#ffc928"));
        m.Cylinder(Pose(0, 0.14f, 0), 0.075f, 0.025f, 8, Hex("#ffc928"));      // round guard
        Blade(m, 0.165f, 0.85f, 0.05f, 0.014f, 0.1f, Steel, SteelDark);
        return m;
    }

    static MeshKit BroadSword()
    {
        var m = new MeshKit();
        Grip(m, 0.24f, Hex("#2346a8"), Hex("#ffd84a"));
        m.BevelBox(Pose(0, 0.13f, 0), new Vector3(0.06f, 0.05f, 0.32f), 0.015f, Hex("#2346a8"), Hex("#ffd84a"));
        Blade(m, 0.155f, 0.8f, 0.13f, 0.03f, 0.16f, Steel, Hex("#7ed0ff"));
        return m;
    }

    static MeshKit EnergyHilt()
    {
        var m = new MeshKit();
        m.Cylinder(Pose(0, -0.16f, 0), 0.035f, 0.3f, 8, Hex("#3b4660"), Hex("#19e3ff"));
        m.Torus(Pose(0, 0.02f, 0), 0.04f, 0.012f, 8, 4, Hex("#c0c8d8"));
        m.Torus(Pose(0, -0.08f, 0), 0.04f, 0.012f, 8, 4, Hex("#c0c8d8"));
        m.Cylinder(Pose(0, 0.14f, 0), 0.045f, 0.03f, 8, Hex("#c0c8d8"));
        return m;
    }

    static MeshKit EnergyBlade()
    {
        var m = new MeshKit();
        m.Capsule(Pose(0, 0.22f, 0), 0.035f, 0.8f, 8, 2, Hex("#bff8ff"), Hex("#19e3ff"));
        m.Capsule(Pose(0, 0.2f, 0), 0.055f, 0.84f, 8, 2, Hex("#1580ff"), Hex("#1580ff"));
        return m;
    }

    static MeshKit Cleaver()
    {
        var m = new MeshKit();
        Grip(m, 0.3f, Hex("#5b3a25"), Hex("#2b2b2b"));
        m.Cylinder(Pose(0, 0.14f, 0), 0.05f, 0.04f, 6, Hex("#2b2b2b"));
        var outline = new[] { new Vector2(-0.05f, 0.18f), new Vector2(0.2f, 0.18f), new Vector2(0.24f, 0.82f), new Vector2(0.05f, 0.9f), new Vector2(-0.05f, 0.84f) };
        m.Extrude(Matrix4x4.CreateRotationY(MathF.PI / 2f), outline, 0.03f, Hex("#ff5a3c"), Hex("#ffd0c0"));
        return m;
    }

    static MeshKit Crystal()
    {
        var m = new MeshKit();
        Grip(m, 0.26f, Hex("#4a2a6a"), Hex("#ff6ad5"));
        m.Icosphere(Pose(0, 0.15f, 0), 0.07f, 0, Hex("#ff6ad5"));
        // Faceted blade: a stretched diamond lathe with a twist.
        m.Lathe(Pose(0, 0.18f, 0), new[] { new Vector2(0f, 0f), new Vector2(0.06f, 0.15f), new Vector2(0.05f, 0.6f), new Vector2(0f, 0.85f) }, 4, Hex("#c76bff"),
            r => r == 1 ? Hex("#f0b8ff") : Hex("#a64bff"), twist: 0.3f);
        return m;
    }
}
