namespace Cleave.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the hierarchy below its object: each layer is in
/// one state (or crossfading between two), follows the transitions whose conditions hold, and
/// poses the nodes its clips name. It advances once per frame after the other behaviours'
/// <c>Update</c> (so that parameters set during a frame's updates are seen in that same frame),
/// on the clock chosen by <see cref="UpdateMode"/>; a disabled animator stands still.
/// Parameter changes are seen at the next advance; <see cref="Play(string, int, float)"/> and
/// <see cref="CrossFade(string, float, int, float)"/> change the state at once and the pose at the next advance.
/// Runtime state (states, times, parameter values) is the animator's own; the controller is a shared asset.
/// </summary>
[ExecutionOrder(EXECUTION_ORDER)]
public sealed partial class Animator : Behaviour
{
    /// <summary>Frame-callback order of animation players: after ordinary behaviours.</summary>
    public const int EXECUTION_ORDER = 10000;

    /// <summary>The state machine to play.</summary>
    public AnimatorController? Controller;
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;
    /// <summary>
    /// Whether states and parameters survive deactivation. Otherwise an animator enabled again after
    /// it was disabled (its object deactivated, a pooled object returned) starts over: every layer in
    /// its default state, every parameter at its default. Values set before the first activation are kept.
    /// </summary>
    public bool KeepStateOnDisable;
    [SerializeField] float _speed = 1f;

    Runtime? _runtime;
    bool _restartOnEnable;

    /// <summary>Multiplies the time step of every layer; 0 pauses, negative plays backwards.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Whether a controller is assigned (and its runtime state built).</summary>
    public bool IsInitialized => Rt() is not null;

    public int LayerCount => Rt()?.Layers.Length ?? 0;
    public int ParameterCount => Controller?.Parameters.Count ?? 0;

    /// <summary>
    /// The hash by which states and parameters can be addressed: stable across runs
    /// (32-bit FNV-1a of the UTF-16 text), so it may be stored in tables.
    /// </summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    // ---- parameters -------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Param(id, AnimatorControllerParameterType.Float, null) is var (rt, i) && rt is not null ? rt.Floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => Param(id, AnimatorControllerParameterType.Int, null) is var (rt, i) && rt is not null ? rt.Ints[i] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Param(id, AnimatorControllerParameterType.Bool, null) is var (rt, i) && rt is not null && rt.Bools[i];

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (which clears it) or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    public void SetTrigger(int id) => SetTriggerValue(id, true, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => Rt()?.ParameterIndex.ContainsKey(StringToHash(name)) ?? false;

    public AnimatorControllerParameter? GetParameter(int index) =>
        Controller is { } c && (uint)index < (uint)c.Parameters.Count ? c.Parameters[index] : null;

    void SetFloat(int id, float value, string? name)
    {
        if (Param(id, AnimatorControllerParameterType.Float, name) is var (rt, i) && rt is not null) rt.Floats[i] = value;
    }

    void SetInteger(int id, int value, string? name)
    {
        if (Param(id, AnimatorControllerParameterType.Int, name) is var (rt, i) && rt is not null) rt.Ints[i] = value;
    }

    void SetBool(int id, bool value, string? name)
    {
        if (Param(id, AnimatorControllerParameterType.Bool, name) is var (rt, i) && rt is not null) rt.Bools[i] = value;
    }

    void SetTriggerValue(int id, bool value, string? name)
    {
        if (Param(id, AnimatorControllerParameterType.Trigger, name) is var (rt, i) && rt is not null) rt.Bools[i] = value;
    }

    // ---- states -----------------------------------------------------------------------------

    /// <summary>
    /// Jumps straight to a state, given as "Layer.State" or by its name, in <paramref name="layer"/>
    /// (-1: the first layer that has it), at <paramref name="normalizedTime"/>; a running crossfade
    /// is dropped. With <see cref="float.NegativeInfinity"/> a layer already in that state keeps
    /// its time. An unknown state is reported to the log and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary><see cref="Play(string, int, float)"/> by the full-path or short-name hash of the state.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>Crossfades from the present state to another over <paramref name="normalizedDuration"/> lengths of the present state.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedDuration, false, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateHash, normalizedDuration, false, layer, normalizedTimeOffset, null);

    /// <summary>Crossfades from the present state to another over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), seconds, true, layer, normalizedTimeOffset, stateName);

    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateHash, seconds, true, layer, normalizedTimeOffset, null);

    /// <summary>The state <paramref name="layer"/> is in (the source while it crossfades); default when there is no such layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length ? rt.Layers[layer].CurrentInfo(rt) : default;

