using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using static PixelPaint;

/// <summary>
/// The pictures of the skin shop and the gallery, drawn by code and registered by name: a tab
/// icon per skin kind in colour and in grey ("skin_tab_&lt;kind&gt;", "…_off"), the lock of a
/// locked skin, the arrows, the back arrow, the tick of the equipped skin, and the title's skin
/// and gallery buttons ("title_skins", "title_gallery"); also the shop's camera placement
/// "SkinListCameraSettings". Pixels are made once per process.
/// </summary>
public static class SkinSprites
{
    public const string TAB_PREFIX = "skin_tab_";
    public const string OFF_SUFFIX = "_off";
    public const string LOCK = "skin_lock";
    public const string CHEVRON = "skin_chevron";   // pointing right
    public const string BACK = "skin_back";         // pointing left, with a shaft
    public const string CHECK = "skin_check";
    public const string TITLE_SKINS = "title_skins";
    public const string TITLE_GALLERY = "title_gallery";
    public const string CAMERA_SETTINGS = "SkinListCameraSettings";

    static readonly Lazy<Sprite[]> _sprites = new(Build);

    public static IReadOnlyList<Sprite> All => _sprites.Value;

    /// <summary>The tab icon's name of a kind ("skin_tab_slasheffect" …).</summary>
    public static string TabIcon(eSkinType type, bool is_on) => TAB_PREFIX + type.ToString().ToLowerInvariant() + (is_on ? "" : OFF_SUFFIX);

