namespace Cleave.Engine;

using Cleave.Engine.Physics;

/// <summary>
/// A component that can be switched on and off and receives the frame's callbacks while it is
/// enabled and its object is active in the hierarchy. The order of callbacks within a frame is
/// the frame loop's (see <see cref="GameWorld.Step"/>). A behaviour receives <see cref="Start"/>
/// once, before its first frame or physics callback; only callbacks a class overrides are called.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool _enabled = true;

    internal bool Started;
    internal bool InPendingStart;
    internal bool Live;  // OnEnable ran and OnDisable has not since
    internal BehaviourTypeInfo? TypeInfo;

    /// <summary>Whether the behaviour wants callbacks; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Awoken) return;
            if (SceneObject.ActiveInHierarchy && SceneObject.Scene is { IsLoaded: true })
                SceneObject.World.SetBehaviourLive(this, value);
        }
    }

    /// <summary>Enabled, and its object is active in a scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && !SceneObject.IsTemplate;

    /// <summary>Called when the behaviour becomes enabled and active (after <see cref="Component.Awake"/> the first time).</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called when the behaviour stops being enabled and active, also before it is destroyed.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once before the first <see cref="Update"/> or <see cref="FixedUpdate"/>.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame.</summary>
    protected virtual void Update() { }
    /// <summary>Every frame, after every behaviour's <see cref="Update"/>.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Every physics step, before the physics world steps.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Another collider started touching a trigger collider of this object (or of this rigid body).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while another collider touches a trigger of this object.</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    /// <summary>Another collider stopped touching a trigger of this object.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid collider of this object started touching another solid collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>The application is about to end (see <see cref="GameWorld.NotifyQuitting"/>).</summary>
    protected virtual void OnApplicationQuit() { }

    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
}
