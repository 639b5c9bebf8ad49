using Cleave.Engine;
using Cleave.Engine.Serialization;
using Vetra;

/// <summary>
/// Start-up work ahead of the first stage: what the title's stage will need is made on worker
/// threads while the rest of the game loads.
/// </summary>
public static class StageReadAhead
{
    const int LAYOUT_READ_AHEAD_THREADS = 2;

    /// <summary>
    /// Starts making ahead, on worker threads, what the current stage of the progress record will
    /// need first: the models of the map it rents (the largest models the game makes, built when
    /// first rented otherwise) and the templates its layout file places. The start-up calls it as
    /// soon as the tables are loaded, so that the title's stage finds them made. Answers the work
    /// (see <see cref="ModelLibrary.Prepare"/> and <see cref="TemplateLibrary.ReadAhead"/>), or
    /// null without the record's stage or the map's pool.
    /// </summary>
    public static Task? PrepareCurrentStage()
    {
        if (!SaveDataHolder.IsAvailable() || ResourcePack.instance is not { } pack) return null;
        MasterData_StageTable.StageTable? row = SaveDataHolder.instance.system_data.GetCurrentStageTable();
        if (row is null || pack.FindPool(StageBase.MapObjectName(row, Player.SkinResourceId(eSkinType.Environment)))?.prefab is not { } map) return null;
        var work = new List<Task>();
        IReadOnlyList<IAssetResolver> resolvers = AssetRegistry.Current.Resolvers;
        if (resolvers.OfType<ModelLibrary>().FirstOrDefault() is { } models)
            work.Add(models.Prepare(map.GetComponentsInChildren<ModelByName>(includeInactive: true).Select(m => m.model)));
        // The layout the stage play loads: the stage row's, or the first one when it has none.
        string? layout = LayoutFile(row.prefab_id) ?? LayoutFile(StagePlay.FALLBACK_PREFAB_ID);
        GameWorld world = GameWorld.Current;
        if (layout is not null)
            foreach (TemplateLibrary templates in resolvers.OfType<TemplateLibrary>())
                work.Add(Task.Run(() => templates.ReadAhead(SceneFile.NamedAssets(File.ReadAllText(layout)).Where(templates.Contains), world, LAYOUT_READ_AHEAD_THREADS)));
        return Task.WhenAll(work);
    }

    static string? LayoutFile(int prefab_id) =>
        Cleave.Engine.Content.Resources.FindFile(StagePlay.STAGE_PACKAGE + "/" + StagePlay.StageName(prefab_id), typeof(SceneObject));
}
