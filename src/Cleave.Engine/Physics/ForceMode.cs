namespace Cleave.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons): accumulated and applied over the next physics step, divided by the mass.</summary>
    Force,
    /// <summary>An acceleration (m/s²): applied over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse (N·s): changes the velocity at once by impulse / mass.</summary>
    Impulse,
    /// <summary>A change of velocity (m/s): applied at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Which axes of a rigid body's motion are locked (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
