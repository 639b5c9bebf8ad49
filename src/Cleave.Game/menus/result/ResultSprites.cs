/*
 * Paints the result screen's pictures and the skin icons as 128-pixel sprites, with no image files
 * behind them. The first use of All, Get or Register runs Build, which lists one painter per
 * picture, runs them in parallel and keeps the sprites for later calls. A painter layers shapes on
 * its own SpritePainter from back to front, so the order of Paint calls decides what covers what,
 * and ToSprite gives the result its lookup name. Shapes are distance functions, negative inside:
 * MathF.Max intersects two, MathF.Min joins them, and Max with a negated shape cuts it out. Y
 * grows upwards, and angles are in radians, anticlockwise from the right.
 */
using System.Globalization;
using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using static SpritePainter;

/// <summary>
/// The pictures of the result screen and the skin icons, drawn by code and gathered in the atlas
/// "UIAtlas": five emotion faces ("emotion00" … "emotion04"), the fill box drawn closed and open
/// ("fillbox_close", "fillbox_open"), rays behind the emotion ("result_burst"), the video
/// buttons' play mark ("icon_play"), the face of a lost stage ("emotion_sad"), and the skin
/// icons the result and the skin list show: "trailIcon01" … (slash effects), "SpecialIcon01" …
/// (special skills), "backgroundIcon01" … (environments), "charaIcon01" … (characters) and
/// "weaponIcon01" … (weapons). Pixels are made once per process.
/// </summary>
public static class ResultSprites
{
    public const string ATLAS_NAME = ObjectNames.UI_ATLAS;
    public const string FILL_BOX_CLOSE = "fillbox_close";
    public const string FILL_BOX_OPEN = "fillbox_open";
    public const string BURST = "result_burst";
    public const string PLAY = "icon_play";
    public const string SAD = "emotion_sad";
    /// <summary>
    /// Equals Menu_Result.EMOTION_MAX, the number of emotion images that screen picks from; Emotion
    /// draws a distinct face for each index from 0 to 4.
    /// </summary>
    public const int EMOTION_COUNT = 5;
    /// <summary>
    /// Matches the nine rows of TRAIL_COLOURS; with a higher count the extra icons would repeat
    /// colours from the first row on.
    /// </summary>
    public const int TRAIL_ICON_COUNT = 9;
    public const int SPECIAL_ICON_COUNT = 6;
    public const int BACKGROUND_ICON_COUNT = 5;
    public const int CHARA_ICON_COUNT = 5;
    public const int WEAPON_ICON_COUNT = 5;
    /// <summary>
    /// Only CENTRE and the full-height gradients follow this value. The shapes' coordinates and
    /// radii are written for 128, so another size would not scale the pictures.
    /// </summary>
    const int SIZE = 128; // pixels of every picture

    /// <summary>
    /// Static fields are initialised in textual order, and CENTRE and TRAIL_COLOURS stand further
    /// down. Building on first use lets the painters see them set; an eager Build here would find a
    /// zero centre and a null table. Lazy also makes threads that arrive during the first build
    /// wait for that one result.
    /// </summary>
    static readonly Lazy<Sprite[]> _sprites = new(Build);

    public static IReadOnlyList<Sprite> All => _sprites.Value;

    /// <summary>
    /// Searches in list order by exact, case-sensitive name; an unknown name makes First throw
    /// InvalidOperationException instead of giving null.
    /// </summary>
    public static Sprite Get(string name) => _sprites.Value.First(s => s.Name == name);

    /// <summary>Registers every picture and the atlas with <paramref name="assets"/>.</summary>
    public static SpriteAtlas Register(AssetRegistry assets)
    {
        // The atlas and the single entries are given the same Sprite objects. A second call, for
        // another registry, makes a new atlas but paints nothing again.
        var atlas = new SpriteAtlas(ATLAS_NAME, _sprites.Value);
        foreach (Sprite sprite in _sprites.Value) assets.Add(sprite.Name, sprite);
        assets.Add(ATLAS_NAME, atlas);
        return atlas;
    }

