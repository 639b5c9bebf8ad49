using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// Painting of the interface's code-drawn pictures: a picture is a pure function from a pixel
/// centre to a colour, built layer over layer from anti-aliased coverages of simple shapes
/// (signed distances in pixels, negative inside). Used by the sprite sets of the title and the
/// skin menus.
/// </summary>
public static class PixelPaint
{
    public const int SIZE = 128; // pixels of a picture's side
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>A square picture of <see cref="SIZE"/> pixels from its colour function.</summary>
    public static Sprite Paint(string name, Func<Vector2, Color> colour)
    {
        var texture = new Texture2D(SIZE, SIZE, name);
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
                texture.SetPixel(x, y, colour(new Vector2(x + 0.5f, y + 0.5f)));
        texture.Apply();
        return Sprite.Create(texture, name);
    }

    /// <summary><paramref name="top"/> laid over <paramref name="under"/> with <paramref name="coverage"/> (0..1).</summary>
    public static Color Over(Color under, Color top, float coverage)
    {
        float a = Math.Clamp(coverage, 0f, 1f) * top.A;
        float out_a = a + under.A * (1f - a);
        if (out_a <= 0f) return Clear;
        float k = under.A * (1f - a);
        return new Color((top.R * a + under.R * k) / out_a, (top.G * a + under.G * k) / out_a, (top.B * a + under.B * k) / out_a, out_a);
    }

    public static Color Grey(Color c)
    {
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.75f + 0.12f;
        return new Color(l, l, l, c.A);
    }

    // Anti-aliased coverage from a signed distance (negative inside), in pixels.
    public static float Coverage(float signed_distance) => Math.Clamp(0.5f - signed_distance, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Coverage(Vector2.Distance(p, centre) - radius);

    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
        float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Coverage(d);
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Coverage(Vector2.Distance(p, a + ab * t) - radius);
    }

    /// <summary>Inside the pie slice from angle <paramref name="from"/> to <paramref name="to"/> (radians, anticlockwise from up).</summary>
    public static float Wedge(Vector2 p, Vector2 centre, float from, float to)
    {
        Vector2 d = p - centre;
        float angle = MathF.Atan2(-d.X, d.Y);
        if (angle < 0f) angle += MathF.Tau;
        return angle >= from && angle <= to ? 1f : 0f;
    }

    public static float Polygon(Vector2 p, params Vector2[] corners)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            Vector2 a = corners[j], b = corners[i];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return Coverage(inside ? -best : best);
    }
}
