using System.Numerics;

namespace Cleave.Engine.Animation;

/// <summary>
/// The properties that clips drive below one animated root, resolved once and cached per clip.
/// A frame's pose is built in a value buffer (<see cref="Begin"/>, then any number of weighted
/// <see cref="Sample"/> calls, then <see cref="Apply"/>), so that crossfades and layers blend
/// sampled values before anything is written to the nodes.
/// </summary>
internal sealed class AnimationBindingSet
{
    const int TRANSFORM_CHANNELS = (int)AnimatedProperty.LocalScaleZ + 1;

    readonly Transform _root;
    readonly List<Channel> _channels = new();
    readonly Dictionary<(Transform Node, AnimatedProperty Property, string Name), int> _channelIndex = new();
    readonly List<NodeChannels> _nodes = new();
    readonly Dictionary<AnimationClip, BoundClip> _clips = new(ReferenceEqualityComparer.Instance);
    float[] _values = new float[8];
    int[] _written = new int[8];
    int _generation;

    public AnimationBindingSet(Transform root) => _root = root;

    /// <summary>Forgets every resolved node, so that the next sample looks the paths up again.</summary>
    public void Clear()
    {
        _channels.Clear();
        _channelIndex.Clear();
        _nodes.Clear();
        _clips.Clear();
    }

    /// <summary>Forgets the clips that had paths naming no node, so that their next sample looks those paths up again.</summary>
    public void ForgetMissing()
    {
        List<AnimationClip>? stale = null;
        foreach (KeyValuePair<AnimationClip, BoundClip> pair in _clips)
            if (Array.IndexOf(pair.Value.ChannelOfCurve, -1) >= 0) (stale ??= new()).Add(pair.Key);
        if (stale is not null)
            foreach (AnimationClip clip in stale) _clips.Remove(clip);
    }

    /// <summary>Starts a new pose: nothing is written until sampled again.</summary>
    public void Begin()
    {
        _generation++;
        if (_generation == int.MaxValue)
        {
            Array.Clear(_written);
            _generation = 1;
        }
    }

    /// <summary>
    /// Blends the clip at clip time <paramref name="clipTime"/> into the pose with weight
    /// <paramref name="weight"/> (1 replaces what earlier samples wrote; a property nothing wrote
    /// yet blends from the node's present value). Rotation angles blend the short way round, so
    /// that a turn from 355 to -22 degrees passes through 0 and not through 180.
    /// </summary>
    public void Sample(AnimationClip clip, float clipTime, float weight)
    {
        if (weight <= 0f) return;
        BoundClip bound = Bind(clip);
        List<AnimationCurveBinding> curves = clip.Curves;
        for (int i = 0; i < bound.ChannelOfCurve.Length; i++)
        {
            int ch = bound.ChannelOfCurve[i];
            if (ch < 0) continue;
            float v = curves[i].Curve.Evaluate(clipTime);
            if (weight < 1f)
            {
                Channel c = _channels[ch];
                float from = _written[ch] == _generation ? _values[ch] : Read(c);
                v = IsAngle(c.Property) ? from + MathUtil.DeltaAngle(from, v) * weight : from + (v - from) * weight;
            }
            _values[ch] = v;
            _written[ch] = _generation;
        }
    }

    /// <summary>Writes the sampled values to the nodes.</summary>
    public void Apply()
    {
        foreach (NodeChannels node in _nodes)
        {
            Transform t = node.Node;
            if (t.IsDestroyed) continue;
            int[] ch = node.Index;
            if (AnyWritten(ch, 0, 3))
            {
                Vector3 p = t.LocalPosition;
                t.LocalPosition = new Vector3(Pick(ch[0], p.X), Pick(ch[1], p.Y), Pick(ch[2], p.Z));
            }
            if (AnyWritten(ch, 6, 4))
            {
                Quaternion q = t.LocalRotation;
                var r = new Quaternion(Pick(ch[6], q.X), Pick(ch[7], q.Y), Pick(ch[8], q.Z), Pick(ch[9], q.W));
                if (r.LengthSquared() > 1e-12f) t.LocalRotation = r;
            }
            if (AnyWritten(ch, 3, 3))
            {
                // Angles not animated keep the ones last written while nothing else turned the node,
                // so that a partly animated rotation does not flip between equivalent angle sets.
                Vector3 e = t.LocalRotation == node.LastRotation ? node.LastEuler : t.LocalEulerAngles;
                e = new Vector3(Pick(ch[3], e.X), Pick(ch[4], e.Y), Pick(ch[5], e.Z));
                t.LocalRotation = MathUtil.Euler(e);
                node.LastEuler = e;
                node.LastRotation = t.LocalRotation;
            }
            if (AnyWritten(ch, 10, 3))
            {
                Vector3 s = t.LocalScale;
                t.LocalScale = new Vector3(Pick(ch[10], s.X), Pick(ch[11], s.Y), Pick(ch[12], s.Z));
            }
        }
        for (int i = 0; i < _channels.Count; i++)
        {
            if (_written[i] != _generation) continue;
            Channel c = _channels[i];
            if (c.Property == AnimatedProperty.Active)
            {
                if (!c.Node.IsDestroyed) c.Node.SceneObject.SetActive(_values[i] > 0.5f);
            }
            else if (c.Custom is not null && !c.Node.IsDestroyed)
            {
                c.Custom.Value = _values[i];
            }
        }
    }

