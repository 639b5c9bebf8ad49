using Cleave.Engine;
using Cleave.Engine.Physics;
using Vetra;

/// <summary>
/// The trigger volume in front of the player: an approaching object that can still be cut
/// entering it raises <see cref="OnHit"/>, which the stage answers by starting slow motion. A
/// bullet's shield does not count.
/// </summary>
public class PlayerSlowField : Behaviour, ICleanable
{
    /// <summary>An object that can still be cut entered the field; the mode is the slow motion a stage of this kind wants.</summary>
    public event Action<eSlowMode>? OnHit;

    [NonSerialized] protected bool _is_finish;

    /// <summary>While set, the field reacts to nothing; reset at set-up.</summary>
    public bool isFinish { get => _is_finish; set => _is_finish = value; }

    /// <summary>Ready for a stage: reacting, with no subscribers (the stage subscribes after setting the player up).</summary>
    public virtual void SetUp(ref Cleaner.SetUpInfo? info)
    {
        _is_finish = false;
        OnHit = null;
    }

    public virtual void TearDown() { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_is_finish || other is null) return;
        if (!other.CompareTag(ObjectTag.SlowObject) && !other.CompareTag(ObjectTag.FailureObject)
            && !other.CompareTag(ObjectTag.GimmickObject)) return;
        IDefeatable? defeatable = other.SceneObject.GetComponent<IDefeatable>();
        if (defeatable is null || !defeatable.IsDefeatObject || defeatable.IsDefeated) return;
        // A shield does not slow the stage; the bullet behind it does.
        if (other.SceneObject.GetComponent<IGimmick>() is { GimmickKind: eGimmickKind.BlockingBarrier }) return;
        OnHit?.Invoke(IsBonusStage() ? eSlowMode.Bonus : eSlowMode.Normal);
    }

    /// <summary>Whether the stage being played is a bonus stage (by the progress record's stage row).</summary>
    internal static bool IsBonusStage() =>
        SaveDataHolder.IsAvailable() && SaveDataHolder.instance.system_data.GetCurrentStageType() == eStageType.Bonus;
}
