using Cleave.Engine.Physics;

/// <summary>
/// Something the slash can defeat. The slasher calls <see cref="Defeat"/> as soon as the slicer
/// reports the pieces; the reaction to the cut follows later for wave targets (the stage plays it
/// when the slow motion ends) and at once for decoration.
/// </summary>
public interface IDefeatable
{
    /// <summary>Already cut (or failed).</summary>
    bool IsDefeated { get; }

    /// <summary>A wave target: counts for its wave, can only be cut in slow motion and its cut is reported to the stage.</summary>
    bool IsDefeatObject { get; }

    /// <summary>The object's main collider, if any.</summary>
    Collider? Collider { get; }

    /// <summary>The object was cut into <c>info.cutObjects</c>: hide it and launch the pieces.</summary>
    void Defeat(ref DefeatObjectInfo info);

    /// <summary>The reaction to the cut.</summary>
    void DefeatReaction(ref DefeatObjectInfo info);

    /// <summary>A failure part of the object was slashed.</summary>
    void FailureReaction();
}