    bool Written(int ch) => ch >= 0 && _written[ch] == _generation;

    bool AnyWritten(int[] ch, int start, int count)
    {
        for (int i = start; i < start + count; i++)
            if (Written(ch[i])) return true;
        return false;
    }

    float Pick(int ch, float current) => Written(ch) ? _values[ch] : current;

    static bool IsAngle(AnimatedProperty p) =>
        p is AnimatedProperty.LocalRotationX or AnimatedProperty.LocalRotationY or AnimatedProperty.LocalRotationZ;

    // The node's present rotation angles: the set last written while nothing else turned the node
    // (the one the clips speak in), else the angles read back from its rotation.
    static Vector3 PresentEuler(Channel c)
    {
        Transform t = c.Node;
        NodeChannels? group = c.Group;
        return group is not null && t.LocalRotation == group.LastRotation ? group.LastEuler : t.LocalEulerAngles;
    }

    static float Read(Channel c)
    {
        Transform t = c.Node;
        if (t.IsDestroyed) return 0f;
        switch (c.Property)
        {
            case AnimatedProperty.LocalPositionX: return t.LocalPosition.X;
            case AnimatedProperty.LocalPositionY: return t.LocalPosition.Y;
            case AnimatedProperty.LocalPositionZ: return t.LocalPosition.Z;
            case AnimatedProperty.LocalRotationX: return PresentEuler(c).X;
            case AnimatedProperty.LocalRotationY: return PresentEuler(c).Y;
            case AnimatedProperty.LocalRotationZ: return PresentEuler(c).Z;
            case AnimatedProperty.LocalQuaternionX: return t.LocalRotation.X;
            case AnimatedProperty.LocalQuaternionY: return t.LocalRotation.Y;
            case AnimatedProperty.LocalQuaternionZ: return t.LocalRotation.Z;
            case AnimatedProperty.LocalQuaternionW: return t.LocalRotation.W;
            case AnimatedProperty.LocalScaleX: return t.LocalScale.X;
            case AnimatedProperty.LocalScaleY: return t.LocalScale.Y;
            case AnimatedProperty.LocalScaleZ: return t.LocalScale.Z;
            case AnimatedProperty.Active: return t.SceneObject.ActiveSelf ? 1f : 0f;
            default: return c.Custom?.Value ?? 0f;
        }
    }

    BoundClip Bind(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip, out BoundClip? bound) && bound.Version == clip.Version) return bound;
        var map = new int[clip.Curves.Count];
        for (int i = 0; i < map.Length; i++) map[i] = Resolve(clip.Curves[i]);
        bound = new BoundClip(clip.Version, map);
        _clips[clip] = bound;
        return bound;
    }

    int Resolve(AnimationCurveBinding b)
    {
        Transform? node = string.IsNullOrEmpty(b.Path) ? _root : _root.Find(b.Path);
        if (node is null) return -1;
        string name = b.Property == AnimatedProperty.Custom ? b.PropertyName : "";
        if (_channelIndex.TryGetValue((node, b.Property, name), out int index)) return index;

        IAnimatedFloat? custom = null;
        if (b.Property == AnimatedProperty.Custom)
        {
            custom = AnimationPropertyResolvers.Resolve(node.SceneObject, name);
            if (custom is null) return -1;
        }
        index = _channels.Count;
        NodeChannels? group = null;
        if ((int)b.Property < TRANSFORM_CHANNELS)
        {
            group = _nodes.Find(n => n.Node == node);
            if (group is null)
            {
                group = new NodeChannels(node);
                _nodes.Add(group);
            }
            group.Index[(int)b.Property] = index;
        }
        _channels.Add(new Channel(node, b.Property, custom, group));
        _channelIndex[(node, b.Property, name)] = index;
        if (_values.Length <= index)
        {
            Array.Resize(ref _values, index * 2);
            Array.Resize(ref _written, index * 2);
        }
        return index;
    }

    sealed record Channel(Transform Node, AnimatedProperty Property, IAnimatedFloat? Custom, NodeChannels? Group);

    sealed record BoundClip(int Version, int[] ChannelOfCurve);

    /// <summary>The transform channels of one node, indexed by <see cref="AnimatedProperty"/> (-1 when not animated).</summary>
    sealed class NodeChannels
    {
        public readonly Transform Node;
        public readonly int[] Index = Enumerable.Repeat(-1, TRANSFORM_CHANNELS).ToArray();
        public Vector3 LastEuler;
        public Quaternion LastRotation = new(float.NaN, 0f, 0f, 0f);
        public NodeChannels(Transform node) => Node = node;
    }
}
