namespace Vetra;

/// <summary>
/// An event without arguments that listeners join and leave (a tween's end of a pass). Listeners
/// are runtime state: a copy of a tween starts without them.
/// </summary>
public sealed class TweenEvent
{
    readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in the order they joined; one that joins or leaves during the call counts from the next call.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (Action listener in _listeners.ToArray()) listener();
    }
}
