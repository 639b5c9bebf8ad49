namespace Vetra;

/// <summary>Master-data table "chest_room".</summary>
[Serializable]
public sealed class MasterData_ChestRoom : MasterData_Base
{
    [Serializable]
    public sealed class ChestRoom
    {
        public int id;
        public int coin_amount;
        public int add_coin_amount;
        public int ads_count;
    }

    public ChestRoom[] chestRoom = Array.Empty<ChestRoom>();

    public override int Count => chestRoom.Length;
    internal override string ArrayName => nameof(chestRoom);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_ChestRoom other) chestRoom = MasterDataArray.Append(chestRoom, other.chestRoom, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ChestRoom? Find(int key) => MasterDataArray.Find(chestRoom, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ChestRoom[] records = chestRoom;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        chestRoom = records;
        return true;
    }
}
