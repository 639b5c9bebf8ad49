using System.Collections.Concurrent;
using System.Reflection;

namespace Cleave.Engine.Animation;

/// <summary>Fires the events of a clip whose playback time moved forward over a span.</summary>
internal static class AnimationEvents
{
    /// <summary>Most passes over a looping clip fired in one step, so that a tiny clip and a long step cannot hang the frame.</summary>
    const int MAX_PASSES_PER_STEP = 64;

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>
    /// Fires every event of <paramref name="clip"/> whose time playback reaches in the span
    /// (<paramref name="from"/>, <paramref name="to"/>] of playback seconds, in order, once per pass,
    /// under <paramref name="wrap"/>. Backward playback fires nothing.
    /// </summary>
    public static void Fire(AnimationClip clip, float from, float to, WrapMode wrap, SceneObject receiver)
    {
        List<AnimationEvent> events = clip.Events;
        if (events.Count == 0 || to <= from) return;
        float length = clip.Length;
        if (length <= 0f || wrap is WrapMode.Once or WrapMode.ClampForever)
        {
            if (from >= length && length > 0f) return;
            foreach (AnimationEvent e in Sorted(events))
                if (e.Time > from && e.Time <= to) Invoke(e, receiver);
            return;
        }

        float cycle = wrap == WrapMode.PingPong ? 2f * length : length;
        // Passes before the start do not count: an event at the very end of a loop is not met when playback begins.
        int first = Math.Max(0, (int)MathF.Floor(from / cycle));
        int last = Math.Min((int)MathF.Floor(to / cycle), first + MAX_PASSES_PER_STEP);
        for (int k = first; k <= last; k++)
        {
            float start = k * cycle;
            foreach (AnimationEvent e in Sorted(events))
            {
                float t = start + e.Time;
                if (t > from && t <= to) Invoke(e, receiver);
            }
            if (wrap != WrapMode.PingPong) continue;
            // The way back meets the events in reverse order; the turning points are met once.
            for (int i = events.Count - 1; i >= 0; i--)
            {
                AnimationEvent e = Sorted(events)[i];
                if (e.Time <= 0f || e.Time >= length) continue;
                float t = start + cycle - e.Time;
                if (t > from && t <= to) Invoke(e, receiver);
            }
        }
    }

    // Events are usually authored in order; sort only when they are not.
    static List<AnimationEvent> Sorted(List<AnimationEvent> events)
    {
        for (int i = 1; i < events.Count; i++)
            if (events[i].Time < events[i - 1].Time)
            {
                events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
                break;
            }
        return events;
    }

    static void Invoke(AnimationEvent e, SceneObject receiver)
    {
        e.Action?.Invoke();
        if (string.IsNullOrEmpty(e.FunctionName) || receiver.IsDestroyed) return;
        foreach (Component c in receiver.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            MethodInfo? m = Methods.GetOrAdd((b.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (m is null) continue;
            ParameterInfo[] ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : [Argument(ps[0].ParameterType, e)];
            m.Invoke(b, args);
        }
    }

    static object? Argument(Type type, AnimationEvent e) =>
        type == typeof(string) ? e.StringParameter :
        type == typeof(float) ? e.FloatParameter :
        type == typeof(int) ? e.IntParameter :
        e;

    static MethodInfo? Find(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent)))
                    return m;
            }
        }
        return null;
    }
}
