namespace Cleave.Engine.Physics;

/// <summary>
/// Base of the collider components: a shape on the object's layer that rays and other colliders
/// meet. A collider without a rigid body on its object or a parent is static. A trigger collider
/// reports overlaps and never pushes.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool _isTrigger;

    /// <summary>Whether this collider only reports overlaps (no contact response).</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            OnShapeChanged();
        }
    }

    /// <summary>Called when a property that defines the physical shape changed.</summary>
    protected virtual void OnShapeChanged() { }
}
