/*
 * Stores level, value and cost records in one array, with id as the key that merging, lookup and
 * removal pass to MasterDataArray. Ids are not forced to be unique: Find stops at the first match,
 * while Remove drops all matches.
 */
namespace Vetra;

/// <summary>Master-data table "parameter_skill_gauge_speed".</summary>
[Serializable]
public sealed class MasterData_ParameterSkillGaugeSpeed : MasterData_Base
{
    [Serializable]
    public sealed class ParameterSkillGaugeSpeed
    {
        public int id;
        public int level;
        public float value;
        public int cost;
        public int restriction_level;
        public int disp_value;
    }

    public ParameterSkillGaugeSpeed[] parameterSkillGaugeSpeed = Array.Empty<ParameterSkillGaugeSpeed>();

    public override int Count => parameterSkillGaugeSpeed.Length;
    internal override string ArrayName => nameof(parameterSkillGaugeSpeed);

    public override void Append(MasterData_Base data)
    {
        // Matching looks only at ids held before the merge. With id 1 here and 2, 2 incoming, both
        // new records are kept, giving 1, 2, 2; a second merge of the same table then replaces
        // only the first 2.
        if (data is MasterData_ParameterSkillGaugeSpeed other) parameterSkillGaugeSpeed = MasterDataArray.Append(parameterSkillGaugeSpeed, other.parameterSkillGaugeSpeed, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ParameterSkillGaugeSpeed? Find(int key) => MasterDataArray.Find(parameterSkillGaugeSpeed, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ParameterSkillGaugeSpeed[] records = parameterSkillGaugeSpeed;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        parameterSkillGaugeSpeed = records;
        return true;
    }
}
