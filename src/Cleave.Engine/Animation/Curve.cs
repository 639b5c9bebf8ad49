namespace Cleave.Engine.Animation;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with incoming and outgoing slopes.</summary>
[Serializable]
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>What a curve answers outside the time range of its keys.</summary>
public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>
/// A function of time given by keys, cubic Hermite between neighbouring keys (the slopes are
/// the keys' tangents, in value per second). Keys are kept sorted by time.
/// </summary>
[Serializable]
public sealed class Curve
{
    // Authored state: instantiating a component that holds a curve must copy its keys too.
    [SerializeField] Keyframe[] _keys;

    public CurveWrap PreWrap = CurveWrap.Clamp;
    public CurveWrap PostWrap = CurveWrap.Clamp;

    public Curve() => _keys = Array.Empty<Keyframe>();

    public Curve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key and answers its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _keys = list.ToArray();
        return Array.IndexOf(_keys, key);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = MathF.Abs(t1 - t0) < 1e-9f ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A curve that answers <paramref name="value"/> at every time.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Straight lines through the points, given as (time, value) pairs in any order.</summary>
    public static Curve Linear(params (float Time, float Value)[] points)
    {
        Keyframe[] keys = Sorted(points);
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0) keys[i].InTangent = Slope(keys[i - 1], keys[i]);
            if (i < keys.Length - 1) keys[i].OutTangent = Slope(keys[i], keys[i + 1]);
        }
        return new Curve(keys);
    }

    /// <summary>
    /// A smooth curve through the points: each inner key's slope is that of the line between its
    /// neighbours (Catmull-Rom), the first and last keys are flat, so a motion starts and ends at rest.
    /// </summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        Keyframe[] keys = Sorted(points);
        for (int i = 1; i < keys.Length - 1; i++)
            keys[i].InTangent = keys[i].OutTangent = Slope(keys[i - 1], keys[i + 1]);
        return new Curve(keys);
    }

    static Keyframe[] Sorted((float Time, float Value)[] points)
    {
        var keys = points.Select(static p => new Keyframe(p.Time, p.Value)).ToArray();
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        return keys;
    }

    static float Slope(Keyframe a, Keyframe b) => MathF.Abs(b.Time - a.Time) < 1e-9f ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    public float Evaluate(float time)
    {
        int n = _keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return _keys[0].Value;
        float start = _keys[0].Time, end = _keys[n - 1].Time, length = end - start;
        if (time < start) time = Wrap(PreWrap, time, start, length);
        else if (time > end) time = Wrap(PostWrap, time, start, length);
        if (time <= start) return _keys[0].Value;
        if (time >= end) return _keys[n - 1].Value;

        // The first key at or after the time; start and end are handled above.
        int lo = 1, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        Keyframe a = _keys[hi - 1], b = _keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // a step
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    static float Wrap(CurveWrap mode, float time, float start, float length) => mode switch
    {
        _ when length <= 0f => start,
        CurveWrap.Loop => start + MathUtil.Repeat(time - start, length),
        CurveWrap.PingPong => start + MathUtil.PingPong(time - start, length),
        _ => time,
    };
}
