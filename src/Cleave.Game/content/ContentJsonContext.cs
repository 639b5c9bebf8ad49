using System.Text.Json;
using System.Text.Json.Serialization;
using Vetra;

/// <summary>
/// The compiled readers and writers of every class stored as content or save JSON, made at build
/// time so that the start-up decodes tables, settings and saves without building them by
/// reflection first. The options here are the conventions of <see cref="ContentJson"/>; a class
/// read or written through <see cref="ContentJson.TypeInfo"/> must be listed below (classes they
/// hold, such as a table's record class, come with them).
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    WriteIndented = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
// Master-data tables (MasterDataManager.TABLES).
[JsonSerializable(typeof(MasterData_StageTable))]
[JsonSerializable(typeof(MasterData_Skin))]
[JsonSerializable(typeof(MasterData_FillBoxExp))]
[JsonSerializable(typeof(MasterData_FillBoxReward))]
[JsonSerializable(typeof(MasterData_SlashEffectId))]
[JsonSerializable(typeof(MasterData_ChestRoomReward))]
[JsonSerializable(typeof(MasterData_ChestRoom))]
[JsonSerializable(typeof(MasterData_ParameterHealth))]
[JsonSerializable(typeof(MasterData_ParameterPower))]
[JsonSerializable(typeof(MasterData_ParameterSkillGaugeSpeed))]
[JsonSerializable(typeof(MasterData_ParameterReactionRate))]
[JsonSerializable(typeof(MasterData_ParameterOfflineEarning))]
// Save records.
[JsonSerializable(typeof(SystemSaveData))]
[JsonSerializable(typeof(SaveData_Skin))]
// Settings and lists read at start-up.
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(BossData))]
[JsonSerializable(typeof(Aes.Settings), TypeInfoPropertyName = "SaveStoreSettings")]
[JsonSerializable(typeof(AssetBundleHashList))]
// The player's settings file.
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
