namespace Vetra;

/// <summary>Master-data table "fill_box_exp".</summary>
[Serializable]
public sealed class MasterData_FillBoxExp : MasterData_Base
{
    [Serializable]
    public sealed class FillBoxExp
    {
        public int id;
        public int enviroment_gain;
        public int add_progress;
    }

    public FillBoxExp[] fillBoxExp = Array.Empty<FillBoxExp>();

    public override int Count => fillBoxExp.Length;
    internal override string ArrayName => nameof(fillBoxExp);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_FillBoxExp other) fillBoxExp = MasterDataArray.Append(fillBoxExp, other.fillBoxExp, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public FillBoxExp? Find(int key) => MasterDataArray.Find(fillBoxExp, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        FillBoxExp[] records = fillBoxExp;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        fillBoxExp = records;
        return true;
    }
}
