/// <summary>The mount point an item belongs to; indexes <see cref="SkinAttachmentSettings.boneNames"/>.</summary>
public enum eAttachmentType
{
    Invalid = -1,
    Hat = 0,
    Mouth = 1,
    Eye = 2,
    LeftHand = 3,
    RightHand = 4,
    Max = 5,
}

/// <summary>The body size class of a model; an item keeps one local placement per size.</summary>
public enum eAttachmentSize
{
    XS = 0,
    S = 1,
    M = 2,
    L = 3,
    XL = 4,
    Max = 5,
}