    /// <summary>
    /// Pads to at least two digits, 1 to "01" and 12 to "12", whatever the culture. Lookups go by
    /// these names, so a change here renames the numbered pictures.
    /// </summary>
    static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    static Sprite[] Build()
    {
        var list = new List<Func<Sprite>>();
        // The copy n is needed because a for loop has one i for all its passes and the lambdas run
        // only after the loop; capturing i would ask for Emotion(5) five times.
        for (int i = 0; i < EMOTION_COUNT; i++) { int n = i; list.Add(() => Emotion(n)); }
        list.Add(() => FillBox(FILL_BOX_CLOSE, is_open: false));
        list.Add(() => FillBox(FILL_BOX_OPEN, is_open: true));
        list.Add(Burst);
        list.Add(PlayIcon);
        list.Add(SadFace);
        // Skin icons are numbered from 1, unlike the emotions, which start at 0.
        for (int i = 1; i <= TRAIL_ICON_COUNT; i++) { int n = i; list.Add(() => TrailIcon(n)); }
        for (int i = 1; i <= SPECIAL_ICON_COUNT; i++) { int n = i; list.Add(() => SpecialIcon(n)); }
        for (int i = 1; i <= BACKGROUND_ICON_COUNT; i++) { int n = i; list.Add(() => BackgroundIcon(n)); }
        for (int i = 1; i <= CHARA_ICON_COUNT; i++) { int n = i; list.Add(() => CharaIcon(n)); }
        for (int i = 1; i <= WEAPON_ICON_COUNT; i++) { int n = i; list.Add(() => WeaponIcon(n)); }
        // Each picture is painted on its own canvas without shared state, so they are painted
        // side by side (a large share of the start-up otherwise); the order stays the list's.
        var sprites = new Sprite[list.Count];
        // Each pass writes only its own slot, so no lock is needed, and the call returns once the
        // passes have ended. If a painter throws, the AggregateException leaves Build, and the
        // Lazy keeps it and throws it again on later access.
        Parallel.For(0, list.Count, i => sprites[i] = list[i]());
        return sprites;
    }

    static Color Hex(string hex) => Color.FromHex(hex);

    static readonly Vector2 CENTRE = new(SIZE / 2f);

    // ---- the pictures ----

