namespace Vetra;

/// <summary>Master-data table "parameter_power".</summary>
[Serializable]
public sealed class MasterData_ParameterPower : MasterData_Base
{
    [Serializable]
    public sealed class ParameterPower
    {
        public int id;
        public int level;
        public float value;
        public int cost;
        public int restriction_level;
        public int disp_value;
    }

    public ParameterPower[] parameterPower = Array.Empty<ParameterPower>();

    public override int Count => parameterPower.Length;
    internal override string ArrayName => nameof(parameterPower);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_ParameterPower other) parameterPower = MasterDataArray.Append(parameterPower, other.parameterPower, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ParameterPower? Find(int key) => MasterDataArray.Find(parameterPower, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ParameterPower[] records = parameterPower;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        parameterPower = records;
        return true;
    }
}
