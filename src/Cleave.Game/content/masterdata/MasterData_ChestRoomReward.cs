namespace Vetra;

/// <summary>Master-data table "chest_room_reward".</summary>
[Serializable]
public sealed class MasterData_ChestRoomReward : MasterData_Base
{
    [Serializable]
    public sealed class ChestRoomReward
    {
        public int id;
        public int skin_id;
    }

    public ChestRoomReward[] chestRoomReward = Array.Empty<ChestRoomReward>();

    public override int Count => chestRoomReward.Length;
    internal override string ArrayName => nameof(chestRoomReward);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_ChestRoomReward other) chestRoomReward = MasterDataArray.Append(chestRoomReward, other.chestRoomReward, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ChestRoomReward? Find(int key) => MasterDataArray.Find(chestRoomReward, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ChestRoomReward[] records = chestRoomReward;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        chestRoomReward = records;
        return true;
    }
}
