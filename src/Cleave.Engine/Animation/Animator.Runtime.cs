/*
 * Runs an animator's state machine on data resolved from the controller. Building a Runtime turns
 * parameter and state names into indices, so stepping needs no name lookups. Each Step first
 * advances the layers, which move their times, fire clip events and follow transitions, and then
 * samples the resulting states into one shared binding set that poses the nodes. Layers share the
 * parameter arrays: conditions and speed multipliers read them, and taking a transition clears its
 * triggers there. An index of -1 stands for no state, no crossfade or no parameter.
 */
namespace Cleave.Engine.Animation;

// The runtime side of an animator: the controller's layers, states and transitions resolved to
// indices and hashes, the parameter values, and each layer's playback.
public sealed partial class Animator
{
    /// <summary>Playback time just before a state's start, so that events at its very start fire on the first advance.</summary>
    const float START_EPSILON = 1e-5f;

    /// <summary>
    /// Built lazily by Rt() and replaced when another controller is assigned or Rebind is called.
    /// The parameter arrays are sized once and share the index of the controller's parameter list.
    /// </summary>
    sealed class Runtime
    {
        public readonly AnimatorController Controller;
        public readonly LayerRuntime[] Layers;
        public readonly Dictionary<int, int> ParameterIndex = new();
        public readonly AnimatorControllerParameterType[] Types;
        public readonly float[] Floats;
        public readonly int[] Ints;
        public readonly bool[] Bools; // bools and triggers
        public readonly AnimationBindingSet Bindings;

        public Runtime(AnimatorController controller, Transform root)
        {
            Controller = controller;
            Bindings = new AnimationBindingSet(root);
            int n = controller.Parameters.Count;
            Types = new AnimatorControllerParameterType[n];
            Floats = new float[n];
            Ints = new int[n];
            Bools = new bool[n];
            for (int i = 0; i < n; i++)
            {
                AnimatorControllerParameter p = controller.Parameters[i];
                // When two names give the same hash, the first parameter keeps the entry and the
                // later one cannot be reached by name or id.
                ParameterIndex.TryAdd(StringToHash(p.Name), i);
                Types[i] = p.Type;
                Floats[i] = p.DefaultFloat;
                Ints[i] = p.DefaultInt;
                // A trigger starts cleared even if its DefaultBool is set; only real bools take
                // that default.
                Bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
            }
            // Layers come last because their constructors call ParameterOf, which needs
            // ParameterIndex filled.
            Layers = new LayerRuntime[controller.Layers.Count];
            for (int i = 0; i < Layers.Length; i++) Layers[i] = new LayerRuntime(this, controller.Layers[i], i);
        }

        /// <summary>
        /// Gives -1 for an empty or unknown name. Callers keep the -1: a speed multiplier then
        /// counts as 1, and a condition never holds.
        /// </summary>
        public int ParameterOf(string name) =>
            !string.IsNullOrEmpty(name) && ParameterIndex.TryGetValue(StringToHash(name), out int i) ? i : -1;

        /// <summary>Every layer back in its default state at time 0, every parameter at its default.</summary>
        public void Restart()
        {
            // Layers without states keep Current at -1. Layer weights are not reset here, so
            // values from SetLayerWeight stay.
            foreach (LayerRuntime l in Layers)
                if (l.States.Length > 0) l.Jump(l.DefaultState, 0f);
            for (int i = 0; i < Types.Length; i++)
            {
                AnimatorControllerParameter p = Controller.Parameters[i];
                Floats[i] = p.DefaultFloat;
                Ints[i] = p.DefaultInt;
                Bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
            }
        }

