/*
 * Checks that the models and templates of the saved stage are prepared before the stage asks for
 * them. Each test boots the whole game headless on a fresh data folder and waits for the main
 * part, by which time the first stage has been prepared. A test then looks at that stage's map, or
 * sets another saved index, awaits the preparation and asks the asset libraries what they hold.
 * The log sink and data path are process-wide, so they are replaced for the test and put back
 * afterwards.
 */
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// What the record's current stage needs first, made ahead on worker threads once the tables are
/// loaded (<see cref="StageReadAhead.PrepareCurrentStage"/>): the right map's models (the very meshes
/// the stage then rents) and the templates of the stage's layout.
/// </summary>
public sealed class MapAheadTests : IDisposable
{
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body replaces the path. The
    /// log sink below is kept in the same way.
    /// </summary>
    readonly string _previous_data_folder = Application.PersistentDataPath;
    readonly string _data = Path.Combine(Path.GetTempPath(), "cleave-map-ahead-" + Guid.NewGuid().ToString("N"));
    readonly Action<string> _sink = Log.Sink;
    readonly HeadlessHost _host;

    public MapAheadTests()
    {
        Directory.CreateDirectory(_data);
        Log.Sink = _ => { };
        // Set before the game boots, so that its save is looked for in the empty test folder.
        Application.PersistentDataPath = _data;
        _host = new HeadlessHost(1080, 1920, 5);
        GameBoot.Start(_host.World);
        Assert.True(_host.RunUntil(() => PartManager.IsAvailable() && PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting, 900));
    }

    public void Dispose()
    {
        // The host goes first, while the data path still points to the test folder. The folder is
        // deleted last, and a failure to delete it does not fail the test.
        _host.Dispose();
        Log.Sink = _sink;
        Application.PersistentDataPath = _previous_data_folder;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Single throws unless exactly one such library is registered, so a test cannot look at the
    /// wrong one.
    /// </summary>
    static ModelLibrary Models => AssetRegistry.Current.Resolvers.OfType<ModelLibrary>().Single();

    [Fact]
    public void The_title_s_stage_stands_on_the_map_the_start_up_built_ahead()
    {
        SceneObject map = SceneObject.Find(StageBase.MAP_OBJECT_NAME + "01_01(Clone)")!;
        Assert.NotNull(map);
        Mesh[] meshes = map.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.Mesh!).ToArray();
        Assert.Equal(new[] { "Mesh_Map01_01", "Mesh_Map01_01_Glow" }, meshes.Select(m => m.Name).Order(StringComparer.Ordinal));
        // The same object is required, not an equal one: a mesh built again for the map would have
        // the right name and still fail.
        Assert.All(meshes, m => Assert.Same(Models.Get(m.Name), m));
    }

    [Theory]
    [InlineData(6, "Mesh_Map01_02", "Mesh_Map01_02_Glow")]      // a normal stage of the second place
    [InlineData(8, "Mesh_BonusMap_02", "Mesh_BonusMap_02_Glow")] // a bonus stage of that place
    [InlineData(12, "Mesh_Map01_03", "Mesh_Map01_03_Glow")]     // the third place
    public async Task The_models_of_the_current_stage_s_map_are_built_ahead(int stage, string lit, string glow)
    {
        SaveDataHolder.instance.system_data.stage = stage;
        // Makes sure the start-up has not built this model already, or the check after the
        // preparation would prove nothing.
        Assert.False(Models.IsMade(lit));

        await StageReadAhead.PrepareCurrentStage()!;

        Assert.True(Models.IsMade(lit));
        Assert.True(Models.IsMade(glow));
        // The pool name depends on the stage's row and on the player's environment skin, so it is
        // worked out as the game does it.
        string pooled = StageBase.MapObjectName(SaveDataHolder.instance.system_data.GetCurrentStageTable()!, Player.SkinResourceId(eSkinType.Environment));
        SceneObject rented = ResourcePack.instance!.Rent<SceneObject>(pooled)!;
        rented.SetActive(true);
        Assert.Contains(rented.GetComponentsInChildren<MeshFilter>(includeInactive: true), f => ReferenceEquals(f.Mesh, Models.Get(lit)));
    }

    [Fact]
    public async Task The_templates_of_the_current_stage_s_layout_are_read_ahead()
    {
        TemplateLibrary templates = AssetRegistry.Current.Resolvers.OfType<TemplateLibrary>().Single();
        // The second layout places what the first, the title's, does not.
        SaveDataHolder.instance.system_data.stage = 1;
        const string first = "Deco_Melon", second = "Deco_Barrel";
        // Not even the first layout's template has been read this way at start-up, so both reads
        // below come from the call under test.
        Assert.False(templates.IsRead(first));

        await StageReadAhead.PrepareCurrentStage()!;

        Assert.True(templates.IsRead(first));
        Assert.True(templates.IsRead(second));
        Assert.False(templates.IsRead("Deco_Cactus")); // only in the fifth layout
        Assert.True(templates.Get(first)!.IsTemplate);
    }

    [Fact]
    public void Without_a_stage_row_nothing_is_prepared()
    {
        // An index far beyond the table gives no row. The method then returns null in place of a
        // task, which is why the other tests await it with a null-forgiving mark.
        SaveDataHolder.instance.system_data.stage = 10_000;
        Assert.Null(StageReadAhead.PrepareCurrentStage());
    }
}