    static Sprite Emotion(int index)
    {
        var c = new SpritePainter(SIZE);
        Color face_top = Hex("#FFE066"), face_bottom = Hex("#FFB020"), ink = Hex("#5A3A1A");
        // The disc leaves a 4-pixel margin, from 4 to 124. Dividing Y by SIZE takes the colour
        // from almost face_bottom at the chin to almost face_top at the crown.
        c.Paint(p => Circle(p, CENTRE, 60f), p => Color.Lerp(face_bottom, face_top, p.Y / SIZE));
        c.Paint(p => Circle(p, CENTRE + new Vector2(-20f, 22f), 14f), Color.White.WithAlpha(0.25f));
        Color cheek = Hex("#FF7A7A").WithAlpha(0.55f);
        // The eyes lie 22 pixels to either side of the middle, x = 64; moving one alone makes the
        // face lopsided.
        var eye_l = new Vector2(42f, 72f);
        var eye_r = new Vector2(86f, 72f);
        switch (index)
        {
            case 0: // a wide smile
                c.Paint(p => Circle(p, eye_l, 7f), ink);
                c.Paint(p => Circle(p, eye_r, 7f), ink);
                // Negative angles lie below the arc's centre, so this curves as a smile: it runs
                // from about -153 to -27 degrees, with its lowest point at y = 58 - 26 = 32 and
                // its ends near y = 46.
                c.Paint(p => Arc(p, new Vector2(64f, 58f), 26f, -MathF.PI * 0.85f, -MathF.PI * 0.15f, 4f), ink);
                break;
            case 1: // laughing: closed eyes and an open mouth
                // Positive angles give the upper part of the circle, an arch. Its centre is 6
                // below the eye's, so the lid peaks at 72 - 6 + 10 = 76.
                c.Paint(p => Arc(p, eye_l - new Vector2(0f, 6f), 10f, MathF.PI * 0.15f, MathF.PI * 0.85f, 3.5f), ink);
                c.Paint(p => Arc(p, eye_r - new Vector2(0f, 6f), 10f, MathF.PI * 0.15f, MathF.PI * 0.85f, 3.5f), ink);
                // p.Y - 50 is negative below y = 50, so the intersection keeps the lower half of
                // the disc: a mouth with a flat top.
                c.Paint(p => MathF.Max(Circle(p, new Vector2(64f, 50f), 24f), p.Y - 50f), Hex("#7A2A2A"));
                // The tongue is cut to a circle of radius 22 around the mouth's own centre, 2 less
                // than the mouth's 24, which leaves a dark rim below it.
                c.Paint(p => MathF.Max(Circle(p, new Vector2(64f, 30f), 12f), Circle(p, new Vector2(64f, 50f), 22f)), Hex("#FF6B6B"));
                break;
            case 2: // star-struck
                c.Paint(p => Star(p, eye_l, 15f, 6f, 5), Hex("#FF5A5A"));
                c.Paint(p => Star(p, eye_r, 15f, 6f, 5), Hex("#FF5A5A"));
                c.Paint(p => MathF.Max(Circle(p, new Vector2(64f, 48f), 18f), p.Y - 48f), Hex("#7A2A2A"));
                break;
            case 3: // a wink
                c.Paint(p => Circle(p, eye_l, 7f), ink);
                c.Paint(p => Arc(p, eye_r - new Vector2(0f, 6f), 10f, MathF.PI * 0.15f, MathF.PI * 0.85f, 3.5f), ink);
                c.Paint(p => Arc(p, new Vector2(64f, 60f), 22f, -MathF.PI * 0.8f, -MathF.PI * 0.2f, 4f), ink);
                c.Paint(p => Circle(p, new Vector2(74f, 38f), 7f), Hex("#FF6B6B"));
                break;
            // Also takes any index outside 0 to 3, so a further emotion needs its own case to look
            // different.
            default: // cool: sunglasses and a grin
                c.Paint(p => Box(p, new Vector2(42f, 72f), new Vector2(18f, 11f), 6f), Hex("#2B2B3A"));
                c.Paint(p => Box(p, new Vector2(86f, 72f), new Vector2(18f, 11f), 6f), Hex("#2B2B3A"));
                c.Paint(p => Segment(p, new Vector2(42f, 76f), new Vector2(86f, 76f), 3f), Hex("#2B2B3A"));
                c.Paint(p => Box(p, new Vector2(36f, 76f), new Vector2(6f, 2.5f), 2f), Color.White.WithAlpha(0.6f));
                c.Paint(p => Arc(p, new Vector2(64f, 58f), 24f, -MathF.PI * 0.8f, -MathF.PI * 0.2f, 4f), ink);
                break;
        }
        // The cheeks are painted last and reach up to y = 63, while the sunglasses' lenses begin
        // at y = 61; on face 4 they would lie over the glass.
        if (index != 4)
        {
            c.Paint(p => Circle(p, new Vector2(30f, 54f), 9f), cheek);
            c.Paint(p => Circle(p, new Vector2(98f, 54f), 9f), cheek);
        }
        return c.ToSprite("emotion" + Two(index));
    }

