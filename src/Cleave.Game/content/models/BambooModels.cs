using System.Numerics;
using Cleave.Engine.Rendering;
using static MeshKit;
using static Palette;

/// <summary>
/// The stalks of the finishing game, one cuttable segment per model, centred on its origin
/// along +Y (so that a segment's position is its middle): a shaft between two half nodes (stacked segments make whole nodes), in three greens;
/// the top segment ends in a point; the bonus segment is gold with bright bands, and a soft halo
/// (drawn additive, not cut) makes it glow. Each segment is one closed solid, so that a cut can cap it.
/// </summary>
public static class BambooModels
{
    public const float SEGMENT_HEIGHT = 0.62f; // metres
    public const float RADIUS = 0.15f;         // metres, of the shaft
    public const string SEGMENT = "BambooSegment";       // + tone index: "BambooSegment0"
    public const string TOP = "BambooSegmentTop";        // + tone index
    public const string BONUS = "BambooSegmentBonus";
    public const string HALO = "BambooBonusHalo";
    public const int TONE_COUNT = 3;

    const float NODE_SWELL = 1.12f; // node radius over the shaft's
    const float NODE_HEIGHT = 0.05f; // metres of each half node
    const int SIDES = 9;
    // The profiles run from 0 to a segment's height; the models are lowered by half of it.
    static readonly Matrix4x4 Centred = Pose(0f, -SEGMENT_HEIGHT * 0.5f, 0f);

    static readonly (Color shaft, Color node)[] Tones =
    {
        (Hex("#4cb83a"), Hex("#9be15d")),
        (Hex("#3c9e48"), Hex("#86d466")),
        (Hex("#6cc63e"), Hex("#c0ec6a")),
    };
    static readonly Color Inside = Hex("#e6f7b4");
    static readonly Color Gold = Hex("#ffc928"), GoldBand = Hex("#fff1a0"), GoldDark = Hex("#e08a00");

    public static void AddTo(ModelLibrary library)
    {
        for (int t = 0; t < TONE_COUNT; t++)
        {
            int tone = t;
            library.Add(SEGMENT + tone, () => Segment(Tones[tone].shaft, Tones[tone].node).Build("bamboo segment"));
            library.Add(TOP + tone, () => Top(Tones[tone].shaft, Tones[tone].node).Build("bamboo top"));
        }
        library.Add(BONUS, () => Bonus().Build("bamboo bonus"));
        library.Add(HALO, () => Halo().Build("bamboo halo"));
    }

    static MeshKit Segment(Color shaft, Color node)
    {
        float r = RADIUS, h = SEGMENT_HEIGHT;
        var profile = new[]
        {
            new Vector2(r * NODE_SWELL, 0f), new Vector2(r, NODE_HEIGHT), new Vector2(r, h - NODE_HEIGHT), new Vector2(r * NODE_SWELL, h),
        };
        return new MeshKit().Lathe(Centred, profile, SIDES, shaft, i => i == 1 ? shaft : node, capColor: Inside);
    }

    static MeshKit Top(Color shaft, Color node)
    {
        float r = RADIUS, h = SEGMENT_HEIGHT;
        var profile = new[]
        {
            new Vector2(r * NODE_SWELL, 0f), new Vector2(r, NODE_HEIGHT), new Vector2(r * 0.9f, h * 0.72f),
            new Vector2(r * 0.55f, h * 0.92f), new Vector2(0f, h * 1.05f),
        };
        return new MeshKit().Lathe(Centred, profile, SIDES, shaft, i => i == 0 ? node : i >= 2 ? Shade(shaft, 1.15f) : shaft, capColor: Inside);
    }

    /// <summary>Gold, with a pale band at each node and two dark rings around the middle.</summary>
    static MeshKit Bonus()
    {
        float r = RADIUS, h = SEGMENT_HEIGHT, m = h * 0.5f;
        var profile = new[]
        {
            new Vector2(r * NODE_SWELL, 0f), new Vector2(r, NODE_HEIGHT), new Vector2(r, m - 0.09f), new Vector2(r * 1.04f, m - 0.06f),
            new Vector2(r * 1.04f, m - 0.03f), new Vector2(r, m), new Vector2(r * 1.04f, m + 0.03f), new Vector2(r * 1.04f, m + 0.06f),
            new Vector2(r, m + 0.09f), new Vector2(r, h - NODE_HEIGHT), new Vector2(r * NODE_SWELL, h),
        };
        Color At(int i) => i switch
        {
            0 or 9 => GoldBand,
            3 or 6 => GoldDark,
            _ => Gold,
        };
        return new MeshKit().Lathe(Centred, profile, SIDES, Gold, At, capColor: Hex("#fff6c8"));
    }

    /// <summary>A shell a little wider than a segment; drawn additive, it lays a warm glow around the gold.</summary>
    static MeshKit Halo()
    {
        float r = RADIUS * 1.5f, h = SEGMENT_HEIGHT;
        var profile = new[] { new Vector2(r * 0.8f, -0.03f), new Vector2(r, h * 0.25f), new Vector2(r, h * 0.75f), new Vector2(r * 0.8f, h + 0.03f) };
        return new MeshKit().Lathe(Centred, profile, SIDES + 3, Hex("#5a3c00"), i => i == 1 ? Hex("#7a5600") : Hex("#3a2600"));
    }
}
