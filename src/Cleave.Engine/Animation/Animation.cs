namespace Cleave.Engine.Animation;

/// <summary>
/// A plain clip player: named clips played, stopped and crossfaded directly, without a state
/// machine. A clip of wrap mode <see cref="WrapMode.Once"/> shows its last frame when it reaches
/// its end and then stops (its time goes back to 0); <see cref="WrapMode.ClampForever"/> holds the
/// last frame and counts as playing; loop and ping-pong play until stopped. It advances once per
/// frame after the other behaviours' <c>Update</c>, on the scaled clock unless
/// <see cref="UseUnscaledTime"/>; a disabled player stands still. Events of the clips go to the
/// behaviours of this object.
/// </summary>
[ExecutionOrder(Animator.EXECUTION_ORDER)]
public sealed class Animation : Behaviour
{
    /// <summary>The clip <see cref="Play()"/> plays and that starts on its own with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;
    /// <summary>Every clip the player knows, by their names (the default clip is added when missing).</summary>
    public List<AnimationClip> Clips = new();
    /// <summary>Whether the default clip starts when the player is enabled and nothing plays.</summary>
    public bool PlayAutomatically = true;
    public bool UseUnscaledTime;

    readonly List<AnimationState> _states = new();
    readonly List<AnimationState> _added = new();       // clips added in code under names of their own
    readonly HashSet<string> _removed = new();          // authored clips removed in code
    List<AnimationClip>? _builtFrom;
    AnimationClip? _builtDefault;
    int _builtCount = -1;
    AnimationBindingSet? _bindings;

    /// <summary>The playback state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (AnimationState s in States())
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Whether any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (AnimationState s in States())
                if (s.Enabled) return true;
            return false;
        }
    }

    public int GetClipCount() => States().Count;

    /// <summary>Whether the clip named <paramref name="name"/> plays.</summary>
    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Adds a clip under a name of its own (replacing a clip known by that name).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        _added.RemoveAll(s => s.Name == name);
        _added.Add(new AnimationState(name, clip));
        _removed.Add(name);
        _builtCount = -1;
    }

    public void RemoveClip(string name)
    {
        _added.RemoveAll(s => s.Name == name);
        _removed.Add(name);
        _builtCount = -1;
    }

    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>
    /// Starts the clip named <paramref name="name"/> and stops the others. A clip that already plays
    /// keeps its time; a stopped one starts where its time stands (0 after it ended or was stopped).
    /// False when there is no such clip.
    /// </summary>
    public bool Play(string name)
    {
        AnimationState? target = this[name];
        if (target is null) return false;
        foreach (AnimationState s in States())
            if (s != target) StopState(s);
        if (!target.Enabled)
        {
            target.Enabled = true;
            target.EventFrom = target.Time - 1e-5f;
        }
        target.Weight = 1f;
        target.FadeSpeed = 0f;
        target.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades the clip named <paramref name="name"/> in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        AnimationState? target = this[name];
        if (target is null) return false;
        if (fadeLength <= 0f) return Play(name);
        float rate = 1f / fadeLength;
        foreach (AnimationState s in States())
        {
            if (s == target || !s.Enabled) continue;
            s.FadeTarget = 0f;
            s.FadeSpeed = rate;
            s.StopWhenFaded = true;
        }
        if (!target.Enabled)
        {
            target.Enabled = true;
            target.Weight = 0f;
            target.EventFrom = target.Time - 1e-5f;
        }
        target.FadeTarget = 1f;
        target.FadeSpeed = rate;
        target.StopWhenFaded = false;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it was last shown.</summary>
    public void Stop()
    {
        foreach (AnimationState s in States()) StopState(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) StopState(s);
    }

    public void Rewind()
    {
        foreach (AnimationState s in States()) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        if (this[name] is { } s) s.Time = 0f;
    }

    /// <summary>Poses the nodes as the playing clips show them now, without advancing.</summary>
    public void Sample()
    {
        AnimationBindingSet bindings = Bindings();
        bindings.Begin();
        foreach (AnimationState s in States())
            if (s.Enabled && s.FadeTarget <= 0f) bindings.Sample(s.Clip, AnimationClip.WrapTime(s.Time, s.Length, s.WrapMode), 1f);
        foreach (AnimationState s in States())
            if (s.Enabled && s.FadeTarget > 0f) bindings.Sample(s.Clip, AnimationClip.WrapTime(s.Time, s.Length, s.WrapMode), s.Weight);
        bindings.Apply();
    }

    /// <summary>Advances the playing clips by <paramref name="deltaTime"/> seconds and poses the nodes; also when disabled.</summary>
    public void Update(float deltaTime)
    {
        List<AnimationState> states = States();
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (!s.Enabled) continue;
            any = true;
            s.Advance(deltaTime * s.Speed);
            if (s.FadeSpeed > 0f)
            {
                s.Weight = MathUtil.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * MathF.Abs(deltaTime));
                if (s.Weight == s.FadeTarget) s.FadeSpeed = 0f;
            }
        }
        if (!any) return;

        Sample();

        // Events and ends after posing, so that a handler sees the pose of its time and may start another clip.
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (!s.Enabled) continue;
            float from = s.EventFrom, to = s.Time;
            s.EventFrom = to;
            if (to > from) AnimationEvents.Fire(s.Clip, from, to, s.WrapMode, SceneObject);
            bool ended = s.WrapMode == WrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f);
            if (ended || s.StopWhenFaded && s.Weight <= 0f) StopState(s);
        }
    }

    protected override void OnEnable()
    {
        // Nodes may have been added while the object was away (a pooled model dressed again).
        _bindings?.ForgetMissing();
        if (PlayAutomatically && Clip is not null && !IsPlayingAny) Play();
    }

    protected override void Update() => Update(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
        s.Weight = 1f;
        s.FadeSpeed = 0f;
        s.FadeTarget = 1f;
        s.StopWhenFaded = false;
    }

    AnimationBindingSet Bindings() => _bindings ??= new AnimationBindingSet(Transform);

    /// <summary>Forgets the resolved nodes, so that the next pose looks the clips' paths up again (after the hierarchy changed).</summary>
    public void Rebind() => _bindings?.Clear();

    // The states follow the authored clips (rebuilt when the list is replaced or changes in length,
    // keeping the playback of clips that stay) and the clips added in code.
    List<AnimationState> States()
    {
        if (_builtFrom == Clips && _builtDefault == Clip && _builtCount == Clips.Count) return _states;
        var previous = _states.ToDictionary(s => s.Name);
        _states.Clear();
        IEnumerable<AnimationClip> authored = Clip is null || Clips.Contains(Clip) ? Clips : Clips.Prepend(Clip);
        foreach (AnimationClip clip in authored)
        {
            if (clip is null || _removed.Contains(clip.Name) || _states.Exists(s => s.Name == clip.Name)) continue;
            _states.Add(previous.TryGetValue(clip.Name, out AnimationState? kept) && kept.Clip == clip ? kept : new AnimationState(clip.Name, clip));
        }
        _states.AddRange(_added);
        _builtFrom = Clips;
        _builtDefault = Clip;
        _builtCount = Clips.Count;
        return _states;
    }
}