    static Sprite FillBox(string name, bool is_open)
    {
        var c = new SpritePainter(SIZE);
        Color body = Hex("#FF8A3D"), body_dark = Hex("#E0602A"), band = Hex("#FFD23F"), lid = Hex("#FF9F52");
        if (is_open)
        {
            // Painted first so that the box hides its lower part and the glow shows only around
            // and above it.
            c.Paint(p => Star(p, new Vector2(64f, 86f), 56f, 30f, 12), Hex("#FFF3B0").WithAlpha(0.9f));
            // Box takes a centre and half sizes, so the body spans x 18 to 110 and y 14 to 86. The
            // gradient divides by 90, not SIZE, to spend nearly its whole range on that height.
            c.Paint(p => Box(p, new Vector2(64f, 50f), new Vector2(46f, 36f), 8f), p => Color.Lerp(body_dark, body, p.Y / 90f));
            c.Paint(p => Box(p, new Vector2(64f, 50f), new Vector2(9f, 36f), 2f), band);
            // The raised lid spans y 93 to 115, leaving 7 pixels of glow above the body's top at
            // 86, and sits 6 pixels left of the middle as if pushed aside.
            c.Paint(p => Box(p, new Vector2(58f, 104f), new Vector2(50f, 11f), 6f), lid);
            c.Paint(p => Box(p, new Vector2(58f, 104f), new Vector2(9f, 11f), 2f), band);
        }
        else
        {
            c.Paint(p => Box(p, new Vector2(64f, 50f), new Vector2(46f, 36f), 8f), p => Color.Lerp(body_dark, body, p.Y / 90f));
            c.Paint(p => Box(p, new Vector2(64f, 50f), new Vector2(9f, 36f), 2f), band);
            // The closed lid spans y 76 to 100 and overlaps the body by 10 pixels, so it must come
            // after the body and its band.
            c.Paint(p => Box(p, new Vector2(64f, 88f), new Vector2(52f, 12f), 6f), lid);
            c.Paint(p => Box(p, new Vector2(64f, 88f), new Vector2(9f, 12f), 2f), band);
            c.Paint(p => Circle(p, new Vector2(50f, 110f), 12f) + 0f, band);
            c.Paint(p => Circle(p, new Vector2(78f, 110f), 12f), band);
            // The bow's loops end at x = 62 and begin again at x = 66; the knot, painted last,
            // bridges that gap.
            c.Paint(p => Circle(p, new Vector2(64f, 102f), 7f), Hex("#FFB000"));
        }
        return c.ToSprite(name);
    }

    // Soft rays around a bright middle, fading out towards the edge.
    static Sprite Burst()
    {
        var c = new SpritePainter(SIZE);
        c.Paint(p => Circle(p, CENTRE, 63f), p =>
        {
            Vector2 d = p - CENTRE;
            float r = d.Length() / 63f;
            // Sixteen cosine periods around the circle make sixteen rays. The factor must stay
            // whole, or the pattern would break on the left, where Atan2 jumps from pi to -pi.
            float ray = 0.5f + 0.5f * MathF.Cos(16f * MathF.Atan2(d.Y, d.X));
            // Sharpens the wave into rays with soft sides: nothing up to 0.35, full from 0.65, and
            // 0.5 gives 0.5.
            float rays = Math.Clamp((ray - 0.35f) / 0.3f, 0f, 1f);
            float fade = Math.Clamp(1f - r, 0f, 1f);
            // The core ends at r = 1 / 2.2, about 29 pixels from the centre, and is squared below
            // for a softer fall.
            float core = Math.Clamp(1f - r * 2.2f, 0f, 1f);
            // Halfway out, r = 0.5, a ray has alpha 0.5 * 1.4 = 0.7 and the gap between rays 0.
            // Near the middle the sum passes 1, hence the clamp.
            return Color.White.WithAlpha(Math.Clamp(rays * fade * 1.4f + core * core, 0f, 1f));
        });
        return c.ToSprite(BURST);
    }

    // The face under a lost stage's logo: a frown and a tear.
    static Sprite SadFace()
    {
        var c = new SpritePainter(SIZE);
        Color face_top = Hex("#D9E4FF"), face_bottom = Hex("#9FB4F0"), ink = Hex("#3A4470");
        c.Paint(p => Circle(p, CENTRE, 60f), p => Color.Lerp(face_bottom, face_top, p.Y / SIZE));
        c.Paint(p => Circle(p, CENTRE + new Vector2(-20f, 22f), 14f), Color.White.WithAlpha(0.25f));
        c.Paint(p => Circle(p, new Vector2(44f, 70f), 6.5f), ink);
        c.Paint(p => Circle(p, new Vector2(84f, 70f), 6.5f), ink);
        // The brows rise from y = 80 outside to 87 inside, which gives the worried look; swapping
        // the heights would make the face angry.
        c.Paint(p => Segment(p, new Vector2(32f, 80f), new Vector2(50f, 87f), 3f), ink);
        c.Paint(p => Segment(p, new Vector2(78f, 87f), new Vector2(96f, 80f), 3f), ink);
        // The mouth is the top of a circle centred low at y = 26, peaking at y = 50 with its ends
        // near 43: a frown.
        c.Paint(p => Arc(p, new Vector2(64f, 26f), 24f, MathF.PI * 0.25f, MathF.PI * 0.75f, 4f), ink);
        // Joins a round drop and a thin stroke above it into one shape, so the tear is painted in
        // a single colour pass.
        c.Paint(p => MathF.Min(Circle(p, new Vector2(86f, 52f), 7f), Segment(p, new Vector2(86f, 52f), new Vector2(85f, 63f), 2.5f)), Hex("#4FC3F7"));
        return c.ToSprite(SAD);
    }