        /// <summary>
        /// A negative layer searches the layers in order and the first match wins; otherwise only
        /// that index is tried, and an index past the end finds nothing. Use found only when the
        /// result is true, as it is null otherwise.
        /// </summary>
        public bool TryFind(int stateHash, int layer, out LayerRuntime found, out int state)
        {
            for (int i = 0; i < Layers.Length; i++)
            {
                if (layer >= 0 && i != layer) continue;
                state = Layers[i].FindState(stateHash);
                if (state >= 0)
                {
                    found = Layers[i];
                    return true;
                }
            }
            found = null!;
            state = -1;
            return false;
        }

        public void Step(Animator owner, float dt)
        {
            // Layers finish stepping before sampling starts, so the pose shows the states after
            // this step's transitions. Order matters here too: a trigger cleared by an earlier
            // layer is already gone for the later ones.
            foreach (LayerRuntime l in Layers) l.Step(owner, dt);
            Bindings.Begin();
            for (int i = 0; i < Layers.Length; i++)
            {
                LayerRuntime l = Layers[i];
                // The base layer is sampled at 1 whatever its Weight field holds, since
                // SetLayerWeight can change that field.
                float w = i == 0 ? 1f : l.Weight;
                // A layer at weight 0 is left out of the pose only; it was stepped above, so its
                // times, events and transitions go on.
                if (w <= 0f || l.Current < 0) continue;
                l.Sample(Bindings, w);
            }
            Bindings.Apply();
        }

        public bool Holds(ConditionRuntime c)
        {
            // A condition on an unknown parameter fails even for IfNot, which blocks its whole
            // transition.
            if (c.Parameter < 0) return false;
            int i = c.Parameter;
            switch (Types[i])
            {
                case AnimatorControllerParameterType.Int:
                    // Greater and Less compare with the raw threshold, while the equality modes
                    // round it first, halves going to the even number. With 2.5, Greater holds
                    // from 3 upwards and Equals holds at 2.
                    return c.Mode switch
                    {
                        AnimatorConditionMode.Greater => Ints[i] > c.Threshold,
                        AnimatorConditionMode.Less => Ints[i] < c.Threshold,
                        AnimatorConditionMode.Equals => Ints[i] == (int)MathF.Round(c.Threshold),
                        AnimatorConditionMode.NotEqual => Ints[i] != (int)MathF.Round(c.Threshold),
                        _ => false,
                    };
                case AnimatorControllerParameterType.Float:
                    return c.Mode switch
                    {
                        AnimatorConditionMode.Greater => Floats[i] > c.Threshold,
                        AnimatorConditionMode.Less => Floats[i] < c.Threshold,
                        _ => false,
                    };
                default:
                    // Bools and triggers are tested alike and ignore the threshold; testing does
                    // not clear a trigger, Take does.
                    return c.Mode switch
                    {
                        AnimatorConditionMode.If => Bools[i],
                        AnimatorConditionMode.IfNot => !Bools[i],
                        _ => false,
                    };
            }
        }
    }

    readonly record struct ConditionRuntime(int Parameter, AnimatorConditionMode Mode, float Threshold);

    sealed class TransitionRuntime
    {
        public readonly AnimatorStateTransition Definition;
        /// <summary>
        /// Index into the States of the same layer, never -1, because Resolve drops transitions
        /// whose target is not found.
        /// </summary>
        public readonly int Destination;
        public readonly ConditionRuntime[] Conditions;

        public TransitionRuntime(AnimatorStateTransition definition, int destination, ConditionRuntime[] conditions)
        {
            Definition = definition;
            Destination = destination;
            Conditions = conditions;
        }
    }

    sealed class StateRuntime
    {
        public readonly AnimatorState Definition;
        public readonly int FullPathHash, ShortNameHash, TagHash;
        public readonly int SpeedParameter;
        public TransitionRuntime[] Transitions = [];

        public StateRuntime(AnimatorState definition, string layerName, int speedParameter)
        {
            Definition = definition;
            // Both hashes are kept so that a state can be addressed as "Layer.State" or by its
            // bare name.
            FullPathHash = StringToHash(layerName + "." + definition.Name);
            ShortNameHash = StringToHash(definition.Name);
            TagHash = StringToHash(definition.Tag);
            SpeedParameter = speedParameter;
        }

