/// <summary>
/// Shared asset naming the transform inside a model where each mount point is. Every model that
/// wears items refers to the same record, so it is an asset (shared when a model is copied), not
/// copied field data.
/// </summary>
public sealed class SkinAttachmentSettings
{
    /// <summary>Bone name per mount point, indexed by <see cref="eAttachmentType"/>.</summary>
    public string[] boneNames = new string[(int)eAttachmentType.Max];

    public SkinAttachmentSettings() { }

    public SkinAttachmentSettings(params string[] bone_names)
    {
        for (int i = 0; i < boneNames.Length && i < bone_names.Length; i++) boneNames[i] = bone_names[i];
    }

    /// <summary>The bone name of a mount point, or null for one outside the table.</summary>
    public string? BoneName(eAttachmentType type) =>
        type >= 0 && (int)type < boneNames.Length ? boneNames[(int)type] : null;
}
