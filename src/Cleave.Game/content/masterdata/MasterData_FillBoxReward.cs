namespace Vetra;

/// <summary>Master-data table "fill_box_reward".</summary>
[Serializable]
public sealed class MasterData_FillBoxReward : MasterData_Base
{
    [Serializable]
    public sealed class FillBoxReward
    {
        public int id;
        public int skin_id;
        public int order;
    }

    public FillBoxReward[] fillBoxReward = Array.Empty<FillBoxReward>();

    public override int Count => fillBoxReward.Length;
    internal override string ArrayName => nameof(fillBoxReward);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_FillBoxReward other) fillBoxReward = MasterDataArray.Append(fillBoxReward, other.fillBoxReward, r => r.id);
    }

    /// <summary>The first record whose <c>order</c> equals <paramref name="key"/>, or null.</summary>
    public FillBoxReward? Find(int key) => MasterDataArray.Find(fillBoxReward, key, r => r.order);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        FillBoxReward[] records = fillBoxReward;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        fillBoxReward = records;
        return true;
    }
}