        public AnimationClip? Clip => Definition.Clip;

        /// <summary>Seconds per pass: the clip's length, one frame for a single-pose clip, one second without a clip.</summary>
        public float Length => Clip is null ? 1f : Clip.Length > 0f ? Clip.Length : 1f / MathF.Max(1f, Clip.FrameRate);

        /// <summary>
        /// Either the state or its clip can ask for looping.
        /// </summary>
        public bool Loop => Definition.Loop || Clip is { IsLooping: true };

        public WrapMode Wrap => !Loop ? WrapMode.Once : Clip is { WrapMode: WrapMode.PingPong } ? WrapMode.PingPong : WrapMode.Loop;

        /// <summary>
        /// Read anew on each call, so a changed parameter takes effect at the next advance; it may
        /// be 0 or negative.
        /// </summary>
        public float Multiplier(Runtime rt) => SpeedParameter >= 0 ? rt.Floats[SpeedParameter] : 1f;
    }

    sealed class LayerRuntime
    {
        readonly Runtime _rt;
        public readonly StateRuntime[] States;
        public readonly TransitionRuntime[] AnyState;
        public readonly int DefaultState;
        public float Weight;

        /// <summary>
        /// Stays -1 only in a layer without states; Step, Sample and CurrentInfo check for it.
        /// </summary>
        public int Current = -1;
        /// <summary>
        /// Time runs on unwrapped over the loops. PreviousTime is the open lower end of the
        /// interval the next step covers.
        /// </summary>
        public float Time, PreviousTime;
        public int Next = -1;
        public float NextTime, NextPreviousTime;
        float _fadeElapsed, _fadeDuration;

        public LayerRuntime(Runtime rt, AnimatorControllerLayer layer, int index)
        {
            _rt = rt;
            Weight = index == 0 ? 1f : Math.Clamp(layer.DefaultWeight, 0f, 1f);
            States = new StateRuntime[layer.States.Count];
            for (int i = 0; i < States.Length; i++)
                States[i] = new StateRuntime(layer.States[i], layer.Name, rt.ParameterOf(layer.States[i].SpeedParameter));
            // A second pass, because transitions may point at states further down the list and
            // Resolve needs the full array.
            for (int i = 0; i < States.Length; i++)
                States[i].Transitions = Resolve(layer.States[i].Transitions);
            AnyState = Resolve(layer.AnyStateTransitions);
            // An unknown default name gives -1 from FindIndex, which Math.Max turns into the first
            // state.
            DefaultState = Math.Max(0, layer.States.FindIndex(s => s.Name == layer.DefaultState));
            if (States.Length > 0) Jump(DefaultState, 0f);
        }

        /// <summary>
        /// Keeps the order of the list, which is the priority order: Step takes the first
        /// transition that can be taken.
        /// </summary>
        TransitionRuntime[] Resolve(List<AnimatorStateTransition> transitions)
        {
            var list = new List<TransitionRuntime>(transitions.Count);
            foreach (AnimatorStateTransition t in transitions)
            {
                int destination = Array.FindIndex(States, s => s.Definition.Name == t.DestinationState);
                if (destination < 0)
                {
                    Log.Warn($"animator controller {_rt.Controller.Name}: transition to unknown state {t.DestinationState} ignored");
                    continue;
                }
                var conditions = t.Conditions.Select(c => new ConditionRuntime(_rt.ParameterOf(c.Parameter), c.Mode, c.Threshold)).ToArray();
                list.Add(new TransitionRuntime(t, destination, conditions));
            }
            return list.ToArray();
        }

        /// <summary>
        /// Next is checked first because the fade fields keep old values after a fade ends.
        /// </summary>
        public float FadeProgress => Next < 0 ? 0f : _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

