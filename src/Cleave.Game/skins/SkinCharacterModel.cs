using Cleave.Engine;

/// <summary>
/// A character skin ("Skin" + two-digit resource id): its animation and the mount points it wears
/// the weapon and accessories on.
/// </summary>
public class SkinCharacterModel : Behaviour
{
    [SerializeField] protected PlayerSkinAnimation? _anim;
    [SerializeField] protected SkinAttachment? _attachment;

    // Looked up on first use when unassigned: a pooled model may be used before it was ever active.
    public PlayerSkinAnimation? Anim
    {
        get => _anim ??= SceneObject.GetComponentInChildren<PlayerSkinAnimation>(includeInactive: true);
        set => _anim = value;
    }

    public SkinAttachment? Attachment { get => _attachment ??= GetComponent<SkinAttachment>(); set => _attachment = value; }

    /// <summary>Sets the model's animation up through the scene cleaner.</summary>
    public void SetUp()
    {
        if (Anim is { IsAlive: true } anim) Cleaner.instance.SetUp(anim);
    }

    /// <summary>Unparents the model, resets its local placement and sends everything it wears back to the pools.</summary>
    public void TearDown()
    {
        Transform.SetParent(null, worldPositionStays: true);
        this.ResetLocalPlacement();
        Attachment?.AllDetach(is_resource_pack: true);
    }
}
