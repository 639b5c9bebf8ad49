// skins/: skin models, the items worn on their mount points and the animation wrappers.

using System.Collections;
using Cleave.Engine;

/// <summary>
/// The mount points of a model that wears items (player characters, bosses, cut-in models): at
/// most one item per mount point, each parented to the bone the shared settings name and placed
/// for this model's size class. Pooled items go back to their pool when taken off; copies made
/// for a boss are unparented and hidden instead.
/// </summary>
public class SkinAttachment : Behaviour
{
    public enum eAttachMethod
    {
        /// <summary>Snap onto the mount point.</summary>
        Normal = 0,
        /// <summary>Glide onto it over <see cref="ItemAttachment.LERP_DURATION"/>.</summary>
        Lerp = 1,
    }

    [SerializeField] protected SkinAttachmentSettings? _settings;
    [SerializeField] protected eAttachmentSize _attachment_size = eAttachmentSize.M;
    [NonSerialized] protected readonly Dictionary<eAttachmentType, ItemAttachment> _attachment_dict = new();
    // Reused by AllDetach so that taking everything off allocates nothing.
    [NonSerialized] readonly List<ItemAttachment> _detach_buffer = new();

    public SkinAttachmentSettings? settings { get => _settings; set => _settings = value; }

    public eAttachmentSize attachmentSize { get => _attachment_size; set => _attachment_size = value; }

    /// <summary>The item worn at a mount point, or null.</summary>
    public ItemAttachment? GetItem(eAttachmentType type) =>
        _attachment_dict.TryGetValue(type, out ItemAttachment? item) && item.IsAlive ? item : null;

    /// <summary>Number of items worn.</summary>
    public int Count => _attachment_dict.Count;

    /// <summary>
    /// Routine (its first step runs when it is started): mounts <paramref name="target_item"/> on
    /// its mount point, taking off (back to its pool) the item worn there before; snaps it into
    /// place, or glides it there and ends with the glide.
    /// </summary>
    public IEnumerator Attach(ItemAttachment target_item, eAttachMethod attach_method)
    {
        if (target_item is null || !target_item.IsAlive) yield break;
        eAttachmentType key = target_item.AttachmentType;
        // Wearing the same item again must not send it to the pool (which would hide it).
        if (_attachment_dict.TryGetValue(key, out ItemAttachment? worn) && !ReferenceEquals(worn, target_item))
            Detach(key, is_resource_pack: true);

        _attachment_dict[key] = target_item;
        target_item.Transform.SetParent(_GetAttachmentRoot(key) ?? Transform, worldPositionStays: true);

        if (attach_method == eAttachMethod.Lerp)
            yield return target_item.LerpAttach(_attachment_size);
        else
            target_item.Attach(_attachment_size);
    }

    /// <summary>
    /// Takes off the item at <paramref name="type"/>, if any: back to its pool with its local
    /// placement reset, or (not pooled) unparented with its local position and rotation becoming
    /// world values.
    /// </summary>
    public void Detach(eAttachmentType type, bool is_resource_pack)
    {
        if (!_attachment_dict.Remove(type, out ItemAttachment? item)) return;
        if (item is null || !item.IsAlive) return;
        if (is_resource_pack)
        {
            _ReturnToPool(item);
        }
        else
        {
            item.Transform.SetParent(null, worldPositionStays: false);
        }
    }

    /// <summary>Takes off every item: back to their pools (local placement reset), or unparented and hidden.</summary>
    public void AllDetach(bool is_resource_pack)
    {
        _detach_buffer.Clear();
        foreach (ItemAttachment item in _attachment_dict.Values) _detach_buffer.Add(item);
        _attachment_dict.Clear();
        foreach (ItemAttachment item in _detach_buffer)
        {
            if (item is null || !item.IsAlive) continue;
            if (is_resource_pack)
            {
                _ReturnToPool(item);
            }
            else
            {
                item.Transform.SetParent(null, worldPositionStays: false);
                item.SceneObject.SetActive(false);
            }
        }
        _detach_buffer.Clear();
    }

    /// <summary>The bone of a mount point: the first descendant with its name, depth first, each child before its own children.</summary>
    protected Transform? _GetAttachmentRoot(eAttachmentType type)
    {
        string? bone = _settings?.BoneName(type);
        return string.IsNullOrEmpty(bone) ? null : HierarchyUtility.FindChildRecursive(Transform, bone);
    }

    static void _ReturnToPool(ItemAttachment item)
    {
        ResourcePack.instance?.Return(item);
        item.ResetLocalPlacement();
    }
}
