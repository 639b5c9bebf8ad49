namespace Cleave.Engine.Animation;

/// <summary>The kind of a controller parameter.</summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value that transitions test and states read their speed from.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string Name = "";
    public AnimatorControllerParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;

    public override string ToString() => $"{Type} {Name}";
}

/// <summary>
/// A state machine asset for <see cref="Animator"/>: parameters and layers of states joined by
/// transitions. Plain data with public fields, so that content files can describe it; the
/// methods here are a small builder for controllers made in code:
/// <code>
/// var c = new AnimatorController("Sword");
/// c.AddParameter("State", AnimatorControllerParameterType.Int);
/// var layer = c.AddLayer("Base Sword Layer");
/// AnimatorState idle = layer.AddState("Idle", idleClip), draw = layer.AddState("DrawnSword", drawClip);
/// layer.AddAnyStateTransition(draw).When("State", AnimatorConditionMode.Equals, 1);
/// draw.AddTransition(idle).AfterExitTime(1f);
/// </code>
/// Controllers are shared assets; every animator keeps its own runtime state. Changing a
/// controller's structure after animators use it should be followed by <see cref="Animator.Rebind"/>.
/// </summary>
public sealed class AnimatorController
{
    public string Name = "";
    public List<AnimatorControllerParameter> Parameters = new();
    /// <summary>Layers in drawing order: later layers override earlier ones by their weight. The first is the base layer.</summary>
    public List<AnimatorControllerLayer> Layers = new();

    public AnimatorController() { }

    public AnimatorController(string name) => Name = name;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorControllerParameter
        {
            Name = name,
            Type = type,
            DefaultFloat = defaultValue,
            DefaultInt = (int)defaultValue,
            DefaultBool = defaultValue != 0f,
        };
        Parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer { Name = name, DefaultWeight = Layers.Count == 0 ? 1f : 0f };
        Layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter? FindParameter(string name) => Parameters.Find(p => p.Name == name);

    public override string ToString() => $"AnimatorController {Name}";
}

/// <summary>A layer of a controller: its states, the default one, and transitions that may leave any state.</summary>
[Serializable]
public sealed class AnimatorControllerLayer
{
    public string Name = "Base Layer";
    public List<AnimatorState> States = new();
    /// <summary>The state entered at start; empty means the first state.</summary>
    public string DefaultState = "";
    /// <summary>Transitions checked from whatever state the layer is in, before that state's own.</summary>
    public List<AnimatorStateTransition> AnyStateTransitions = new();
    /// <summary>Blend weight of the layer over the ones before it (the base layer always counts fully).</summary>
    public float DefaultWeight = 1f;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState { Name = name, Clip = clip };
        States.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { DestinationState = destination.Name };
        AnyStateTransitions.Add(t);
        return t;
    }

    public override string ToString() => $"Layer {Name}";
}

/// <summary>A state of a layer: a clip played at a speed, and the ways out of it.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>The motion; a state without a clip still runs its time (one second long).</summary>
    public AnimationClip? Clip;
    public float Speed = 1f;
    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter = "";
    /// <summary>Whether the state's time wraps around; a looping or ping-pong clip loops in any case.</summary>
    public bool Loop;
    public string Tag = "";
    /// <summary>Checked in order after the layer's any-state transitions.</summary>
    public List<AnimatorStateTransition> Transitions = new();

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { DestinationState = destination.Name };
        Transitions.Add(t);
        return t;
    }

    /// <summary>Reads the speed multiplier from the float parameter <paramref name="parameter"/>.</summary>
    public AnimatorState WithSpeedParameter(string parameter)
    {
        SpeedParameter = parameter;
        return this;
    }

    public override string ToString() => $"State {Name}";
}

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;

    public override string ToString() => $"{Parameter} {Mode} {Threshold}";
}

/// <summary>
/// A way from one state to another: taken when all conditions hold and, with
/// <see cref="HasExitTime"/>, once the source state's normalised time reaches
/// <see cref="ExitTime"/> (in a looping state an exit time below 1 is met once per loop). The
/// layer then crossfades over <see cref="Duration"/> (seconds, or a fraction of the source
/// state's length without <see cref="HasFixedDuration"/>) into the destination, which starts at
/// <see cref="Offset"/> (normalised). Triggers used by the conditions are consumed.
/// </summary>
[Serializable]
public sealed class AnimatorStateTransition
{
    public string DestinationState = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration;
    public bool HasFixedDuration = true;
    public float Offset;
    /// <summary>For any-state transitions: whether it may restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Crossfade length in seconds.</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = seconds;
        HasFixedDuration = true;
        return this;
    }

    public override string ToString() => $"-> {DestinationState}";
}
