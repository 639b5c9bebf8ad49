using System.Reflection;

namespace Cleave.Engine.UI;

/// <summary>
/// A method of a component called by an event, bound by name so that scene files can name it:
/// a public or non-public instance method of <see cref="Target"/> with no parameters, or with
/// one parameter of the event's argument type.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? Target;
    public string MethodName = "";

    internal void Invoke(object? argument, Type? argumentType)
    {
        if (Target is not { IsAlive: true } target || MethodName.Length == 0) return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type type = target.GetType();
        if (argumentType is not null && type.GetMethod(MethodName, flags, new[] { argumentType }) is { } withArg)
        {
            withArg.Invoke(target, new[] { argument });
            return;
        }
        MethodInfo m = type.GetMethod(MethodName, flags, Type.EmptyTypes)
            ?? throw new MissingMethodException(type.FullName, MethodName);
        m.Invoke(target, null);
    }
}

/// <summary>
/// An event of an interface widget (a button's click). Listeners added at run time are not
/// copied when the widget is instantiated; persistent calls (authored bindings) are, with their
/// targets remapped into the copy.
/// </summary>
[Serializable]
public class UiEvent
{
    public List<PersistentCall> PersistentCalls = new();
    [NonSerialized] readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener added at run time (persistent calls stay).</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Binds a method of <paramref name="target"/> by name (as a scene file does).</summary>
    public void AddPersistentListener(Component target, string methodName) =>
        PersistentCalls.Add(new PersistentCall { Target = target, MethodName = methodName });

    /// <summary>Calls the persistent calls, then the listeners in the order added.</summary>
    public void Invoke()
    {
        foreach (PersistentCall call in PersistentCalls.ToArray()) call.Invoke(null, null);
        foreach (Action a in _listeners.ToArray()) a();
    }
}

/// <summary>An interface event with one argument (a slider's new value).</summary>
[Serializable]
public class UiEvent<T>
{
    public List<PersistentCall> PersistentCalls = new();
    [NonSerialized] readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void AddPersistentListener(Component target, string methodName) =>
        PersistentCalls.Add(new PersistentCall { Target = target, MethodName = methodName });

    public void Invoke(T value)
    {
        foreach (PersistentCall call in PersistentCalls.ToArray()) call.Invoke(value, typeof(T));
        foreach (Action<T> a in _listeners.ToArray()) a(value);
    }
}
