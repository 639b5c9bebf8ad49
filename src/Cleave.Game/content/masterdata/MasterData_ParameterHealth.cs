/*
 * Holds records of level, value and cost in one array, and merges, finds and removes them by id
 * through MasterDataArray. Append and a successful Remove put a new array in the field, so a
 * reference taken earlier keeps the old set.
 */
namespace Vetra;

/// <summary>Master-data table "parameter_health".</summary>
[Serializable]
public sealed class MasterData_ParameterHealth : MasterData_Base
{
    [Serializable]
    public sealed class ParameterHealth
    {
        public int id;
        public int level;
        public float value;
        public int cost;
        public int restriction_level;
        public int disp_value;
    }

    public ParameterHealth[] parameterHealth = Array.Empty<ParameterHealth>();

    public override int Count => parameterHealth.Length;
    internal override string ArrayName => nameof(parameterHealth);

    public override void Append(MasterData_Base data)
    {
        // Null or a table of another class fails the type test and changes nothing. With ids 1, 2
        // here and 2, 3 incoming, the result is 1, the incoming 2, then 3.
        if (data is MasterData_ParameterHealth other) parameterHealth = MasterDataArray.Append(parameterHealth, other.parameterHealth, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ParameterHealth? Find(int key) => MasterDataArray.Find(parameterHealth, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ParameterHealth[] records = parameterHealth;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        parameterHealth = records;
        return true;
    }
}
