namespace Cleave.Engine.Animation;

/// <summary>
/// An animation asset: curves that drive properties of named nodes below an animated root over
/// <see cref="Length"/> seconds, and events at clip times. Clips are shared assets (instantiating
/// an animated object shares its clips); they are filled by data loaders through their public
/// fields or built in code with <see cref="SetCurve(string, AnimatedProperty, Curve)"/>.
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";
    public WrapMode WrapMode = WrapMode.Once;
    /// <summary>Frames per second the clip was authored at; <see cref="FrameToTime"/> converts key frames to seconds.</summary>
    public float FrameRate = 60f;
    public List<AnimationCurveBinding> Curves = new();
    public List<AnimationEvent> Events = new();
    /// <summary>Length in seconds; 0 or less means "up to the last key or event".</summary>
    [SerializeField] float _length;

    int _version;

    public AnimationClip() { }

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    /// <summary>Seconds from the start to the end; by default the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (AnimationCurveBinding b in Curves)
                if (b.Curve.Length > 0) end = MathF.Max(end, b.Curve[b.Curve.Length - 1].Time);
            foreach (AnimationEvent e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = value;
    }

    /// <summary>Whether the clip's time wraps around (loop or ping-pong) instead of stopping at the end.</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Grows whenever curves or events are changed through this API, so that bound players rebind.</summary>
    internal int Version => _version + Curves.Count * 7919 + Events.Count;

    public float FrameToTime(float frame) => FrameRate > 0f ? frame / FrameRate : frame;

    /// <summary>Sets (or, with a null curve, removes) the curve driving <paramref name="property"/> of the node at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, Curve? curve) =>
        SetCurve(path, property, "", curve);

    /// <summary>Sets (or removes) the curve of a <see cref="AnimatedProperty.Custom"/> property named <paramref name="propertyName"/>.</summary>
    public AnimationClip SetCurve(string path, string propertyName, Curve? curve) =>
        SetCurve(path, AnimatedProperty.Custom, propertyName, curve);

    AnimationClip SetCurve(string path, AnimatedProperty property, string propertyName, Curve? curve)
    {
        int at = Curves.FindIndex(b => b.Path == path && b.Property == property && b.PropertyName == propertyName);
        if (curve is null)
        {
            if (at >= 0) Curves.RemoveAt(at);
        }
        else if (at >= 0) Curves[at].Curve = curve;
        else Curves.Add(new AnimationCurveBinding(path, property, curve, propertyName));
        _version++;
        return this;
    }

    /// <summary>The curve driving a property of a node, or null.</summary>
    public Curve? GetCurve(string path, AnimatedProperty property, string propertyName = "") =>
        Curves.Find(b => b.Path == path && b.Property == property && b.PropertyName == propertyName)?.Curve;

    /// <summary>Curves for the three local position axes of a node.</summary>
    public AnimationClip SetLocalPosition(string path, Curve x, Curve y, Curve z) =>
        SetCurve(path, AnimatedProperty.LocalPositionX, x).SetCurve(path, AnimatedProperty.LocalPositionY, y).SetCurve(path, AnimatedProperty.LocalPositionZ, z);

    /// <summary>Curves for the three local Euler angles (degrees) of a node.</summary>
    public AnimationClip SetLocalRotation(string path, Curve x, Curve y, Curve z) =>
        SetCurve(path, AnimatedProperty.LocalRotationX, x).SetCurve(path, AnimatedProperty.LocalRotationY, y).SetCurve(path, AnimatedProperty.LocalRotationZ, z);

    /// <summary>Curves for the three local scale axes of a node.</summary>
    public AnimationClip SetLocalScale(string path, Curve x, Curve y, Curve z) =>
        SetCurve(path, AnimatedProperty.LocalScaleX, x).SetCurve(path, AnimatedProperty.LocalScaleY, y).SetCurve(path, AnimatedProperty.LocalScaleZ, z);

    /// <summary>Adds an event that calls methods named <paramref name="functionName"/> on the animated object's behaviours.</summary>
    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        Events.Add(e);
        _version++;
        return e;
    }

    /// <summary>Adds an event that runs <paramref name="action"/>.</summary>
    public AnimationEvent AddEvent(float time, Action action)
    {
        var e = new AnimationEvent { Time = time, Action = action };
        Events.Add(e);
        _version++;
        return e;
    }

    /// <summary>
    /// The clip time that playback time <paramref name="time"/> (seconds since the start, any value)
    /// shows under <paramref name="wrap"/>: clamped to [0, length] for once and clamp-forever,
    /// repeated for loop, reflected for ping-pong.
    /// </summary>
    public static float WrapTime(float time, float length, WrapMode wrap)
    {
        if (length <= 0f) return 0f;
        return wrap switch
        {
            WrapMode.Loop => MathUtil.Repeat(time, length),
            WrapMode.PingPong => MathUtil.PingPong(time, length),
            _ => Math.Clamp(time, 0f, length),
        };
    }

    /// <summary>Poses the hierarchy below <paramref name="root"/> as this clip shows it at playback time <paramref name="time"/> (wrapped by the clip's mode). Missing nodes are skipped.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var set = new AnimationBindingSet(root.Transform);
        set.Begin();
        set.Sample(this, WrapTime(time, Length, WrapMode), 1f);
        set.Apply();
    }

    public override string ToString() => $"AnimationClip {Name} ({Length:0.###} s, {WrapMode})";
}