    /// <summary>The state <paramref name="layer"/> crossfades into; default when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length ? rt.Layers[layer].NextInfo(rt) : default;

    /// <summary>Whether <paramref name="layer"/> is crossfading from one state to another.</summary>
    public bool IsInTransition(int layer) =>
        Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length && rt.Layers[layer].Next >= 0;

    /// <summary>How far the running crossfade of <paramref name="layer"/> is, 0 to 1 (0 when there is none).</summary>
    public float GetTransitionProgress(int layer) =>
        Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length ? rt.Layers[layer].FadeProgress : 0f;

    /// <summary>Whether <paramref name="layer"/> has a state with that full-path or short-name hash.</summary>
    public bool HasState(int layer, int stateHash) =>
        Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length && rt.Layers[layer].FindState(stateHash) >= 0;

    /// <summary>The index of the layer named <paramref name="name"/>, or -1.</summary>
    public int GetLayerIndex(string name) => Controller?.Layers.FindIndex(l => l.Name == name) ?? -1;

    public string GetLayerName(int layer) =>
        Controller is { } c && (uint)layer < (uint)c.Layers.Count ? c.Layers[layer].Name : "";

    public float GetLayerWeight(int layer) =>
        Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length ? rt.Layers[layer].Weight : 0f;

    /// <summary>Sets how much a layer overrides the ones before it (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Rt() is { } rt && (uint)layer < (uint)rt.Layers.Length) rt.Layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Starts over from the controller: every layer in its default state, parameters at their
    /// defaults, node bindings looked up again (after the hierarchy or the controller changed).
    /// </summary>
    public void Rebind()
    {
        _runtime = null;
        Rt();
    }

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and poses the nodes; also when disabled or in manual mode.</summary>
    public void Update(float deltaTime)
    {
        if (Rt() is { } rt) rt.Step(this, deltaTime * _speed);
    }

    protected override void Update()
    {
        switch (UpdateMode)
        {
            case AnimatorUpdateMode.Normal: Update(Time.DeltaTime); break;
            case AnimatorUpdateMode.UnscaledTime: Update(Time.UnscaledDeltaTime); break;
        }
    }

    protected override void OnEnable()
    {
        if (_restartOnEnable && _runtime is not null) _runtime.Restart();
        _restartOnEnable = false;
        // Nodes may have been added while the object was away (a pooled model dressed again).
        _runtime?.Bindings.ForgetMissing();
    }

    protected override void OnDisable()
    {
        if (!KeepStateOnDisable) _restartOnEnable = true;
    }

    /// <summary>The runtime state for the assigned controller, built on first use (null without a controller).</summary>
    Runtime? Rt()
    {
        if (Controller is null) return _runtime = null;
        if (_runtime is null || _runtime.Controller != Controller) _runtime = new Runtime(Controller, Transform);
        return _runtime;
    }

    (Runtime? Runtime, int Index) Param(int id, AnimatorControllerParameterType type, string? name)
    {
        Runtime? rt = Rt();
        if (rt is null)
        {
            WarnOnce($"{this}: no controller, parameter {name ?? id.ToString()} ignored");
            return (null, -1);
        }
        if (!rt.ParameterIndex.TryGetValue(id, out int index))
        {
            WarnOnce($"{this}: controller {rt.Controller.Name} has no parameter {name ?? id.ToString()}");
            return (null, -1);
        }
        if (rt.Types[index] != type)
        {
            WarnOnce($"{this}: parameter {name ?? id.ToString()} of {rt.Controller.Name} is a {rt.Types[index]}, not a {type}");
            return (null, -1);
        }
        return (rt, index);
    }

    void Play(int stateHash, int layer, float normalizedTime, string? name)
    {
        if (Rt() is not { } rt) return;
        if (!rt.TryFind(stateHash, layer, out LayerRuntime? l, out int state))
        {
            WarnOnce($"{this}: no state {name ?? stateHash.ToString()} in {rt.Controller.Name}");
            return;
        }
        l.Jump(state, normalizedTime);
    }

    void CrossFade(int stateHash, float duration, bool fixedDuration, int layer, float offset, string? name)
    {
        if (Rt() is not { } rt) return;
        if (!rt.TryFind(stateHash, layer, out LayerRuntime? l, out int state))
        {
            WarnOnce($"{this}: no state {name ?? stateHash.ToString()} in {rt.Controller.Name}");
            return;
        }
        l.CrossFade(state, duration, fixedDuration, offset);
    }

    HashSet<string>? _warned;

    void WarnOnce(string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(message)) Log.Warn(message);
    }
}
