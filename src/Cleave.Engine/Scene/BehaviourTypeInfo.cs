using System.Collections.Concurrent;
using System.Reflection;

namespace Cleave.Engine;

/// <summary>Which frame callbacks a behaviour class overrides, and its execution order; found once per class.</summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasCollisionEnter { get; private init; }
    public int Order { get; private init; }

    public static BehaviourTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourTypeInfo
    {
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasCollisionEnter = Overrides(t, "OnCollisionEnter", typeof(Physics.Collision)),
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0,
    });

    static bool Overrides(Type t, string name, params Type[] parameters)
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The behaviours that get one kind of frame callback, in execution order then enabling order.
/// Changes made while the list is being walked take effect after the walk (removals at once).
/// </summary>
internal sealed class CallbackList
{
    readonly List<Behaviour?> _items = new();
    readonly List<Behaviour> _pendingAdds = new();
    int _walking;
    bool _holes;

    public int Count => _items.Count - (_holes ? CountHoles() : 0);

    int CountHoles()
    {
        int n = 0;
        foreach (Behaviour? b in _items) if (b is null) n++;
        return n;
    }

    public void Add(Behaviour b)
    {
        if (_walking > 0) { _pendingAdds.Add(b); return; }
        Insert(b);
    }

    void Insert(Behaviour b)
    {
        // After the last behaviour of the same or a lower order: equal orders keep enabling order.
        int order = b.TypeInfo!.Order;
        int index = _items.Count;
        while (index > 0 && _items[index - 1]!.TypeInfo!.Order > order) index--;
        _items.Insert(index, b);
    }

    public void Remove(Behaviour b)
    {
        int pending = _pendingAdds.IndexOf(b);
        if (pending >= 0) { _pendingAdds.RemoveAt(pending); return; }
        int i = _items.IndexOf(b);
        if (i < 0) return;
        if (_walking > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    public void Run(CallbackKind kind, GameWorld world)
    {
        _walking++;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                Behaviour? b = _items[i];
                if (b is null) continue;
                world.Invoke(b, kind);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0)
            {
                if (_holes) { _items.RemoveAll(static b => b is null); _holes = false; }
                if (_pendingAdds.Count > 0)
                {
                    foreach (Behaviour b in _pendingAdds) Insert(b);
                    _pendingAdds.Clear();
                }
            }
        }
    }
}

internal enum CallbackKind { Update, LateUpdate, FixedUpdate }
