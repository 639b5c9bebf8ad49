namespace Vetra;

/// <summary>Master-data table "skin".</summary>
[Serializable]
public sealed class MasterData_Skin : MasterData_Base
{
    [Serializable]
    public sealed class Skin
    {
        public int id;
        public int type;
        public int skin_buy_type;
        public int release_count;
        public int resource_id;
    }

    public Skin[] skin = Array.Empty<Skin>();

    public override int Count => skin.Length;
    internal override string ArrayName => nameof(skin);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_Skin other) skin = MasterDataArray.Append(skin, other.skin, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public Skin? Find(int key) => MasterDataArray.Find(skin, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        Skin[] records = skin;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        skin = records;
        return true;
    }
}
