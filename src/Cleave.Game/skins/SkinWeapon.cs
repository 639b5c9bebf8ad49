using Cleave.Engine;

/// <summary>A weapon skin ("SkinWeapon" + two-digit resource id): an item worn in a character's hand.</summary>
public class SkinWeapon : Behaviour
{
    [SerializeField] protected ItemAttachment? _item_attachment;

    public ItemAttachment? ItemAttachment
    {
        get => _item_attachment ??= GetComponent<ItemAttachment>();
        set => _item_attachment = value;
    }
}
