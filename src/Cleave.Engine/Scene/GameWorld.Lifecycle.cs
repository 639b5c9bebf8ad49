namespace Cleave.Engine;

// Activation, enabling and the callback lists: when components get Awake, OnEnable, Start and
// OnDisable, and which behaviours receive the frame callbacks.
public sealed partial class GameWorld
{
    readonly CallbackList _update = new();
    readonly CallbackList _lateUpdate = new();
    readonly CallbackList _fixedUpdate = new();
    readonly List<Behaviour> _pendingStart = new();

    /// <summary>
    /// When true, an exception thrown by a callback is logged and the frame goes on (the desktop
    /// host); when false it propagates (tests, so that faults are seen).
    /// </summary>
    public bool CatchCallbackErrors { get; set; }

    /// <summary>Number of behaviours that receive each-frame callbacks (diagnostics and tests).</summary>
    public int UpdateListCount => _update.Count;

    internal void Invoke(Behaviour b, CallbackKind kind)
    {
        if (!CatchCallbackErrors)
        {
            Dispatch(b, kind);
            return;
        }
        try { Dispatch(b, kind); }
        catch (Exception e) { Log.Error($"{b}: {kind} failed: {e}"); }
    }

    static void Dispatch(Behaviour b, CallbackKind kind)
    {
        switch (kind)
        {
            case CallbackKind.Update: b.CallUpdate(); break;
            case CallbackKind.LateUpdate: b.CallLateUpdate(); break;
            case CallbackKind.FixedUpdate: b.CallFixedUpdate(); break;
        }
    }

    void Guard(Component c, string what, Action action)
    {
        if (!CatchCallbackErrors) { action(); return; }
        try { action(); }
        catch (Exception e) { Log.Error($"{c}: {what} failed: {e}"); }
    }

    /// <summary>
    /// The object has become active in a loaded scene (its flag is already set): awake and enable
    /// its components in order, then do the same for its active children. With
    /// <paramref name="refreshChildren"/> the children's flags are recomputed on the way.
    /// </summary>
    internal void OnBecameActive(SceneObject o, bool refreshChildren = false)
    {
        foreach (Component c in o.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (!o.ActiveInHierarchy || o.IsDestroyed) return;
            AwakeAndEnable(c);
        }
        foreach (Transform child in o.Transform.ChildrenSnapshot())
        {
            SceneObject co = child.SceneObject;
            if (co.IsDestroyed || child.Parent != o.Transform) continue;
            if (refreshChildren)
            {
                if (co.UpdateActiveFlagOnly() && co.ActiveInHierarchy) OnBecameActive(co, true);
            }
            else if (co.ActiveInHierarchy)
            {
                OnBecameActive(co);
            }
        }
    }

    /// <summary>The object is no longer active (its flag is already cleared): disable its live behaviours and its children's.</summary>
    internal void OnBecameInactive(SceneObject o, bool refreshChildren = false)
    {
        foreach (Component c in o.ComponentList.ToArray())
            if (c is Behaviour b) SetBehaviourLive(b, false);
        foreach (Transform child in o.Transform.ChildrenSnapshot())
        {
            SceneObject co = child.SceneObject;
            if (refreshChildren)
            {
                if (co.UpdateActiveFlagOnly()) OnBecameInactive(co, true);
            }
            else
            {
                OnBecameInactive(co);
            }
        }
    }

    internal void OnComponentAdded(Component c) => AwakeAndEnable(c);

    void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.CallAwake);
        }
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            SetBehaviourLive(b, true);
    }

    /// <summary>Turns a behaviour's callbacks on (OnEnable, then Start or the lists) or off (OnDisable).</summary>
    internal void SetBehaviourLive(Behaviour b, bool live)
    {
        if (b.Live == live) return;
        b.Live = live;
        b.TypeInfo ??= BehaviourTypeInfo.Of(b.GetType());
        if (live)
        {
            Guard(b, "OnEnable", b.CallOnEnable);
            if (!b.Live || b.IsDestroyed) return;
            if (!b.Started)
            {
                if (!b.InPendingStart) { b.InPendingStart = true; _pendingStart.Add(b); }
            }
            else
            {
                Register(b);
            }
        }
        else
        {
            Unregister(b);
            Guard(b, "OnDisable", b.CallOnDisable);
        }
    }

    void Register(Behaviour b)
    {
        BehaviourTypeInfo info = b.TypeInfo!;
        if (info.HasUpdate) _update.Add(b);
        if (info.HasLateUpdate) _lateUpdate.Add(b);
        if (info.HasFixedUpdate) _fixedUpdate.Add(b);
    }

    void Unregister(Behaviour b)
    {
        BehaviourTypeInfo info = b.TypeInfo!;
        if (info.HasUpdate) _update.Remove(b);
        if (info.HasLateUpdate) _lateUpdate.Remove(b);
        if (info.HasFixedUpdate) _fixedUpdate.Remove(b);
    }

    /// <summary>Runs Start for every behaviour waiting for it (also those enabled by another Start).</summary>
    void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Behaviour b = _pendingStart[i];
            b.InPendingStart = false;
            if (!b.Live || b.IsDestroyed || b.Started) continue;
            b.Started = true;
            Guard(b, "Start", b.CallStart);
            if (b.Live && !b.IsDestroyed) Register(b);
        }
        _pendingStart.Clear();
    }

    /// <summary>A template (or part of one) joined a scene by being parented under one of its objects.</summary>
    internal void AdoptIntoScene(SceneObject o, Scene scene)
    {
        o.MoveToScene(scene);
        RecomputeFlags(o);
        if (scene.IsLoaded && o.ActiveInHierarchy) OnBecameActive(o);
    }

    static void RecomputeFlags(SceneObject o)
    {
        o.UpdateActiveFlagOnly();
        foreach (Transform child in o.Transform.Children) RecomputeFlags(child.SceneObject);
    }
}

public sealed partial class GameWorld
{
    internal void CallOnDestroy(Component c) => Guard(c, "OnDestroy", c.CallOnDestroy);
}
