// combat/boss/: the boss of a boss stage (EnemyBoss*.cs), its model, animation, attack and run
// trigger, the boss list and the cut-in the title shows before a boss stage.

using System.Text.Json;
using Cleave.Engine.Content;

/// <summary>
/// The boss list ("AssetBundles/InApp/Parameter/BossData", a built-in resource): which boss model,
/// weapon set and accessories each boss stage shows. The cut-in reads it; each boss stage's layout
/// places its boss with the same description.
/// </summary>
public sealed class BossData
{
    public const string PATH = "AssetBundles/InApp/Parameter/BossData";

    /// <summary>One boss: the stage-table id of its stage, its weapon set and model, the names of the accessory assets it wears.</summary>
    [Serializable]
    public sealed class BossModelData
    {
        public int stageId;
        public EnemyBoss.eWeaponKind weaponKind;
        public EnemyBoss.eModel modelType;
        public List<string> itemNames = new();
    }

    public List<BossModelData> modelDatas = new();

    /// <summary>The first description of the boss of stage-table id <paramref name="stage_id"/>, or null.</summary>
    public BossModelData? Find(int stage_id) => modelDatas.Find(d => d.stageId == stage_id);

    /// <summary>Reads the list from its JSON text.</summary>
    /// <exception cref="JsonException">The text is not a boss list.</exception>
    public static BossData FromJson(string json) =>
        JsonSerializer.Deserialize(json, ContentJsonContext.Default.BossData) ?? throw new JsonException("the boss list holds null");

    /// <summary>
    /// The shipped list from the built-in resources.
    /// </summary>
    /// <exception cref="ContentException">The list is missing or cannot be read; the message names the file.</exception>
    public static BossData Load()
    {
        TextAsset? text;
        try
        {
            text = Resources.Load<TextAsset>(PATH);
        }
        catch (ContentLoadException e)
        {
            throw new ContentException(e.File, e.InnerException?.Message ?? e.Message);
        }
        if (text is null) throw new ContentException(PATH, "file not found");
        try
        {
            BossData data = FromJson(text.Text);
            data.modelDatas ??= new List<BossModelData>();
            foreach (BossModelData d in data.modelDatas) d.itemNames ??= new List<string>();
            return data;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ContentException(PATH, e.Message);
        }
    }
}
