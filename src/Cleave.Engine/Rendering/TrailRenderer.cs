using System.Numerics;
using Cleave.Engine.Animation;

namespace Cleave.Engine.Rendering;

/// <summary>One recorded point of a trail: where the transform was and when (scaled clock, seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);

/// <summary>
/// A ribbon behind a moving object. After every frame it records the transform's position as a
/// new point once it has moved <see cref="MinVertexDistance"/> from the last one, and forgets
/// points older than <see cref="Time"/> seconds of the scaled clock. The newest end follows the
/// transform. Width and colour run from the start values at the newest end to the end values at
/// the oldest, by age (or by <see cref="WidthCurve"/> over 0..1 when set). The host draws it as a
/// strip facing the camera with the first material.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [SerializeField] float _time = 0.5f;

    /// <summary>
    /// Lifetime of a point in seconds. Setting 0 or less forgets every point at once (so that a trail
    /// switched off in the same step shows no old streak when it comes back) and records none.
    /// </summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            if (value <= 0f) Clear();
        }
    }

    public float StartWidth = 0.2f;
    public float EndWidth;
    /// <summary>When set, width = curve(age ÷ lifetime) × <see cref="WidthMultiplier"/> instead of start → end.</summary>
    public Curve? WidthCurve;
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>Distance the transform must move before a new point is recorded.</summary>
    public float MinVertexDistance = 0.05f;
    /// <summary>Whether new points are recorded; existing ones still expire while it is off.</summary>
    public bool Emitting = true;

    [NonSerialized] readonly List<TrailPoint> _points = new();
    [NonSerialized] bool _hasHead;
    [NonSerialized] Vector3 _head;

    /// <summary>The recorded points, oldest first (the moving head not included).</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    /// <summary>Number of positions drawn: the recorded points plus the head that follows the transform.</summary>
    public int PositionCount => _points.Count + (_hasHead && _points.Count > 0 ? 1 : 0);

    /// <summary>Position <paramref name="index"/> of the drawn strip, oldest first; the last one is the head.</summary>
    public Vector3 GetPosition(int index) => index < _points.Count ? _points[index].Position : _head;

    /// <summary>Age in seconds of position <paramref name="index"/> at the scaled clock <paramref name="now"/> (the head is 0).</summary>
    public float GetAge(int index, float now) => index < _points.Count ? MathF.Max(0f, now - _points[index].Time) : 0f;

    /// <summary>Width at a normalised age (0 newest, 1 oldest).</summary>
    public float WidthAt(float t)
    {
        t = MathUtil.Clamp01(t);
        return WidthCurve is { Length: > 0 } c ? c.Evaluate(t) * WidthMultiplier : (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;
    }

    /// <summary>Colour at a normalised age (0 newest, 1 oldest).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Forgets every point; the trail starts again from where the transform is.</summary>
    public void Clear()
    {
        _points.Clear();
        _hasHead = false;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (TrailPoint p in _points) b.Encapsulate(p.Position);
            b.Extents += new Vector3(MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f);
            return b;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _hasHead = false;
    }

    protected override void LateUpdate() => Record(Cleave.Engine.Time.Elapsed);

    /// <summary>Drops expired points and records the transform's position at clock <paramref name="now"/>.</summary>
    internal void Record(float now)
    {
        int expired = 0;
        while (expired < _points.Count && (_time <= 0f || now - _points[expired].Time >= _time)) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);

        Vector3 pos = Transform.Position;
        if (!Emitting || _time <= 0f)
        {
            _hasHead = false;
            return;
        }
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, pos) >= MinVertexDistance * MinVertexDistance)
        {
            _points.Add(new TrailPoint(pos, now));
            _hasHead = false;
        }
        else
        {
            _head = pos;
            _hasHead = true;
        }
    }
}
