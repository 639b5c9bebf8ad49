using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// A square picture painted shape over shape with anti-aliased edges: each shape is a signed
/// distance (negative inside, in pixels) and a colour, laid over what is there. Also the distance
/// functions the interface's painted pictures are made of. Pixel centres are at (x + 0.5, y + 0.5),
/// rows bottom first. A painter has no shared state, so pictures may be painted side by side.
/// </summary>
public sealed class SpritePainter
{
    readonly int _size;
    readonly Color[] _pixels;

    public SpritePainter(int size)
    {
        _size = size;
        _pixels = new Color[size * size];
    }

    public int size => _size;

    public void Paint(Func<Vector2, float> signed_distance, Color colour) => Paint(signed_distance, _ => colour);

    public void Paint(Func<Vector2, float> signed_distance, Func<Vector2, Color> colour)
    {
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - signed_distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                Color c = colour(p);
                float a = c.A * coverage;
                ref Color d = ref _pixels[y * _size + x];
                float out_a = a + d.A * (1f - a);
                if (out_a <= 0f) continue;
                d = new Color(
                    (c.R * a + d.R * d.A * (1f - a)) / out_a,
                    (c.G * a + d.G * d.A * (1f - a)) / out_a,
                    (c.B * a + d.B * d.A * (1f - a)) / out_a,
                    out_a);
            }
    }

    /// <summary>
    /// Paints every picture of a set on a painter of its own, side by side (a painter shares no
    /// state), each <paramref name="size"/> pixels square; answers the sprites in the set's order.
    /// </summary>
    public static Sprite[] PaintAll(int size, IReadOnlyList<(string name, Action<SpritePainter> paint)> pictures)
    {
        var sprites = new Sprite[pictures.Count];
        Parallel.For(0, pictures.Count, i =>
        {
            var painter = new SpritePainter(size);
            pictures[i].paint(painter);
            sprites[i] = painter.ToSprite(pictures[i].name);
        });
        return sprites;
    }

    public Sprite ToSprite(string name)
    {
        var texture = new Texture2D(_size, _size, name);
        for (int y = 0; y < _size; y++)
            for (int x = 0; x < _size; x++)
                texture.SetPixel(x, y, _pixels[y * _size + x]);
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    // ---- signed distances ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>An axis-aligned ellipse by its centre and radii (an approximate distance, exact on the axes).</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        Vector2 q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>An axis-aligned box by its centre and half size, its corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0f)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="width"/> from its middle.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width;
    }

    /// <summary>An arc of a circle (a smile or a closed eye): the part of a ring of the given width between two angles (radians).</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float from, float to, float width)
    {
        Vector2 d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X);
        if (angle >= from && angle <= to) return MathF.Abs(d.Length() - radius) - width;
        Vector2 a = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        Vector2 b = centre + new Vector2(MathF.Cos(to), MathF.Sin(to)) * radius;
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width;
    }

    /// <summary>A star of <paramref name="points"/> points between the radii, pointing up when not rotated (an approximate distance).</summary>
    public static float Star(Vector2 p, Vector2 centre, float r_out, float r_in, int points, float rotation = 0f)
    {
        Vector2 d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) - rotation - MathF.PI / 2f;
        float sector = MathF.PI * 2f / points;
        float a = ((angle % sector) + sector) % sector - sector / 2f;
        float t = MathF.Abs(a) / (sector / 2f);
        float edge = r_out + (r_in - r_out) * t;
        return (d.Length() - edge) * 0.8f;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b, 0f), MathF.Min(Segment(p, b, c, 0f), Segment(p, c, a, 0f)));
        float Side(Vector2 u, Vector2 v) => (v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X);
        float s1 = Side(a, b), s2 = Side(b, c), s3 = Side(c, a);
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }
}
