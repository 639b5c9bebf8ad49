using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using static SpritePainter;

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

    const int SIZE = 128; // pixels of every picture

    // A picture paints itself with a painter, its colours passed through a filter (none, or grey
    // for the tab icons of the tabs not chosen).
    delegate void Picture(SpritePainter c, Func<Color, Color> tone);

    static Sprite[] Build()
    {
        var pictures = new List<(string name, Picture paint, bool grey)>();
        (eSkinType type, Picture paint)[] tabs =
        [
            (eSkinType.SlashEffect, Slash), (eSkinType.SpecialSkill, Burst), (eSkinType.Environment, Hills),
            (eSkinType.Character, Figure), (eSkinType.Weapon, Blade),
        ];
        foreach ((eSkinType type, Picture paint) in tabs)
        {
            pictures.Add((TabIcon(type, true), paint, false));
            pictures.Add((TabIcon(type, false), paint, true));
        }
        pictures.Add((LOCK, Lock, false));
        pictures.Add((CHEVRON, Chevron, false));
        pictures.Add((BACK, Back, false));
        pictures.Add((CHECK, Check, false));
        pictures.Add((TITLE_SKINS, Hanger, false));
        pictures.Add((TITLE_GALLERY, Chest, false));
        var sprites = new Sprite[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            var c = new SpritePainter(SIZE);
            pictures[i].paint(c, pictures[i].grey ? Grey : (colour => colour));
            sprites[i] = c.ToSprite(pictures[i].name);
        });
        return sprites;
    }

    static Color Grey(Color c)
    {
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.75f + 0.12f;
        return new Color(l, l, l, c.A);
    }

    static readonly Vector2 C = new(SIZE / 2f);
    static Color Rgb(string hex) => Palette.Hex(hex);

    // The outside of a circle, to cut a shape away.
    static float Outside(Vector2 p, Vector2 centre, float radius) => -Circle(p, centre, radius);

    static void Slash(SpritePainter c, Func<Color, Color> tone)
    {
        // A crescent swept from lower left to upper right, with a white edge.
        c.Paint(p => MathF.Max(Circle(p, new(34f, 94f), 70f), Outside(p, new(22f, 108f), 66f)), tone(Rgb("#4FC3F7")));
        c.Paint(p => MathF.Max(Circle(p, new(34f, 94f), 70f), Outside(p, new(28f, 100f), 68f)), tone(Color.White));
    }

    static void Burst(SpritePainter c, Func<Color, Color> tone)
    {
        c.Paint(p => Star(p, C, 58f, 24f, 8), tone(Rgb("#BA68C8")));
        c.Paint(p => Star(p, C, 36f, 18f, 4), tone(Rgb("#FFD54F")));
        c.Paint(p => Circle(p, C, 10f), tone(Color.White));
    }

    static void Hills(SpritePainter c, Func<Color, Color> tone)
    {
        c.Paint(p => Circle(p, new(88f, 92f), 16f), tone(Rgb("#FFD54F")));
        c.Paint(p => Triangle(p, new(8f, 20f), new(48f, 86f), new(88f, 20f)), tone(Rgb("#66BB6A")));
        c.Paint(p => Triangle(p, new(44f, 20f), new(84f, 68f), new(122f, 20f)), tone(Rgb("#2E7D32")));
        c.Paint(p => Triangle(p, new(40f, 73f), new(48f, 86f), new(56f, 73f)), tone(Color.White));
    }

    static void Figure(SpritePainter c, Func<Color, Color> tone)
    {
        c.Paint(p => Circle(p, new(64f, 92f), 22f), tone(Rgb("#FF8A65")));
        c.Paint(p => Box(p, new(64f, 42f), new(34f, 30f), 14f), tone(Rgb("#3F51B5")));
        c.Paint(p => Box(p, new(64f, 96f), new(24f, 5f), 2f), tone(Rgb("#E8383D")));
    }

    static void Blade(SpritePainter c, Func<Color, Color> tone)
    {
        c.Paint(p => Segment(p, new(46f, 46f), new(110f, 110f), 8f), tone(Rgb("#9AA6B8")));
        c.Paint(p => Segment(p, new(48f, 48f), new(108f, 108f), 5f), tone(Rgb("#E3EAF4")));
        c.Paint(p => Segment(p, new(24f, 54f), new(54f, 24f), 6f), tone(Rgb("#FFC928")));
        c.Paint(p => Segment(p, new(36f, 36f), new(20f, 20f), 6f), tone(Rgb("#3A2A20")));
    }

    static void Lock(SpritePainter c, Func<Color, Color> tone)
    {
        Color metal = tone(Rgb("#C9D2E3"));
        // The shackle: the top half of a ring.
        c.Paint(p => MathF.Max(MathF.Max(Circle(p, new(64f, 76f), 28f), Outside(p, new(64f, 76f), 17f)), 70f - p.Y), metal);
        c.Paint(p => Box(p, new(64f, 46f), new(38f, 30f), 8f), metal);
        c.Paint(p => Circle(p, new(64f, 50f), 8f), tone(Rgb("#5B6478")));
        c.Paint(p => Box(p, new(64f, 36f), new(3.5f, 10f), 2f), tone(Rgb("#5B6478")));
    }

    static void Chevron(SpritePainter c, Func<Color, Color> tone) =>
        c.Paint(p => MathF.Min(Segment(p, new(48f, 24f), new(88f, 64f), 11f), Segment(p, new(88f, 64f), new(48f, 104f), 11f)), tone(Color.White));

    static void Back(SpritePainter c, Func<Color, Color> tone)
    {
        float Head(Vector2 p) => MathF.Min(Segment(p, new(62f, 28f), new(26f, 64f), 10f), Segment(p, new(26f, 64f), new(62f, 100f), 10f));
        c.Paint(p => MathF.Min(Head(p), Segment(p, new(30f, 64f), new(104f, 64f), 10f)), tone(Color.White));
    }

    static void Check(SpritePainter c, Func<Color, Color> tone)
    {
        c.Paint(p => Circle(p, C, 60f), tone(Rgb("#27C26B")));
        c.Paint(p => MathF.Min(Segment(p, new(34f, 66f), new(56f, 44f), 9f), Segment(p, new(56f, 44f), new(96f, 86f), 9f)), tone(Color.White));
    }

    // The title's skin button: a clothes hanger with a scarf.
    static void Hanger(SpritePainter c, Func<Color, Color> tone)
    {
        Color wire = tone(Color.White);
        // The hook: a ring open at its lower left.
        c.Paint(p => MathF.Max(MathF.Max(Circle(p, new(64f, 100f), 14f), Outside(p, new(64f, 100f), 7f)), p.X < 58f && p.Y < 100f ? 1f : -1f), wire);
        c.Paint(p => Segment(p, new(64f, 86f), new(64f, 78f), 4f), wire);
        c.Paint(p => MathF.Min(Segment(p, new(64f, 78f), new(14f, 44f), 5f), Segment(p, new(64f, 78f), new(114f, 44f), 5f)), wire);
        c.Paint(p => Segment(p, new(14f, 44f), new(114f, 44f), 5f), wire);
        c.Paint(p => MathF.Min(Triangle(p, new(40f, 44f), new(88f, 44f), new(46f, 10f)), Triangle(p, new(88f, 44f), new(82f, 10f), new(46f, 10f))), tone(Rgb("#E8383D")));
        c.Paint(p => Box(p, new(64f, 40f), new(26f, 4f), 1f), tone(Rgb("#FFD84A")));
    }

    // The title's gallery button: a treasure chest.
    static void Chest(SpritePainter c, Func<Color, Color> tone)
    {
        Color wood = tone(Rgb("#B86B2E")), dark = tone(Rgb("#7A4018")), gold = tone(Rgb("#FFD54F"));
        c.Paint(p => Box(p, new(64f, 44f), new(50f, 30f), 6f), dark);
        c.Paint(p => Box(p, new(64f, 44f), new(44f, 25f), 4f), wood);
        c.Paint(p => MathF.Min(MathF.Max(Circle(p, new(64f, 66f), 50f), 72f - p.Y), Box(p, new(64f, 76f), new(50f, 6f), 2f)), dark);
        c.Paint(p => MathF.Max(Circle(p, new(64f, 66f), 44f), 78f - p.Y), wood);
        c.Paint(p => Box(p, new(64f, 58f), new(52f, 5f), 1f), gold);
        c.Paint(p => Box(p, new(64f, 54f), new(9f, 12f), 3f), gold);
        c.Paint(p => Circle(p, new(64f, 55f), 3.5f), dark);
    }
}