    /// <summary>Registers every picture and the shop's camera placement with <paramref name="assets"/>.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (Sprite sprite in _sprites.Value) assets.Add(sprite.Name, sprite);
        assets.Add(CAMERA_SETTINGS, SkinListCamera());
    }

    /// <summary>
    /// Where the main camera stands while the shop is open: in front of the character at the
    /// stage's start, a little above it, looking back at it and down, so that the character
    /// stands in the screen's upper part above the shop's panel (the menu places the rig so).
    /// </summary>
    public static CameraSettings SkinListCamera() => new()
    {
        LookAtPoint = new ParamPlacement { Pos = new Vector3(0f, 1.9f, 6.65f), Rot = new Vector3(25.4f, 180f, 0f) },
    };

    static Sprite[] Build()
    {
        var pictures = new List<(string name, Func<Vector2, Color> colour)>();
        (eSkinType type, Func<Vector2, Color> paint)[] tabs =
        [
            (eSkinType.SlashEffect, Slash), (eSkinType.SpecialSkill, Burst), (eSkinType.Environment, Hills),
            (eSkinType.Character, Figure), (eSkinType.Weapon, Blade),
        ];
        foreach ((eSkinType type, Func<Vector2, Color> paint) in tabs)
        {
            pictures.Add((TabIcon(type, true), paint));
            pictures.Add((TabIcon(type, false), p => Grey(paint(p))));
        }
        pictures.Add((LOCK, Lock));
        pictures.Add((CHEVRON, Chevron));
        pictures.Add((BACK, Back));
        pictures.Add((CHECK, Check));
        pictures.Add((TITLE_SKINS, Hanger));
        pictures.Add((TITLE_GALLERY, Chest));
        var sprites = new Sprite[pictures.Count];
        Parallel.For(0, pictures.Count, i => sprites[i] = Paint(pictures[i].name, pictures[i].colour));
        return sprites;
    }

    static readonly Vector2 C = new(64f);
    static Color Rgb(string hex) => Palette.Hex(hex);

    static Color Slash(Vector2 p)
    {
        Color c = Clear;
        // A crescent swept from lower left to upper right, with a white edge.
        float outer = Circle(p, new(34f, 94f), 70f), cut = Circle(p, new(22f, 108f), 66f);
        c = Over(c, Rgb("#4FC3F7"), MathF.Min(outer, 1f - cut));
        float edge = Circle(p, new(34f, 94f), 70f), edge_cut = Circle(p, new(28f, 100f), 68f);
        c = Over(c, Color.White, MathF.Min(edge, 1f - edge_cut));
        return c;
    }

    static Color Burst(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, Rgb("#BA68C8"), StarShape(p, 58f, 24f, 8));
        c = Over(c, Rgb("#FFD54F"), StarShape(p, 36f, 18f, 4));
        c = Over(c, Color.White, Circle(p, C, 10f));
        return c;
    }

    static float StarShape(Vector2 p, float outer, float inner, int points)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float a = MathF.PI * i / points + MathF.PI / 2f;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = C + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, corners);
    }

    static Color Hills(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, Rgb("#FFD54F"), Circle(p, new(88f, 92f), 16f));
        c = Over(c, Rgb("#66BB6A"), Polygon(p, new(8f, 20f), new(48f, 86f), new(88f, 20f)));
        c = Over(c, Rgb("#2E7D32"), Polygon(p, new(44f, 20f), new(84f, 68f), new(122f, 20f)));
        c = Over(c, Color.White, Polygon(p, new(40f, 73f), new(48f, 86f), new(56f, 73f)));
        return c;
    }

    static Color Figure(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, Rgb("#FF8A65"), Circle(p, new(64f, 92f), 22f));
        c = Over(c, Rgb("#3F51B5"), Box(p, new(64f, 42f), new(34f, 30f), 14f));
        c = Over(c, Rgb("#E8383D"), Box(p, new(64f, 96f), new(24f, 5f), 2f));
        return c;
    }

    static Color Blade(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, Rgb("#9AA6B8"), Polygon(p, new(38f, 46f), new(48f, 36f), new(112f, 104f), new(114f, 114f), new(104f, 112f)));
        c = Over(c, Rgb("#E3EAF4"), Polygon(p, new(42f, 46f), new(48f, 40f), new(109f, 105f), new(110f, 110f), new(105f, 109f)));
        c = Over(c, Rgb("#FFC928"), Segment(p, new(24f, 54f), new(54f, 24f), 6f));
        c = Over(c, Rgb("#3A2A20"), Segment(p, new(36f, 36f), new(20f, 20f), 6f));
        return c;
    }

    static Color Lock(Vector2 p)
    {
        Color c = Clear;
        var metal = Rgb("#C9D2E3");
        c = Over(c, metal, MathF.Min(Circle(p, new(64f, 76f), 28f), 1f - Circle(p, new(64f, 76f), 17f)) * (p.Y > 70f ? 1f : 0f));
        c = Over(c, metal, Box(p, new(64f, 46f), new(38f, 30f), 8f));
        c = Over(c, Rgb("#5B6478"), Circle(p, new(64f, 50f), 8f));
        c = Over(c, Rgb("#5B6478"), Box(p, new(64f, 36f), new(3.5f, 10f), 2f));
        return c;
    }

    static Color Chevron(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, Color.White, MathF.Max(Segment(p, new(48f, 24f), new(88f, 64f), 11f), Segment(p, new(88f, 64f), new(48f, 104f), 11f)));
        return c;
    }

    static Color Back(Vector2 p)
    {
        Color c = Clear;
        float head = MathF.Max(Segment(p, new(62f, 28f), new(26f, 64f), 10f), Segment(p, new(26f, 64f), new(62f, 100f), 10f));
        c = Over(c, Color.White, MathF.Max(head, Segment(p, new(30f, 64f), new(104f, 64f), 10f)));
        return c;
    }

    static Color Check(Vector2 p)
    {
        Color c = Clear;
        c = Over(c, Rgb("#27C26B"), Circle(p, C, 60f));
        c = Over(c, Color.White, MathF.Max(Segment(p, new(34f, 66f), new(56f, 44f), 9f), Segment(p, new(56f, 44f), new(96f, 86f), 9f)));
        return c;
    }

    // The title's skin button: a clothes hanger with a scarf.
    static Color Hanger(Vector2 p)
    {
        Color c = Clear;
        var wire = Rgb("#FFFFFF");
        c = Over(c, wire, MathF.Min(Circle(p, new(64f, 100f), 14f), 1f - Circle(p, new(64f, 100f), 7f)) * (p.X > 58f || p.Y > 100f ? 1f : 0f));
        c = Over(c, wire, Segment(p, new(64f, 86f), new(64f, 78f), 4f));
        c = Over(c, wire, MathF.Max(Segment(p, new(64f, 78f), new(14f, 44f), 5f), Segment(p, new(64f, 78f), new(114f, 44f), 5f)));
        c = Over(c, wire, Segment(p, new(14f, 44f), new(114f, 44f), 5f));
        c = Over(c, Rgb("#E8383D"), Polygon(p, new(40f, 44f), new(88f, 44f), new(82f, 10f), new(66f, 22f), new(46f, 10f)));
        c = Over(c, Rgb("#FFD84A"), Box(p, new(64f, 40f), new(26f, 4f), 1f));
        return c;
    }

    // The title's gallery button: a treasure chest.
    static Color Chest(Vector2 p)
    {
        Color c = Clear;
        var wood = Rgb("#B86B2E");
        var dark = Rgb("#7A4018");
        var gold = Rgb("#FFD54F");
        c = Over(c, dark, Box(p, new(64f, 44f), new(50f, 30f), 6f));
        c = Over(c, wood, Box(p, new(64f, 44f), new(44f, 25f), 4f));
        c = Over(c, dark, MathF.Max(Circle(p, new(64f, 66f), 50f) * (p.Y > 72f ? 1f : 0f), Box(p, new(64f, 76f), new(50f, 6f), 2f)));
        c = Over(c, wood, Circle(p, new(64f, 66f), 44f) * (p.Y > 78f ? 1f : 0f));
        c = Over(c, gold, Box(p, new(64f, 58f), new(52f, 5f), 1f));
        c = Over(c, gold, Box(p, new(64f, 54f), new(9f, 12f), 3f));
        c = Over(c, dark, Circle(p, new(64f, 55f), 3.5f));
        return c;
    }
}