    // A play triangle pointing right, with rounded corners.
    static Sprite PlayIcon()
    {
        var c = new SpritePainter(SIZE);
        Vector2 a = new(36f, 24f), b = new(36f, 104f), tip = new(106f, 64f);
        // Subtracting 6 from the distance grows the triangle by 6 pixels on every side and rounds
        // its corners, so the left edge lies at x = 30 and the tip reaches x = 112.
        c.Paint(p => Triangle(p, a, b, tip) - 6f, Color.White);
        return c.ToSprite(PLAY);
    }

    /// <summary>
    /// The two colours of each slash effect's trail ("Trail01" … in the templates, which a test
    /// holds to this table): the icons show the ribbon running from the first to the second.
    /// </summary>
    public static readonly (string start, string end)[] TRAIL_COLOURS =
    {
        ("#ffffff", "#7fd6ff"), ("#ffe14a", "#ff5a3c"), ("#7ef0ff", "#2f7bff"), ("#ff7ad9", "#9b5cff"), ("#b8ff6a", "#19c37d"),
        ("#ffd6a0", "#ff2e63"), ("#e0e8ff", "#5e60ce"), ("#fff3a0", "#ffb703"), ("#ff4d6d", "#3a0ca3"),
    };

    /// <summary>
    /// A rounded tile of 120 by 120 pixels. It must be the first layer, since it would cover
    /// anything painted before it.
    /// </summary>
    static void IconBackdrop(SpritePainter c, Color top, Color bottom) =>
        c.Paint(p => Box(p, CENTRE, new Vector2(60f), 22f), p => Color.Lerp(bottom, top, p.Y / SIZE));

    static Sprite TrailIcon(int id)
    {
        var c = new SpritePainter(SIZE);
        IconBackdrop(c, Hex("#3A3F6B"), Hex("#1E2040"));
        (string start, string end) trail = TRAIL_COLOURS[(id - 1) % TRAIL_COLOURS.Length];
        // The gradient below runs along the diagonal: X + Y = 40 gives the tail colour, 115 the
        // even mix and 190 the head colour.
        Color head = Hex(trail.start), tail = Hex(trail.end);
        // A slash: a crescent sweeping from lower left to upper right, its colour running along
        // it from the trail's tail to its head, bright at its edge.
        c.Paint(p => MathF.Max(Circle(p, new Vector2(40f, 88f), 62f), -Circle(p, new Vector2(28f, 100f), 60f)),
            p => Color.Lerp(tail, head, Math.Clamp((p.X + p.Y - 40f) / 150f, 0f, 1f)));
        // Shares the outer circle of the crescent above but has a closer bite, so it covers only
        // the outer 11 or so of the crescent's 19 pixels at the thickest point.
        c.Paint(p => MathF.Max(Circle(p, new Vector2(40f, 88f), 62f), -Circle(p, new Vector2(34f, 94f), 59f)), head.WithAlpha(0.9f));
        return c.ToSprite("trailIcon" + Two(id));
    }

