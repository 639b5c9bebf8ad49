using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-sliced by the sprite's border: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the part <see cref="Image.FillAmount"/> of the rectangle, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>From the left (fill origin 0) or the right (1).</summary>
    Horizontal,
    /// <summary>From the bottom (fill origin 0) or the top (1).</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour without one) drawn over the element's rectangle, simple,
/// nine-sliced or partly filled. Its preferred size for layouts is the sprite's pixel size.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the values.</summary>
    public int FillOrigin;
    /// <summary>Radial fills sweep clockwise (as seen on the screen) when set.</summary>
    public bool FillClockwise = true;
    /// <summary>Simple and filled images keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>Sliced images draw their centre part.</summary>
    public bool FillCenter = true;
    [SerializeField] float _fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }

    public override Texture2D? MainTexture => Sprite?.Texture;

    public float PreferredWidth => Sprite?.Rect.Width ?? 0f;
    public float PreferredHeight => Sprite?.Rect.Height ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, Sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(1, Sprite.Rect.Height);
    }

    protected internal override void OnPopulate(UiDrawBuilder builder)
    {
        Rect rect = RectTransform.Rect;
        Rect uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        Texture2D? tex = MainTexture;
        Color color = Color * TintColor;
        color.A *= RendererAlpha;
        if (Type != ImageType.Sliced && PreserveAspect && Sprite is { Rect: { Width: > 0, Height: > 0 } sr })
            rect = FitAspect(rect, sr.Width / sr.Height);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { } s && s.Border != Vector4.Zero:
                AddSliced(builder, tex, rect, s, color);
                break;
            case ImageType.Filled:
                AddFilled(builder, tex, rect, uv, color);
                break;
            default:
                builder.AddQuad(tex, rect, uv, color);
                break;
        }
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Height <= 0 || r.Width <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void AddSliced(UiDrawBuilder b, Texture2D? tex, Rect rect, Sprite s, Color color)
    {
        // Border sizes in local units (one sprite pixel = one canvas unit), shrunk when the rectangle is too small.
        Vector4 border = s.Border;
        float sx = Shrink(border.X + border.Z, rect.Width), sy = Shrink(border.Y + border.W, rect.Height);
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + border.X * sx, rect.XMax - border.Z * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + border.Y * sy, rect.YMax - border.W * sy, rect.YMax };
        Rect sr = s.Rect;
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + border.X) / tw, (sr.XMax - border.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + border.Y) / th, (sr.YMax - border.W) / th, sr.YMax / th };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter) continue;
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                b.AddQuad(tex, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
    }

    static float Shrink(float borders, float size) => borders > size && borders > 0 ? size / borders : 1f;

    void AddFilled(UiDrawBuilder b, Texture2D? tex, Rect rect, Rect uv, Color color)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                Vector2 n0 = FillOrigin == 1 ? new Vector2(1 - f, 0) : Vector2.Zero;
                Vector2 n1 = FillOrigin == 1 ? Vector2.One : new Vector2(f, 1);
                b.AddQuad(tex, Rect.MinMax(rect.PointAt(n0).X, rect.YMin, rect.PointAt(n1).X, rect.YMax),
                    Rect.MinMax(uv.PointAt(n0).X, uv.YMin, uv.PointAt(n1).X, uv.YMax), color);
                break;
            }
            case FillMethod.Vertical:
            {
                Vector2 n0 = FillOrigin == 1 ? new Vector2(0, 1 - f) : Vector2.Zero;
                Vector2 n1 = FillOrigin == 1 ? Vector2.One : new Vector2(1, f);
                b.AddQuad(tex, Rect.MinMax(rect.XMin, rect.PointAt(n0).Y, rect.XMax, rect.PointAt(n1).Y),
                    Rect.MinMax(uv.XMin, uv.PointAt(n0).Y, uv.XMax, uv.PointAt(n1).Y), color);
                break;
            }
            default:
                AddRadial(b, tex, rect, uv, color, f);
                break;
        }
    }

    // A fan around the centre over the part of the rectangle's outline that the sweep covers.
    // Angles are taken in the unit square of the rectangle, so a fill of 1/8 reaches a corner.
    void AddRadial(UiDrawBuilder b, Texture2D? tex, Rect rect, Rect uv, Color color, float fill)
    {
        Span<Vector2> outline = stackalloc Vector2[7];
        int n = RadialOutline(FillOrigin, FillClockwise, fill, outline);
        var centre = new Vector2(0.5f);
        UiVertex V(Vector2 nrm) => new(rect.PointAt(nrm), uv.PointAt(nrm), color);
        for (int i = 0; i + 1 < n; i++)
            b.AddTriangle(tex, V(centre), V(outline[i]), V(outline[i + 1]));
    }

    /// <summary>
    /// The outline points (normalized 0..1 rectangle coordinates) of a radial fill, from the start
    /// edge point through the corners passed to the end point; answers their number.
    /// </summary>
    internal static int RadialOutline(int origin, bool clockwise, float fill, Span<Vector2> points)
    {
        float start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = clockwise ? -1f : 1f;
        float sweep = MathUtil.Clamp01(fill) * 2f * MathF.PI;
        int n = 0;
        points[n++] = EdgePoint(start);
        // The corners at 45°, 135°, 225°, 315°, in sweep order.
        Span<float> passed = stackalloc float[4];
        int c = 0;
        for (int k = 0; k < 4; k++)
        {
            float corner = MathF.PI / 4 + k * MathF.PI / 2;
            float along = (corner - start) * dir;
            along %= 2f * MathF.PI;
            if (along < 0) along += 2f * MathF.PI;
            if (along > 1e-6f && along < sweep - 1e-6f) passed[c++] = along;
        }
        passed[..c].Sort();
        for (int k = 0; k < c; k++) points[n++] = EdgePoint(start + dir * passed[k]);
        points[n++] = EdgePoint(start + dir * sweep);
        return n;
    }

    static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f) + d * t;
    }
}
