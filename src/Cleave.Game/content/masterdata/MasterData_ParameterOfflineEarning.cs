/*
 * Wraps one array of per-level records whose key is id, not level, and passes merging, lookup and
 * removal to MasterDataArray. Lookup scans from the front, so with a repeated id the array order
 * decides which record is found.
 */
namespace Vetra;

/// <summary>Master-data table "parameter_offline_earning".</summary>
[Serializable]
public sealed class MasterData_ParameterOfflineEarning : MasterData_Base
{
    [Serializable]
    public sealed class ParameterOfflineEarning
    {
        public int id;
        public int level;
        public float value;
        public int cost;
        public int restriction_level;
        public int disp_value;
    }

    public ParameterOfflineEarning[] parameterOfflineEarning = Array.Empty<ParameterOfflineEarning>();

    public override int Count => parameterOfflineEarning.Length;
    /// <summary>
    /// Taken from the field with nameof, so renaming the field also changes the member name
    /// expected in the file.
    /// </summary>
    internal override string ArrayName => nameof(parameterOfflineEarning);

    public override void Append(MasterData_Base data)
    {
        // The merged array holds the other table's record objects themselves, not copies, so a
        // later change to one shows in both tables.
        if (data is MasterData_ParameterOfflineEarning other) parameterOfflineEarning = MasterDataArray.Append(parameterOfflineEarning, other.parameterOfflineEarning, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public ParameterOfflineEarning? Find(int key) => MasterDataArray.Find(parameterOfflineEarning, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        ParameterOfflineEarning[] records = parameterOfflineEarning;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        parameterOfflineEarning = records;
        return true;
    }
}