    // Each special skill's sweep in small: 1 a golden blade's arc, 2 an azure arc, 3 a crimson
    // cross cut, 4 a green three-bladed whirl, 5 a violet rising moon, 6 a yellow bolt.
    static Sprite SpecialIcon(int id)
    {
        var c = new SpritePainter(SIZE);
        IconBackdrop(c, Hex("#5B3A8C"), Hex("#2A1A4A"));
        // Gives the distance function of a disc with a second disc bitten out. The thick side
        // faces away from the bite's centre. The arguments are fixed at the call, so the loop in
        // case 4 needs no copies of its variables.
        Func<Vector2, float> crescent(Vector2 centre, float r, Vector2 bite, float r2) => p => MathF.Max(Circle(p, centre, r), -Circle(p, bite, r2));
        switch (id)
        {
            case 1:
                c.Paint(crescent(new Vector2(54f, 60f), 44f, new Vector2(40f, 70f), 40f), Hex("#FFD54F"));
                c.Paint(crescent(new Vector2(54f, 60f), 44f, new Vector2(46f, 64f), 42f), Hex("#FFF8D0"));
                break;
            // Mirrors case 1 about x = 64: the centre's 54 becomes 128 - 54 = 74 and the bite's 40
            // becomes 88.
            case 2:
                c.Paint(crescent(new Vector2(74f, 60f), 44f, new Vector2(88f, 70f), 40f), Hex("#4FC3F7"));
                c.Paint(crescent(new Vector2(74f, 60f), 44f, new Vector2(82f, 64f), 42f), Hex("#E0F7FF"));
                break;
            case 3:
                c.Paint(p => Segment(p, new Vector2(26f, 102f), new Vector2(102f, 26f), 7f), Hex("#E5173F"));
                c.Paint(p => Segment(p, new Vector2(26f, 26f), new Vector2(102f, 102f), 7f), Hex("#E5173F"));
                // Both light cores are joined and painted after both red arms; painting arm and
                // core in turn would let the second arm cut through the first core.
                c.Paint(p => MathF.Min(Segment(p, new Vector2(30f, 98f), new Vector2(98f, 30f), 2.5f), Segment(p, new Vector2(30f, 30f), new Vector2(98f, 98f), 2.5f)), Hex("#FFD0D8"));
                break;
            case 4:
                for (int k = 0; k < 3; k++)
                {
                    // The blades stand 120 degrees apart. d points outwards and side is d turned a
                    // quarter anticlockwise; shifting the bite along side bends the three blades
                    // the same way, which reads as spinning. For k = 0 the disc sits at (78, 64)
                    // and its bite at (86, 78).
                    float a = k * MathF.Tau / 3f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var side = new Vector2(-d.Y, d.X);
                    c.Paint(crescent(CENTRE + d * 14f, 34f, CENTRE + d * 22f + side * 14f, 32f), Hex("#2ECC71"));
                }
                c.Paint(p => Circle(p, CENTRE, 10f), Hex("#E8FFD0"));
                break;
            case 5:
                // The bite lies straight above the disc's centre, so what remains is a bowl open
                // to the top, 46 - (42 - 18) = 22 pixels thick at the bottom.
                c.Paint(crescent(new Vector2(64f, 70f), 46f, new Vector2(64f, 88f), 42f), Hex("#9C5CFF"));
                c.Paint(crescent(new Vector2(64f, 70f), 46f, new Vector2(64f, 80f), 44f), Hex("#F3E6FF"));
                break;
            default:
                Vector2[] bolt = { new(74f, 112f), new(46f, 70f), new(72f, 62f), new(50f, 16f) };
                // Three strokes through four points, joined into one shape; the next call repeats
                // the path with thinner strokes for the bright core.
                c.Paint(p => MathF.Min(Segment(p, bolt[0], bolt[1], 8f), MathF.Min(Segment(p, bolt[1], bolt[2], 8f), Segment(p, bolt[2], bolt[3], 8f))), Hex("#FFB703"));
                c.Paint(p => MathF.Min(Segment(p, bolt[0], bolt[1], 3f), MathF.Min(Segment(p, bolt[1], bolt[2], 3f), Segment(p, bolt[2], bolt[3], 3f))), Hex("#FFFBE0"));
                break;
        }
        return c.ToSprite(ObjectNames.SPECIAL_ICON_PREFIX + Two(id));
    }

