using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using static SpritePainter;

/// <summary>
/// The tutorial hints' pictures, drawn by code: the pointing hand that shows the swipe
/// ("tut_hand", its fingertip at <see cref="HAND_TIP"/>), the mark where the swipe runs
/// ("tut_swipe"), and one card per taught kind showing the object and how it is cut: a bullet
/// slashed ("tut_bullet"), a bomb cut across its ball with its fuse crossed out ("tut_bomb"), the
/// same with the fuse turned aside ("tut_bomb2"), the boss's blade slashed ("tut_sword"), and a
/// bullet half behind a shield slashed where it is bare ("tut_shield"). Pixels are made once per process.
/// </summary>
public static class TutorialSprites
{
    public const string HAND = "tut_hand";
    public const string SWIPE = "tut_swipe";
    public const string BULLET = "tut_bullet";
    public const string BOMB = "tut_bomb";
    public const string BOMB2 = "tut_bomb2";
    public const string SWORD = "tut_sword";
    public const string SHIELD = "tut_shield";
    const int SIZE = 256;

    /// <summary>The hand's fingertip in its picture, 0 to 1 from the bottom left: the point the swipe runs through.</summary>
    public static readonly Vector2 HAND_TIP = new(88f / SIZE, 236f / SIZE);

    /// <summary>The card picture of each taught kind, in the order of the kinds.</summary>
    public static readonly string[] CARDS = { BULLET, BOMB, BOMB2, SWORD, SHIELD };

    static readonly Lazy<Sprite[]> _sprites = new(Build);

    public static IReadOnlyList<Sprite> All => _sprites.Value;

    public static Sprite Get(string name) => _sprites.Value.First(s => s.Name == name);