        public int FindState(int hash)
        {
            for (int i = 0; i < States.Length; i++)
                if (States[i].FullPathHash == hash || States[i].ShortNameHash == hash) return i;
            return -1;
        }

        public AnimatorStateInfo CurrentInfo(Runtime rt) => Current < 0 ? default : Info(States[Current], Time, rt);

        public AnimatorStateInfo NextInfo(Runtime rt) => Next < 0 ? default : Info(States[Next], NextTime, rt);

        /// <summary>
        /// The normalized time is not wrapped: 5 s into a looping 2 s clip reads 2.5, the middle of
        /// the third pass.
        /// </summary>
        static AnimatorStateInfo Info(StateRuntime s, float time, Runtime rt) =>
            new(s.FullPathHash, s.ShortNameHash, s.TagHash, time / s.Length, s.Length, s.Definition.Speed, s.Multiplier(rt), s.Loop);

        /// <summary>Enters a state at once (dropping a crossfade).</summary>
        public void Jump(int state, float normalizedTime)
        {
            if (float.IsNegativeInfinity(normalizedTime))
            {
                // Only a settled layer keeps its time; during a crossfade, asking for the source
                // state restarts it at 0.
                if (state == Current && Next < 0) return;
                normalizedTime = 0f;
            }
            Current = state;
            Time = normalizedTime * States[state].Length;
            PreviousTime = Time - START_EPSILON;
            Next = -1;
        }

        public void CrossFade(int state, float duration, bool fixedDuration, float offset)
        {
            if (Current < 0)
            {
                Jump(state, offset);
                return;
            }
            // A running fade is completed at once, so its target becomes the source. Fading from a
            // 1 s state to a 2 s one, a new normalized duration of 0.25 therefore lasts 0.5 s.
            if (Next >= 0) FinishFade();
            BeginFade(state, fixedDuration ? duration : duration * States[Current].Length, offset);
        }

        void BeginFade(int state, float seconds, float offset)
        {
            // A zero or negative duration becomes a plain jump, so a fade starts only with a
            // positive duration. The offset is in lengths of the destination state.
            if (seconds <= 0f)
            {
                Jump(state, offset);
                return;
            }
            Next = state;
            NextTime = offset * States[state].Length;
            NextPreviousTime = NextTime - START_EPSILON;
            _fadeElapsed = 0f;
            _fadeDuration = seconds;
        }

        void FinishFade()
        {
            // PreviousTime moves along with Time, so the new current state goes on from where its
            // last step ended and does not cover that stretch again.
            Current = Next;
            Time = NextTime;
            PreviousTime = NextPreviousTime;
            Next = -1;
        }

        public void Step(Animator owner, float dt)
        {
            if (Current < 0) return;
            StateRuntime s = States[Current];
            // Each advance covers (PreviousTime, Time]: a state just entered starts a hair before
            // its start time, and a frozen state covers nothing, so events and exit times are met once.
            float from = PreviousTime;
            Time = Advance(s, Time, dt);
            PreviousTime = Time;

            // While fading, both states advance and fire events, and the return below skips the
            // transition tests. A trigger set meanwhile waits until the fade is over.
            if (Next >= 0)
            {
                StateRuntime n = States[Next];
                float nextFrom = NextPreviousTime;
                NextTime = Advance(n, NextTime, dt);
                NextPreviousTime = NextTime;
                // The fade runs on the layer's clock, slowed like the source by its speed parameter.
                _fadeElapsed += MathF.Abs(dt * s.Multiplier(_rt));
                FireEvents(s, from, Time, owner);
                FireEvents(n, nextFrom, NextTime, owner);
                if (_fadeElapsed >= _fadeDuration) FinishFade();
                return;
            }

            FireEvents(s, from, Time, owner);
            // Exit times count lengths of the state, so the interval is converted from seconds
            // before the tests.
            float fromNormalized = from / s.Length, toNormalized = Time / s.Length;
            // Any-state transitions go before the state's own, and at most one transition is taken
            // per step.
            foreach (TransitionRuntime t in AnyState)
            {
                if (t.Destination == Current && !t.Definition.CanTransitionToSelf) continue;
                if (CanTake(t, s, fromNormalized, toNormalized)) { Take(t, s); return; }
            }
            foreach (TransitionRuntime t in s.Transitions)
                if (CanTake(t, s, fromNormalized, toNormalized)) { Take(t, s); return; }
        }