    static Sprite BackgroundIcon(int id)
    {
        // Five places: meadow, desert, snow, night city, sunset shore.
        (string sky_top, string sky_bottom, string far, string near, string sun)[] places =
        {
            ("#7EC8FF", "#D6F0FF", "#8BD17C", "#4CAF50", "#FFF176"),
            ("#FFB74D", "#FFE0B2", "#E6B873", "#C98B45", "#FFF8E1"),
            ("#90A4FF", "#E3ECFF", "#FFFFFF", "#CFE0F5", "#FFFFFF"),
            ("#1A237E", "#5C6BC0", "#3949AB", "#283593", "#FFF59D"),
            ("#FF7043", "#FFCC80", "#8D6E63", "#5D4037", "#FFEB3B"),
        };
        // Id 1 takes the first row, 5 the last, and 6 starts over. Id 0 would give index -1 and
        // throw, so ids must start at 1.
        var place = places[(id - 1) % places.Length];
        var c = new SpritePainter(SIZE);
        c.Paint(p => Box(p, CENTRE, new Vector2(60f), 22f), p => Color.Lerp(Hex(place.sky_bottom), Hex(place.sky_top), p.Y / SIZE));
        c.Paint(p => MathF.Max(Circle(p, new Vector2(88f, 88f), 14f), Box(p, CENTRE, new Vector2(60f), 22f)), Hex(place.sun));
        // The hills are large discs centred below the picture, of which only the tops show: this
        // one peaks at y = 62, the nearer one at y = 46. Intersecting with the tile's box keeps
        // them inside its rounded corners.
        c.Paint(p => MathF.Max(Circle(p, new Vector2(34f, -10f), 72f), Box(p, CENTRE, new Vector2(60f), 22f)), Hex(place.far));
        c.Paint(p => MathF.Max(Circle(p, new Vector2(104f, -30f), 76f), Box(p, CENTRE, new Vector2(60f), 22f)), Hex(place.near));
        return c.ToSprite("backgroundIcon" + Two(id));
    }

    static Sprite CharaIcon(int id)
    {
        // The character's face in its suit's colours, with a mark of its headpiece.
        (string suit, string trim, string skin, string hat)[] looks =
        {
            ("#27346b", "#e8383d", "#f2c6a0", "#e8383d"), ("#c7282e", "#ffc928", "#f0c098", "#2b2b3a"),
            ("#eef2f8", "#19e3ff", "#d9b08c", "#3b4660"), ("#ff9a1f", "#b8321f", "#e9b48a", "#6b3d22"),
            ("#33c28a", "#ffe14a", "#a9b8c6", "#ff4d6d"),
        };
        var look = looks[(id - 1) % looks.Length];
        var c = new SpritePainter(SIZE);
        IconBackdrop(c, Hex("#4A5A8C"), Hex("#22284A"));
        // The shoulders reach down to y = -12, so they are cut to the tile's shape. The head comes
        // next and covers their top edge by 4 pixels.
        c.Paint(p => MathF.Max(Box(p, new Vector2(64f, 14f), new Vector2(46f, 26f), 16f), Box(p, CENTRE, new Vector2(60f), 22f)), Hex(look.suit));
        c.Paint(p => Box(p, new Vector2(64f, 68f), new Vector2(30f, 32f), 10f), Hex(look.skin));
        // Paints the eyes at x = 52 and x = 76; the copy gives each lambda its own sign, as the
        // loop variable is shared.
        for (int s = -1; s <= 1; s += 2) { int side = s; c.Paint(p => Box(p, new Vector2(64f + side * 12f, 68f), new Vector2(4.5f, 6f), 2f), Hex("#1c1c28")); }
        // The colours above wrap around after five, but the headpiece does not: id 6 would take
        // the first row's colours with the antenna of the default case.
        switch (id)
        {
            case 1: // hood and headband
                c.Paint(p => Box(p, new Vector2(64f, 96f), new Vector2(32f, 9f), 4f), Hex(look.suit));
                c.Paint(p => Box(p, new Vector2(64f, 88f), new Vector2(32f, 4f), 1f), Hex(look.hat));
                c.Paint(p => Box(p, new Vector2(64f, 46f), new Vector2(30f, 9f), 4f), Hex(look.trim));
                break;
            case 2: // helmet and horns
                // 78 - p.Y is negative above y = 78, so only the upper part of the disc stays, as
                // a dome over the brow.
                c.Paint(p => MathF.Max(Circle(p, new Vector2(64f, 90f), 34f), 78f - p.Y), Hex(look.hat));
                c.Paint(p => Triangle(p, new Vector2(36f, 100f), new Vector2(22f, 124f), new Vector2(46f, 108f)), Hex(look.trim));
                c.Paint(p => Triangle(p, new Vector2(92f, 100f), new Vector2(106f, 124f), new Vector2(82f, 108f)), Hex(look.trim));
                break;
            case 3: // visor
                c.Paint(p => Box(p, new Vector2(64f, 72f), new Vector2(32f, 7f), 3f), Hex(look.trim));
                c.Paint(p => Box(p, new Vector2(64f, 100f), new Vector2(32f, 5f), 2f), Hex(look.hat));
                break;
            case 4: // beads
                // A disc of radius 26 without its inner 20 leaves a ring 6 pixels wide.
                c.Paint(p => MathF.Max(Circle(p, new Vector2(64f, 40f), 26f), -Circle(p, new Vector2(64f, 40f), 20f)), Hex(look.hat));
                break;
            default: // antenna
                c.Paint(p => Segment(p, new Vector2(64f, 100f), new Vector2(64f, 116f), 2.5f), Hex("#a9b8c6"));
                c.Paint(p => Circle(p, new Vector2(64f, 118f), 6f), Hex(look.hat));
                c.Paint(p => Box(p, new Vector2(64f, 56f), new Vector2(14f, 2.5f), 1f), Hex(look.trim));
                break;
        }
        return c.ToSprite(SkinCatalog.CHARA_ICON + Two(id));
    }

