/*
 * Derives from the parameter tables the pool names that play can ask for, and checks them against
 * the pack that the resource scene brings in. The names come from the JSON files directly, while
 * the pack comes from loading the scene into the host of the base class. xUnit creates the class
 * anew for each test case, so each case loads the scene into its own world and rentals do not
 * carry over.
 */
using System.Text.Json;
using Cleave.Engine;
using Cleave.Engine.Serialization;

namespace Cleave.Game.Tests.levels;

/// <summary>The resource scene holds a pool for every name the tables and the game rent during play.</summary>
public sealed class ResourcePoolTests : LevelContentFixture
{
    static JsonElement Table(string file, string array)
    {
        // A missing file or array throws here, so a renamed table fails the test instead of
        // yielding no names.
        string path = Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Parameter", file + ".json");
        // The returned element reads from its document, so disposing the document here would break
        // every later read.
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty(array);
    }

    /// <summary>The names play rents, derived from the tables the way the game derives them.</summary>
    public static IEnumerable<string> RequiredNames()
    {
        JsonElement skins = Table("skin", "skin");
        // A resource id of 0 or less counts as 1, so such a row asks for the "01" resource.
        int Resource(JsonElement row) => Math.Max(1, row.GetProperty("resource_id").GetInt32());
        IEnumerable<int> Ids(int type) => skins.EnumerateArray().Where(r => r.GetProperty("type").GetInt32() == type).Select(Resource).Distinct();
        // The id 1 is the fallback for an equipped skin without a row.
        var names = new SortedSet<string>(StringComparer.Ordinal) { "Player", "EffectMiss00", "EffectExplosion00", "EffectTrails01", "SlashSword", "Trail01", "Skin01", "SkinWeapon01" };
        foreach (int id in Ids((int)eSkinType.SlashEffect)) names.Add($"Trail{id:00}");
        foreach (int id in Ids((int)eSkinType.Character)) names.Add($"Skin{id:00}");
        foreach (int id in Ids((int)eSkinType.Weapon)) names.Add($"SkinWeapon{id:00}");
        foreach (JsonElement row in Table("slash_effect_id", "slashEffectId").EnumerateArray())
            names.Add($"EffectSlash{row.GetProperty("effect_type").GetInt32():00}");
        // Skin 1 is appended so that its maps are required even when no environment row names it.
        var environmentSkins = Ids((int)eSkinType.Environment).Append(1).Distinct().ToList();
        foreach (JsonElement row in Table("stage_table", "stageTable").EnumerateArray())
        {
            // Environment 2 with skins 1 and 3 gives MapObject01_02 and MapObject03_02, skin
            // first, and a bonus row adds BonusMapObject_02.
            int env = row.GetProperty("environment_id").GetInt32();
            if (row.GetProperty("stage_type").GetInt32() == (int)eStageType.Bonus) names.Add($"BonusMapObject_{env:00}");
            // A bonus stage keeps a map already present, so every skin's map of its environment may be rented too.
            foreach (int skin in environmentSkins) names.Add($"MapObject{skin:00}_{env:00}");
        }
        return names;
    }

    public static TheoryData<string> Required()
    {
        var data = new TheoryData<string>();
        foreach (string n in RequiredNames()) data.Add(n);
        return data;
    }

    /// <summary>
    /// The load is only requested by the first call; the host must step before the pack is read,
    /// and a pack still absent after two frames throws.
    /// </summary>
    ResourcePack LoadResourceScene()
    {
        SceneManager.LoadSceneAsync("resource", LoadSceneMode.Additive);
        _host.Step(2);
        return ResourcePack.instance ?? throw new InvalidOperationException("the resource scene has no pack");
    }

    [Fact]
    public void The_resource_scene_loads_and_pools_every_name_play_rents()
    {
        ResourcePack pack = LoadResourceScene();
        var missing = RequiredNames().Where(n => pack.FindPool(n) is null).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("EffectSlash00", true)]
    [InlineData("Trail01", true)]
    [InlineData("SkinWeapon01", true)]
    [InlineData("MapObject01_01", true)]
    public void The_player_is_one_shared_instance_and_effects_trails_and_skins_are_many(string name, bool multi)
    {
        // Neither rental is given back before the comparison, so a pool of many has to hand out a
        // second object.
        ResourcePack pack = LoadResourceScene();
        SceneObject? a = pack.Rent<SceneObject>(name);
        SceneObject? b = pack.Rent<SceneObject>(name);
        // Two nulls would compare as the same reference and pass the shared case, hence the null
        // checks first.
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal(multi, !ReferenceEquals(a, b));
    }

    [Fact]
    public void The_world_camera_is_registered_under_its_name_and_tagged_main()
    {
        LoadResourceScene();
        Cleave.Engine.Rendering.Camera? camera = Vetra.CameraHolder.instance.GetCamera("MainCamera");
        Assert.NotNull(camera);
        Assert.Same(camera, Cleave.Engine.Rendering.Camera.Main);
        Assert.NotNull(MainCameraController.instance.mainCamera);
    }
}
