/*
 * Holds the stage records in one array and merges, finds and removes them by id through
 * MasterDataArray. Array order matters: a merge keeps replaced records at their position and puts
 * new ids at the end, and Find returns the first match.
 */
namespace Vetra;

/// <summary>Master-data table "stage_table".</summary>
[Serializable]
public sealed class MasterData_StageTable : MasterData_Base
{
    [Serializable]
    public sealed class StageTable
    {
        public int id;
        public int prefab_id;
        public bool is_end;
        public int boss_cutin_type;
        public int stage_type;
        public int environment_id;
        public int total_get_coin;
        public int min_deco_obj_drop_coin;
        public int max_deco_obj_drop_coin;
    }

    public StageTable[] stageTable = Array.Empty<StageTable>();

    public override int Count => stageTable.Length;
    internal override string ArrayName => nameof(stageTable);

    public override void Append(MasterData_Base data)
    {
        // A matching id swaps in the whole incoming record, not single fields, so a partly filled
        // record also brings its zero and false defaults.
        if (data is MasterData_StageTable other) stageTable = MasterDataArray.Append(stageTable, other.stageTable, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public StageTable? Find(int key) => MasterDataArray.Find(stageTable, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        StageTable[] records = stageTable;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        // The helper changed only the local variable, so this assignment is what makes the removal
        // visible in the table.
        stageTable = records;
        return true;
    }
}
