using Cleave.Engine.Physics;

/// <summary>What the slash input needs of everything that can be cut.</summary>
public interface IDefeatable
{
    /// <summary>Already cut (or failed).</summary>
    bool IsDefeated { get; }

    /// <summary>A defeat object: it counts for its wave, is cut only in slow motion, and its cut is reported to the stage.</summary>
    bool IsDefeatObject { get; }

    /// <summary>The object's main collider, or none.</summary>
    Collider? Collider { get; }

    /// <summary>The object was cut: hide it and launch the pieces.</summary>
    void Defeat(ref DefeatObjectInfo info);

    /// <summary>The reaction to the cut: deferred by the stage until slow motion ends for defeat objects, at once for decoration.</summary>
    void DefeatReaction(ref DefeatObjectInfo info);

    /// <summary>A failure part of the object was slashed.</summary>
    void FailureReaction();
}