        float Advance(StateRuntime s, float time, float dt)
        {
            time += dt * s.Definition.Speed * s.Multiplier(_rt);
            // Reverse play of a non-looping state stops at 0. There is no upper limit, so time
            // runs past the end and an exit time such as 1.5 can still be met.
            return s.Loop ? time : MathF.Max(0f, time);
        }

        void FireEvents(StateRuntime s, float from, float to, Animator owner)
        {
            // A paused or backward step has to <= from and fires no events.
            if (s.Clip is { Events.Count: > 0 } clip && to > from) AnimationEvents.Fire(clip, from, to, s.Wrap, owner.SceneObject);
        }

        bool CanTake(TransitionRuntime t, StateRuntime s, float from, float to)
        {
            AnimatorStateTransition d = t.Definition;
            // In a looping state an exit time below 1 is met only in the step that passes it, so
            // conditions must hold in that same step or the transition waits for the next loop.
            // Without exit time and conditions it is taken at the first test.
            if (d.HasExitTime && !ExitTimeMet(from, to, d.ExitTime, s.Loop)) return false;
            foreach (ConditionRuntime c in t.Conditions)
                if (!_rt.Holds(c)) return false;
            return true;
        }

        /// <summary>
        /// An exit time of 1 or more, or in a state that does not loop, is met from that time on;
        /// an exit time below 1 in a looping state is met once per loop, when the time passes it.
        /// </summary>
        static bool ExitTimeMet(float from, float to, float exitTime, bool loop)
        {
            if (!loop || exitTime >= 1f) return to >= exitTime;
            // Finds the latest passing of the exit time at or before to. With exit time 0.75 and a
            // step from 2.70 to 2.80, Floor(2.05) + 0.75 = 2.75 lies inside, so it is met; the
            // next step, from 2.80, gets 2.75 again and fails. At to = 0.5 the result is -0.25,
            // before the start, and is rejected.
            float at = MathF.Floor(to - exitTime) + exitTime;
            return at >= 0f && at > from && at <= to;
        }

        void Take(TransitionRuntime t, StateRuntime s)
        {
            // Clears each trigger the transition tests, so one SetTrigger does not drive a second
            // transition later.
            foreach (ConditionRuntime c in t.Conditions)
                if (c.Parameter >= 0 && _rt.Types[c.Parameter] == AnimatorControllerParameterType.Trigger) _rt.Bools[c.Parameter] = false;
            AnimatorStateTransition d = t.Definition;
            // A normalized duration counts lengths of the state being left, not of the
            // destination.
            BeginFade(t.Destination, d.HasFixedDuration ? d.Duration : d.Duration * s.Length, d.Offset);
        }

        public void Sample(AnimationBindingSet bindings, float weight)
        {
            StateRuntime s = States[Current];
            // Wrapping happens only here, on the way to the clip; a state without a clip adds
            // nothing to the pose.
            if (s.Clip is { } clip) bindings.Sample(clip, AnimationClip.WrapTime(Time, clip.Length, s.Wrap), weight);
            if (Next < 0) return;
            StateRuntime n = States[Next];
            // The source above keeps the full layer weight and only the destination is scaled:
            // layer weight 0.5 at progress 0.4 samples it with 0.2.
            if (n.Clip is { } next) bindings.Sample(next, AnimationClip.WrapTime(NextTime, next.Length, n.Wrap), weight * FadeProgress);
        }
    }
}
