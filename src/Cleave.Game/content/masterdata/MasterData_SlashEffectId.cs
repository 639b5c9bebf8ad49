namespace Vetra;

/// <summary>Master-data table "slash_effect_id".</summary>
[Serializable]
public sealed class MasterData_SlashEffectId : MasterData_Base
{
    [Serializable]
    public sealed class SlashEffectId
    {
        public int id;
        public int effect_type;
    }

    public SlashEffectId[] slashEffectId = Array.Empty<SlashEffectId>();

    public override int Count => slashEffectId.Length;
    internal override string ArrayName => nameof(slashEffectId);

    public override void Append(MasterData_Base data)
    {
        if (data is MasterData_SlashEffectId other) slashEffectId = MasterDataArray.Append(slashEffectId, other.slashEffectId, r => r.id);
    }

    /// <summary>The first record whose <c>id</c> equals <paramref name="key"/>, or null.</summary>
    public SlashEffectId? Find(int key) => MasterDataArray.Find(slashEffectId, key, r => r.id);

    /// <summary>Drops every record with the id; false when none has it.</summary>
    public bool Remove(int id)
    {
        SlashEffectId[] records = slashEffectId;
        if (!MasterDataArray.Remove(ref records, id, r => r.id)) return false;
        slashEffectId = records;
        return true;
    }
}