    /// <summary>Registers every picture with <paramref name="assets"/>.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach (Sprite sprite in _sprites.Value) assets.Add(sprite.Name, sprite);
    }

    static Sprite[] Build()
    {
        (string name, Action<SpritePainter> paint)[] pictures =
        [
            (HAND, Hand),
            (SWIPE, Swipe),
            (BULLET, c => { Card(c); BulletShape(c, CENTRE); Slash(c, new Vector2(40f, 92f), new Vector2(216f, 164f)); }),
            (BOMB, c => { Card(c); BombShape(c, new Vector2(128f, 110f), 0f); Cross(c, new Vector2(128f, 196f)); Slash(c, new Vector2(36f, 92f), new Vector2(220f, 112f)); }),
            (BOMB2, c => { Card(c); BombShape(c, new Vector2(116f, 128f), -MathF.PI / 2f); Cross(c, new Vector2(202f, 128f)); Slash(c, new Vector2(84f, 226f), new Vector2(96f, 30f)); }),
            (SWORD, c => { Card(c); Blade(c); Slash(c, new Vector2(40f, 168f), new Vector2(216f, 96f)); }),
            (SHIELD, c => { Card(c); BulletShape(c, CENTRE); ShieldShape(c); Slash(c, new Vector2(36f, 166f), new Vector2(220f, 166f)); }),
        ];
        return PaintAll(SIZE, pictures);
    }

    static readonly Vector2 CENTRE = new(SIZE / 2f);
    static Color Hex(string hex) => Color.FromHex(hex);
    static readonly Color INK = Hex("#141A3D");

    // A rounded dark card with a light rim, the ground of every kind's picture.
    static void Card(SpritePainter c)
    {
        c.Paint(p => Box(p, CENTRE, new Vector2(124f), 40f), Hex("#FFFFFF").WithAlpha(0.95f));
        c.Paint(p => Box(p, CENTRE, new Vector2(116f), 34f), p => Color.Lerp(Hex("#1B2456"), Hex("#2E3C86"), p.Y / SIZE));
    }

    // The swipe: a white streak with a bright head, from lower left to upper right.
    static void Slash(SpritePainter c, Vector2 from, Vector2 to)
    {
        c.Paint(p => Segment(p, from, to, 11f), INK.WithAlpha(0.6f));
        c.Paint(p => Segment(p, from, to, 7f), p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - from, to - from) / (to - from).LengthSquared(), 0f, 1f);
            return Color.Lerp(Hex("#7FD6FF").WithAlpha(0.5f), Color.White, t);
        });
        c.Paint(p => Triangle(p, to + Vector2.Normalize(to - from) * 22f,
            to + new Vector2(-(to - from).Y, (to - from).X) / (to - from).Length() * 14f,
            to - new Vector2(-(to - from).Y, (to - from).X) / (to - from).Length() * 14f), Color.White);
    }

    // A red "not here": a ring with a bar across it.
    static void Cross(SpritePainter c, Vector2 at)
    {
        c.Paint(p => MathF.Abs(Circle(p, at, 26f)) - 6f, Hex("#FF2E4D"));
        c.Paint(p => Segment(p, at + new Vector2(-18f, 18f), at + new Vector2(18f, -18f), 5f), Hex("#FF2E4D"));
    }

    // The bullet seen head-on, as it comes at the player: a pink disc with a gold band and a bright core.
    static void BulletShape(SpritePainter c, Vector2 at)
    {
        c.Paint(p => Circle(p, at, 58f), INK);
        c.Paint(p => Circle(p, at, 52f), Hex("#FF4D6D"));
        c.Paint(p => MathF.Abs(Circle(p, at, 40f)) - 5f, Hex("#FFD84A"));
        c.Paint(p => Circle(p, at + new Vector2(-12f, 14f), 14f), Hex("#FFB3C1"));
    }

    // A bomb: a dark ball with a red band, its spiked fuse at the angle given (0: on top).
    static void BombShape(SpritePainter c, Vector2 at, float turn)
    {
        Vector2 up = new(-MathF.Sin(turn), MathF.Cos(turn));
        Vector2 fuse = at + up * 62f;
        c.Paint(p => Segment(p, at + up * 40f, fuse, 16f), Hex("#8D99AE"));
        c.Paint(p => Circle(p, fuse + up * 10f, 12f), Hex("#FFB703"));
        c.Paint(p => Circle(p, at, 56f), INK);
        c.Paint(p => Circle(p, at, 51f), Hex("#2B2D42"));
        Vector2 side = new(up.Y, -up.X);
        c.Paint(p => MathF.Max(Circle(p, at, 51f), MathF.Abs(Vector2.Dot(p - at, up)) - 9f), Hex("#EF233C"));
        c.Paint(p => Circle(p, at + up * 22f - side * 20f, 10f), Hex("#5C6192"));
    }

    // The boss's blade: a long steel blade across the card with a gold guard.
    static void Blade(SpritePainter c)
    {
        var tip = new Vector2(206f, 214f);
        var hilt = new Vector2(70f, 58f);
        c.Paint(p => Segment(p, hilt, tip, 26f), INK);
        c.Paint(p => Segment(p, hilt, tip, 20f), p => Color.Lerp(Hex("#AEB8D0"), Hex("#F4F7FF"), p.X / SIZE));
        c.Paint(p => Segment(p, new Vector2(44f, 86f), new Vector2(98f, 32f), 10f), Hex("#FFC300"));
        c.Paint(p => Segment(p, new Vector2(62f, 48f), new Vector2(40f, 24f), 9f), Hex("#8D5524"));
    }

    // A glowing shield over the lower half of the bullet.
    static void ShieldShape(SpritePainter c)
    {
        float Plate(Vector2 p) => MathF.Max(Box(p, new Vector2(128f, 86f), new Vector2(84f, 46f), 22f), p.Y - 128f);
        c.Paint(p => Plate(p) - 5f, Hex("#E0FBFF"));
        c.Paint(Plate, p => Color.Lerp(Hex("#2FA8FF").WithAlpha(0.85f), Hex("#7EF0FF").WithAlpha(0.85f), (p.Y - 40f) / 90f));
        for (int i = 0; i < 3; i++)
        {
            float x = 76f + i * 52f;
            c.Paint(p => MathF.Max(Segment(p, new Vector2(x, 52f), new Vector2(x + 20f, 120f), 3f), Plate(p)), Hex("#E0FBFF").WithAlpha(0.7f));
        }
    }

    // A pointing hand, white with a dark outline: the index finger up, its tip at HAND_TIP.
    static void Hand(SpritePainter c)
    {
        float Shape(Vector2 p)
        {
            float palm = Box(p, new Vector2(118f, 92f), new Vector2(50f, 58f), 30f);
            float index = Segment(p, new Vector2(88f, 130f), new Vector2(88f, 218f), 18f);
            float middle = Segment(p, new Vector2(118f, 120f), new Vector2(122f, 150f), 17f);
            float ring = Segment(p, new Vector2(144f, 116f), new Vector2(148f, 142f), 16f);
            float little = Segment(p, new Vector2(166f, 108f), new Vector2(170f, 128f), 14f);
            float thumb = Segment(p, new Vector2(76f, 84f), new Vector2(46f, 122f), 17f);
            return MathF.Min(MathF.Min(MathF.Min(palm, index), MathF.Min(middle, ring)), MathF.Min(little, thumb));
        }
        c.Paint(p => Shape(p) - 7f, INK);
        c.Paint(Shape, p => Color.Lerp(Hex("#FFE3C9"), Color.White, p.Y / SIZE));
        c.Paint(p => Circle(p, new Vector2(88f, 212f), 7f), Hex("#FFB3A0"));
    }

    // The mark along which the hand swipes: a soft bright band fading at both ends.
    static void Swipe(SpritePainter c)
    {
        c.Paint(p => Segment(p, new Vector2(20f, 128f), new Vector2(236f, 128f), 14f), p =>
        {
            float t = p.X / SIZE;
            return Color.White.WithAlpha(0.85f * MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)));
        });
    }
}
