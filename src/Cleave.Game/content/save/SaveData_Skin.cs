namespace Vetra;

/// <summary>One skin the progress record knows, owned or not.</summary>
[Serializable]
public sealed class SaveData_Skin : SaveDataBase
{
    /// <summary>Skin master id.</summary>
    public int id;
    /// <summary>Always 0; carried.</summary>
    public int openCount;
    /// <summary>Owned.</summary>
    public bool isOpen;
    /// <summary>Unlocked and not yet seen in the skin list.</summary>
    public bool isNew;
}