    static Sprite WeaponIcon(int id)
    {
        // The weapon drawn diagonally, blade up to the right.
        (string blade, string edge, string guard, string grip)[] looks =
        {
            ("#dfe6f0", "#9aa6b8", "#ffc928", "#1d1d2b"), ("#dfe6f0", "#7ed0ff", "#2346a8", "#2346a8"),
            ("#bff8ff", "#19e3ff", "#c0c8d8", "#3b4660"), ("#ff5a3c", "#ffd0c0", "#2b2b2b", "#5b3a25"),
            ("#c76bff", "#f0b8ff", "#ff6ad5", "#4a2a6a"),
        };
        var look = looks[(id - 1) % looks.Length];
        float width = id switch { 2 => 11f, 4 => 16f, 5 => 9f, _ => 6f };
        var c = new SpritePainter(SIZE);
        IconBackdrop(c, Hex("#3E4A66"), Hex("#1C2236"));
        Vector2 hilt = new(40f, 40f), tip = new(106f, 106f);
        // Wider than the edge stroke, 13 against 6 + 3 = 9, and painted before it, so it shows as
        // a faint glow around this blade only.
        if (id == 3) c.Paint(p => Segment(p, hilt, tip, 13f), Hex(look.edge).WithAlpha(0.35f));
        c.Paint(p => Segment(p, hilt, tip, width + 3f), Hex(look.edge));
        // Narrower than the edge stroke beneath and 4 pixels short of the tip on both axes, so the
        // edge colour stays visible along the sides and at the point.
        c.Paint(p => Segment(p, hilt, tip - new Vector2(4f), width), Hex(look.blade));
        // The guard crosses the blade at a right angle, with its middle at the hilt (40, 40); the
        // grip then runs on from there, away from the blade.
        c.Paint(p => Segment(p, new Vector2(26f, 54f), new Vector2(54f, 26f), id == 2 ? 7f : 5f), Hex(look.guard));
        c.Paint(p => Segment(p, new Vector2(38f, 38f), new Vector2(20f, 20f), 5.5f), Hex(look.grip));
        c.Paint(p => Circle(p, new Vector2(18f, 18f), 6f), Hex(look.guard));
        return c.ToSprite(SkinCatalog.WEAPON_ICON + Two(id));
    }
}
