/*
 * Keeps level, value and cost records in one array and hands merging, lookup and removal by id to
 * MasterDataArray. The array is replaced as a whole when records are merged or dropped, so code
 * should read the field again after either call.
 */
namespace Vetra;

/// <summary>Master-data table "parameter_reaction_rate".</summary>
[Serializable]
public sealed class MasterData_ParameterReactionRate : MasterData_Base
{
    [Serializable]
    public sealed class ParameterReactionRate
    {
        public int id;
        public int level;
        public float value;
        public int cost;
        public int restriction_level;
        public int disp_value;
    }

    /// <summary>
    /// Starts empty rather than null, so Count gives 0 and Find gives null before any records are
    /// set.
    /// </summary>
    public ParameterReactionRate[] parameterReactionRate = Array.Empty<ParameterReactionRate>();

    public override int Count => parameterReactionRate.Length;
    internal override string ArrayName => nameof(parameterReactionRate);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_ParameterReactionRate other) parameterReactionRate = MasterDataArray.Append(parameterReactionRate, other.parameterReactionRate, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ParameterReactionRate? Find(int key) => MasterDataArray.Find(parameterReactionRate, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ParameterReactionRate[] records = parameterReactionRate;
        // With ids 1, 2, 2, removing 2 leaves only 1; removing 5 returns here with the field
        // untouched.
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        parameterReactionRate = records;
        return true;
    }
}
