/*
 * Drives JSON scene and template text through the engine's reader and writer and checks the
 * objects, references and error reports that result. Test classes set up a HeadlessHost in a
 * field, then act on static engine state such as SceneManager, AssetRegistry.Current or
 * Application.DataPath, so disposal matters as much as setup. The tests of reading write files
 * into a temporary folder or pass text inline; the round-trip tests build a scene, write it, build
 * it again and compare the two trees recursively. The last class checks the lookup order of the
 * asset registry, through which named meshes, materials and templates reach the fields.
 */
using System.Reflection;
using System.Numerics;
using Cleave.Engine.Animation;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using EngineScene = Cleave.Engine.Scene;

namespace Cleave.Engine.Tests.Serialization;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so each case gets its own
/// folder and host. What can leak between cases is static state, such as FileProbe.AwakeLog and
/// Log.Sink.
/// </summary>
public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps two runs, or two cases, from sharing a folder, which matters because Dispose
    /// deletes it recursively.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "cleave-scenefiles-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Install returns the registry that the scene loads below use: a mesh added here by code, or a
    /// file written into templates, can be named by an "asset" or "template" entry of a scene.
    /// </summary>
    readonly AssetRegistry _assets;

    /// <summary>
    /// The AwakeLog is static and outlives the instance, so it is emptied here; the tests compare
    /// its entire content and would otherwise see names left by an earlier case.
    /// </summary>
    public SceneFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        _assets = SceneFiles.Install(_host.World, _root);
        FileProbe.AwakeLog.Clear();
    }

    /// <summary>
    /// The host is shut down while the folder still exists, and the recursive delete then removes
    /// whatever the test wrote.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The name is given without its extension, the same form SceneManager.LoadScene takes. Nothing
    /// is read at this point, so a test can write its files in whatever order it likes as long as
    /// they exist before the load.
    /// </summary>
    void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(_root, "scenes", name + ".json"), json);
    void WriteTemplate(string name, string json) => File.WriteAllText(Path.Combine(_root, "templates", name + ".json"), json);

    /// <summary>
    /// One scene that touches each kind of field FileProbe has. Player refers to Enemy, which
    /// stands later in the file, and Enemy refers back, so references can only be resolved once
    /// both objects exist. The comment and the trailing commas are part of the test: strict JSON
    /// would refuse them.
    /// </summary>
    const string FULL_SCENE = """
    {
      // comments and trailing commas are allowed, for people who edit these by hand
      "objects": [
        {
          "name": "Player", "tag": "Player", "layer": 20,
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [
            { "type": "FileProbe", "fields": {
                "count": 3, "speed": 1.5, "flag": true, "label": "hero", "mood": "Angry",
                "offset": [0.5, 0, -1], "turn": [0, 0, 90], "tint": "#FF800080",
                "numbers": [1, 2, 3], "words": ["a", "b"],
                "loadout": { "groupName": "in", "duration": 0.25, "levels": [4, 5] },
                "loadouts": [ { "groupName": "x" }, { "duration": 3 } ],
                "curve": { "keys": [[0, 0], [0.5, 2, 1, -1], [1, 1]], "postWrap": "Loop" },
                "mesh": { "asset": "Crate" },
                "target": { "ref": "Player/Sword" },
                "anchor": { "ref": "Player/Sword/Tip" },
                "partner": { "ref": "Enemy", "component": "FileProbe" },
                "prefab": { "asset": "Bullet" },
                "_hidden": 4, "Gain": 0.5,
            } },
            { "type": "FileMarker", "fields": { "id": 7 } },
          ],
          "children": [
            { "name": "Sword", "position": [0, 1, 0], "children": [ { "name": "Tip", "active": false } ] },
          ],
        },
        { "name": "Enemy", "components": [ { "type": "FileProbe", "enabled": false, "fields": { "label": "foe", "partner": { "ref": "Player" } } } ] },
      ],
    }
    """;

    /// <summary>
    /// The mesh and the Bullet template have to be there before LoadScene, because the "asset"
    /// entries of the scene are looked up by name during the load and an unknown name fails it.
    /// </summary>
    [Fact]
    public void A_scene_file_builds_its_objects_and_every_kind_of_field()
    {
        var crate = new Mesh("Crate");
        _assets.Add("Crate", crate);
        WriteTemplate("Bullet", """{ "objects": [ { "name": "Bullet", "components": [ { "type": "FileMarker", "fields": { "id": 9 } } ] } ] }""");
        WriteScene("full", FULL_SCENE);

        EngineScene? scene = SceneManager.LoadScene("full");

        Assert.NotNull(scene);
        Assert.Equal(new[] { "Player", "Enemy" }, scene!.RootObjects.Select(o => o.Name));
        SceneObject player = scene.RootObjects[0];
        Assert.Equal(("Player", 20), (player.Tag, player.Layer));
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.LocalPosition);
        // Angles are written in degrees but held as a quaternion, so reading them back goes
        // through trigonometry and is compared to three decimals only.
        Assert.Equal(90f, player.Transform.LocalEulerAngles.Y, 3);
        // A single number for "scale" applies to all three axes: 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), player.Transform.LocalScale);
        SceneObject sword = player.Transform.Find("Sword")!.SceneObject;
        SceneObject tip = player.Transform.Find("Sword/Tip")!.SceneObject;
        Assert.False(tip.ActiveSelf);
        // The world position shows the parent's transform at work: the local (0, 1, 0) is doubled
        // by the scale to (0, 2, 0), the turn about Y leaves it as it is, and adding (1, 2, 3)
        // gives (1, 4, 3). The comparer absorbs rounding.
        Assert.Equal(new Vector3(1, 2 + 2, 3), sword.Transform.Position, new VectorNear());

        FileProbe p = player.GetComponent<FileProbe>()!;
        Assert.Equal((3, 1.5f, true, "hero", eMood.Angry), (p.count, p.speed, p.flag, p.label, p.mood));
        Assert.Equal(new Vector3(0.5f, 0, -1), p.offset);
        Assert.Equal(90f, MathUtil.ToEuler(p.turn).Z, 3);
        // The hex digits are read in pairs as red, green, blue, alpha: FF is 255/255 = 1, 80 is
        // 128/255, 00 is 0, and the last 80 is the alpha.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), p.tint);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal(("in", 0.25f), (p.loadout.groupName, p.loadout.duration));
        Assert.Equal(new[] { 4, 5 }, p.loadout.levels);
        // Keys left out of a nested object keep the value of its field initialiser: the first
        // entry gives no duration and has 1, the second gives no groupName and has the empty
        // string.
        Assert.Equal(("x", 1f), (p.loadouts[0].groupName, p.loadouts[0].duration));
        Assert.Equal(("", 3f), (p.loadouts[1].groupName, p.loadouts[1].duration));
        Assert.Equal(3, p.curve.Length);
        Assert.Equal(CurveWrap.Loop, p.curve.PostWrap);
        Assert.Equal(2f, p.curve.Evaluate(0.5f), 4);
        Assert.Same(crate, p.mesh);
        Assert.Same(sword, p.target);
        Assert.Same(tip.Transform, p.anchor);
        Assert.Same(scene.RootObjects[1].GetComponent<FileProbe>(), p.partner);
        // Index 0 holds the Transform that the object has from the start, so the components of the
        // file follow from index 1 in file order.
        Assert.Same(player.GetComponent<FileMarker>(), player.Components[2]);
        Assert.Equal(7, player.GetComponent<FileMarker>()!.id);
        // An "asset" entry in a SceneObject field yields the template itself, not a copy placed in
        // the scene.
        Assert.True(p.prefab!.IsTemplate);
        Assert.Equal(9, p.prefab.GetComponent<FileMarker>()!.id);
        // Neither is a public field: _hidden is private but marked SerializeField, and Gain is an
        // auto-property that the file sets by its property name.
        Assert.Equal((4f, 0.5f), (p.Hidden, p.Gain));

        // The fields were set before the objects woke up: Awake saw them.
        Assert.Equal(40f, p.Runtime);
        // Player's entry already names Enemy as its partner although Enemy comes later in the
        // file, so references are in place before the first Awake. Enemy is logged too, although
        // its component is disabled.
        Assert.Equal(new[] { "Player:hero:Enemy", "Enemy:foe:Player" }, FileProbe.AwakeLog);
        FileProbe enemy = scene.RootObjects[1].GetComponent<FileProbe>()!;
        Assert.False(enemy.Enabled);
        // This reference gives no "component", so the type of the field decides which component is
        // taken from the object.
        Assert.Same(player, enemy.partner!.SceneObject);
    }

    /// <summary>
    /// Follows a template from file to instance. The curve is given here as a bare array of keys,
    /// the short form of the object with "keys" used in the full scene.
    /// </summary>
    [Fact]
    public void A_template_file_gives_a_template_that_instantiates_with_its_fields_and_references()
    {
        WriteTemplate("Turret", """
        { "objects": [ { "name": "Turret", "components": [ { "type": "FileProbe", "fields": {
            "label": "gun", "target": { "ref": "Turret/Barrel" }, "curve": [[0, 0], [1, 3]] } } ],
          "children": [ { "name": "Barrel", "position": [0, 0, 2] } ] } ] }
        """);

        SceneObject template = _assets.Resolve<SceneObject>("Turret")!;
        Assert.True(template.IsTemplate);
        Assert.Same(template, _assets.Resolve<SceneObject>("Turret")); // read once, then kept
        // Building a template must not wake it; only the instance made below may add to the log.
        Assert.Empty(FileProbe.AwakeLog);

        SceneObject copy = SceneObject.Instantiate(template);
        FileProbe p = copy.GetComponent<FileProbe>()!;
        Assert.Equal("Turret(Clone)", copy.Name);
        // The template's field pointed at its own Barrel. The copy has to point at the copied
        // Barrel, or instances would all act on the template's child.
        Assert.Same(copy.Transform.Find("Barrel")!.SceneObject, p.target);
        Assert.Equal(3f, p.curve.Evaluate(1f)); // the curve's keys travel with the copy
        // The single entry shows that the clone has its new name and its label by the time Awake
        // runs; the dash stands for a partner that is null.
        Assert.Equal(new[] { "Turret(Clone):gun:-" }, FileProbe.AwakeLog);
    }

    /// <summary>
    /// A "template" entry starts from a copy of the template and then applies the other keys on top
    /// of it, so what the entry doesn't mention stays as the template had it.
    /// </summary>
    [Fact]
    public void A_scene_places_templates_renames_them_and_changes_their_components()
    {
        WriteTemplate("Turret", """
        { "objects": [ { "name": "Turret", "components": [ { "type": "FileProbe", "fields": { "label": "gun", "count": 1 } } ],
          "children": [ { "name": "Barrel" } ] } ] }
        """);
        WriteScene("stage", """
        { "objects": [
          { "template": "Turret", "name": "Left", "position": [-2, 0, 0],
            "components": [ { "type": "FileProbe", "fields": { "count": 5 } }, { "type": "FileMarker" } ] },
          { "template": "Turret", "active": false },
          { "name": "Aim", "components": [ { "type": "FileProbe", "fields": { "target": { "ref": "Left/Barrel" } } } ] } ] }
        """);

        EngineScene scene = SceneManager.LoadScene("stage")!;

        SceneObject left = scene.RootObjects[0];
        Assert.Equal(("Left", -2f), (left.Name, left.Transform.LocalPosition.X));
        // The template already has a FileProbe, so the entry edits that one instead of adding a
        // second: count goes from 1 to 5 and label stays "gun". FileMarker has no counterpart in
        // the template and is added.
        Assert.Single(left.GetComponents<FileProbe>());
        Assert.Equal(("gun", 5), (left.GetComponent<FileProbe>()!.label, left.GetComponent<FileProbe>()!.count));
        Assert.NotNull(left.GetComponent<FileMarker>());
        Assert.Equal("Turret", scene.RootObjects[1].Name);
        Assert.False(scene.RootObjects[1].ActiveSelf);
        // The path uses the name given in the scene, "Left", not the template's own name, so
        // references are resolved after the renaming.
        Assert.Same(left.Transform.Find("Barrel")!.SceneObject, scene.RootObjects[2].GetComponent<FileProbe>()!.target);
        Assert.False(left.IsTemplate);
        // Children brought by the template have to join the scene as well, not just the root.
        Assert.Same(scene, left.Transform.Find("Barrel")!.SceneObject.Scene);
    }

    /// <summary>
    /// Child entries are matched to the template's children by name, at each depth. Barrel and the
    /// Muzzle below it exist and are changed in place; Scope has no match and becomes a new child
    /// after them.
    /// </summary>
    [Fact]
    public void Entries_for_the_children_a_template_brought_change_them_and_other_entries_add_children()
    {
        WriteTemplate("Gun", """
        { "objects": [ { "name": "Gun", "children": [
            { "name": "Barrel", "position": [0, 0, 1], "components": [ { "type": "FileProbe", "fields": { "label": "barrel" } } ],
              "children": [ { "name": "Muzzle" } ] } ] } ] }
        """);
        WriteScene("range", """
        { "objects": [ { "template": "Gun", "name": "LeftGun", "children": [
            { "name": "Barrel", "position": [0, 0, 3],
              "components": [ { "type": "FileProbe", "fields": { "count": 2 } } ],
              "children": [ { "name": "Muzzle", "active": false } ] },
            { "name": "Scope", "position": [0, 1, 0] } ] } ] }
        """);

        SceneObject gun = SceneManager.LoadScene("range")!.RootObjects[0];

        Assert.Equal(new[] { "Barrel", "Scope" }, gun.Transform.Children.Select(c => c.Name));
        SceneObject barrel = gun.Transform.Find("Barrel")!.SceneObject;
        FileProbe probe = Assert.Single(barrel.GetComponents<FileProbe>());
        Assert.Equal(("barrel", 2), (probe.label, probe.count));
        Assert.Equal(3f, barrel.Transform.LocalPosition.Z);
        // One child only: the Muzzle entry was applied to the Muzzle that came with the template
        // and did not add a second one.
        Assert.Single(barrel.Transform.Children);
        Assert.False(barrel.Transform.Find("Muzzle")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row feeds one run of the theory below. An empty object path means the file fails as a
    /// whole, before an object can be named, as with broken JSON or a lone surrogate; an empty
    /// field means the mistake isn't tied to one, as with an unknown component type. Nested places
    /// are spelled out, as in "loadouts[1].duration", and an object without a name is reported
    /// under its template's name, as in the Ghost row.
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        // scene text, object path, field (or key), words the problem must contain
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""",
          "A/B", "", "unknown component type \"NoSuchThing\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "count": "three" } } ] } ] }""",
          "A", "count", "expected a whole number (Int32), got a string \"three\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "offset": [1, 2] } } ] } ] }""",
          "A", "offset", "expected an array of 3 numbers" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "mood": "Sleepy" } } ] } ] }""",
          "A", "mood", "expected one of Calm, Angry, Max" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "loadouts": [ {}, { "duration": true } ] } } ] } ] }""",
          "A", "loadouts[1].duration", "expected a number, got true/false" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "target": { "ref": "A/Missing" } } } ] } ] }""",
          "A", "target", "dangling reference: no object at \"A/Missing\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "partner": { "ref": "A", "component": "FileMarker" } } } ] } ] }""",
          "A", "partner", "a FileMarker does not fit a field of type FileProbe" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "partner": { "ref": "B" } } } ] }, { "name": "B" } ] }""",
          "A", "partner", "dangling reference: \"B\" has no FileProbe component" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "mesh": { "asset": "Nowhere" } } } ] } ] }""",
          "A", "mesh", "unknown asset: no Mesh named \"Nowhere\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "speeed": 2 } } ] } ] }""",
          "A", "speeed", "FileProbe has no authored field \"speeed\" (did you mean \"speed\"?)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "notAuthored": 2 } } ] } ] }""",
          "A", "notAuthored", "no authored field" },
        { """{ "objects": [ { "name": "A", "positon": [0, 0, 0] } ] }""",
          "A", "positon", "did you mean \"position\"?" },
        { """{ "objects": [ { "name": "A", "layer": 40 } ] }""",
          "A", "layer", "from 0 to 31" },
        { """{ "objects": [ { "template": "Ghost" } ] }""",
          "Ghost", "template", "unknown template \"Ghost\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Twin" } ] } ] }""",
          "A", "", "ambiguous" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Behaviour" } ] } ] }""",
          "A", "", "component type \"Behaviour\" is abstract" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "count": 1 } } ] }, """,
          "", "", "is not valid JSON (line 1" },
        { """{ "objects": [ { "name": "A", "tag": "\ud800" } ] }""",
          "", "", "not text at objects[0].tag: a lone surrogate escape" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "\udc00count": 1 } } ] } ] }""",
          "", "", "a member name in objects[0].components[0].fields" },
    };

    /// <summary>
    /// Loads the same broken file twice, since the two entry points report differently:
    /// SceneManager.LoadScene logs the problem and returns null, while SceneFile.LoadScene throws
    /// an exception that carries structured errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_fails_the_load_naming_the_file_the_object_and_the_field(string json, string objectPath, string field, string problem)
    {
        WriteScene("broken", json);
        var logged = new List<string>();
        // The sink is static, so the old one is put back in the finally block even when the
        // assertion fails; otherwise later tests would log into this list.
        Action<string> sink = Log.Sink;
        Log.Sink = logged.Add;
        try
        {
            Assert.Null(SceneManager.LoadScene("broken"));
        }
        finally
        {
            Log.Sink = sink;
        }
        // The scene that was being filled must not stay in the world after a failed load.
        Assert.DoesNotContain(_host.World.Scenes, s => s.Name == "broken");
        // A failed load writes exactly one message, which must hold the file, the object, the
        // field and the problem together.
        string message = Assert.Single(logged);
        Assert.Contains("scenes/broken.json", message);
        // An empty path or field means the row has nothing to look for, so the check is skipped.
        if (objectPath.Length > 0) Assert.Contains($"object \"{objectPath}\"", message);
        if (field.Length > 0) Assert.Contains($"\"{field}\"", message);
        Assert.Contains(problem, message);

        // This entry point fills a scene the caller supplies, so an empty one is created for it.
        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadScene(Path.Combine(_root, "scenes", "broken.json"), _host.World.CreateScene("probe")));
        SceneFileError error = e.Errors[0];
        Assert.EndsWith("broken.json", error.File);
        Assert.Equal(objectPath, error.ObjectPath);
        if (field.Length > 0) Assert.Equal(field, error.Field);
    }

    /// <summary>
    /// Reading goes on after a mistake so that an author sees them all in one go, yet the outcome
    /// is all or nothing: the objects that were already built are taken away again.
    /// </summary>
    [Fact]
    public void Every_mistake_of_a_file_is_reported_and_nothing_of_it_is_kept()
    {
        WriteScene("many", """
        { "objects": [
          { "name": "A", "components": [ { "type": "FileProbe", "fields": { "count": 1.5, "flag": 1 } } ] },
          { "name": "B", "components": [ { "type": "Nope" } ] } ] }
        """);
        int objectsBefore = _host.World.Scenes.Sum(s => s.RootObjects.Count);
        EngineScene scene = _host.World.CreateScene("target");

        var e = Assert.Throws<SceneFileException>(() => SceneFile.LoadScene(Path.Combine(_root, "scenes", "many.json"), scene));

        // 1.5 is not a whole number and 1 is not a boolean, while the unknown type has no field
        // and so reports null. OrderBy is a stable sort, so the two mistakes of A keep the order
        // in which they were reported.
        Assert.Equal(new[] { ("A", "count"), ("A", "flag"), ("B", (string?)null) }, e.Errors.Select(x => (x.ObjectPath, x.Field)).OrderBy(x => x.ObjectPath));
        Assert.Contains("3 mistakes", e.Message);
        Assert.Empty(scene.RootObjects);
        // Counting over all scenes also catches objects that ended up somewhere other than the
        // target scene.
        Assert.Equal(objectsBefore, _host.World.Scenes.Sum(s => s.RootObjects.Count));
        Assert.Empty(FileProbe.AwakeLog);
    }

    /// <summary>
    /// Three rules of name lookup: a full name picks exactly that type, a short name shared with a
    /// global-namespace class picks the global one, and a partly qualified name such as
    /// "Right.Twin" finds nothing.
    /// </summary>
    [Fact]
    public void Component_names_resolve_by_full_name_and_the_global_namespace_wins_a_shared_short_name()
    {
        string json = """
        { "objects": [ { "name": "A", "components": [
            { "type": "Cleave.Engine.Tests.Serialization.Left.Twin" }, { "type": "Pair", "fields": { "side": 2 } },
            { "type": "Cleave.Engine.Tests.Serialization.Left.Pair" } ] } ] }
        """;
        // The text is passed directly; "inline.json" is only a label here, as no such file is
        // written. Index 0 of Components is the Transform, so the listed types start at 1.
        SceneObject t = SceneFile.BuildTemplate(json, "inline.json", _assets);
        Assert.IsType<Left.Twin>(t.Components[1]);
        // Only the global Pair has a "side" field, so the value proves which of the two classes
        // was chosen.
        Assert.Equal(2, Assert.IsType<Pair>(t.Components[2]).side);
        Assert.IsType<Left.Pair>(t.Components[3]);
        Assert.Equal(typeof(global::Cleave.Engine.Tests.Serialization.Lantern), ComponentTypes.Find("Lantern", out _)); // not the nested helper below
        Assert.Null(ComponentTypes.Find("Right.Twin", out string? problem));
        Assert.Contains("unknown component type", problem);
    }

    /// <summary>
    /// A scene name has to be a plain file name. Parent steps, separators and the empty name give a
    /// null path, and TryBuild answers false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void Scene_names_that_leave_the_folder_are_not_files(string name)
    {
        // A valid scene really exists one level above the scenes folder, so "../outside" is turned
        // down because of its form and not because the file is missing.
        File.WriteAllText(Path.Combine(_root, "outside.json"), """{ "objects": [ { "name": "Escaped" } ] }""");
        var source = new SceneFileSource(Path.Combine(_root, "scenes"), _assets);
        Assert.Null(source.PathOf(name));
        Assert.False(source.TryBuild(name, _host.World.CreateScene("x")));
    }

    /// <summary>
    /// Keeps the documentation honest: the first jsonc block of the page is cut out and built as it
    /// stands, so a format change that breaks the example fails here.
    /// </summary>
    [Fact]
    public void The_example_of_the_format_page_loads()
    {
        // Climbs from the folder of the test binaries until a parent contains the page.
        // GetDirectoryName gives null above the root, which ends the loop and fails the next
        // assertion.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "docs", "scene-files.md"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        string page = File.ReadAllText(Path.Combine(dir!, "docs", "scene-files.md"));
        // The start lies just behind the opening fence and the range ends before the closing one,
        // so neither fence reaches the parser.
        int start = page.IndexOf("```jsonc", StringComparison.Ordinal) + "```jsonc".Length;
        string example = page[start..page.IndexOf("```", start, StringComparison.Ordinal)];
        // The example names these two assets; without them it would fail as an unknown asset.
        // Change them together with the page.
        _assets.Add("Crate", new Mesh("Crate"));
        _assets.Add("Wood", new Material("Wood"));

        SceneFile.BuildScene(example, "docs/scene-files.md", _host.World.CreateScene("example"), _assets);

        Assert.NotNull(SceneObject.Find("Player/Sword"));
    }

    /// <summary>
    /// Building Loop needs Loop as its own child, which would recurse without end. The reader has
    /// to notice that the template is still being built and report it.
    /// </summary>
    [Fact]
    public void A_template_that_places_itself_is_a_mistake_not_a_stack_overflow()
    {
        WriteTemplate("Loop", """{ "objects": [ { "name": "Loop", "children": [ { "template": "Loop" } ] } ] }""");
        var e = Assert.Throws<SceneFileException>(() => _assets.Resolve<SceneObject>("Loop"));
        Assert.Contains("places itself", e.Message);
    }

    /// <summary>
    /// Templates are looked up by file name alone, wherever below the folder they sit. Two files
    /// with one name therefore can't be told apart and raise an error instead of one silently
    /// winning, whereas a name with no file simply gives null.
    /// </summary>
    [Fact]
    public void Templates_may_sit_in_sub_folders_but_their_names_are_unique()
    {
        Directory.CreateDirectory(Path.Combine(_root, "templates", "menus"));
        Directory.CreateDirectory(Path.Combine(_root, "templates", "items"));
        File.WriteAllText(Path.Combine(_root, "templates", "menus", "Canvas_Deep.json"), """{ "objects": [ { "name": "Canvas_Deep" } ] }""");
        Assert.Equal("Canvas_Deep", _assets.Resolve<SceneObject>("Canvas_Deep")!.Name);

        File.WriteAllText(Path.Combine(_root, "templates", "menus", "Item_Twice.json"), """{ "objects": [ { "name": "Item_Twice" } ] }""");
        File.WriteAllText(Path.Combine(_root, "templates", "items", "Item_Twice.json"), """{ "objects": [ { "name": "Item_Twice" } ] }""");
        var e = Assert.Throws<SceneFileException>(() => _assets.Resolve<SceneObject>("Item_Twice"));
        Assert.Contains("also defined in", e.Message);
        Assert.Null(_assets.Resolve<SceneObject>("Nowhere"));
    }

    /// <summary>
    /// A template resolves to a single SceneObject, so a second root would have nowhere to go.
    /// Scene files have no such limit.
    /// </summary>
    [Fact]
    public void A_template_file_holds_exactly_one_root()
    {
        var e = Assert.Throws<SceneFileException>(() =>
            SceneFile.BuildTemplate("""{ "objects": [ { "name": "A" }, { "name": "B" } ] }""", "two.json", _assets));
        Assert.Contains("exactly one root object", e.Message);
    }

    /// <summary>
    /// A decoy for the name lookup test above: it shares its short name with the public Lantern and
    /// must not be chosen or make the name ambiguous.
    /// </summary>
    sealed class Lantern : Component;

    /// <summary>
    /// Compares positions within a distance of 0.0001. Closeness can't be expressed in a hash, so
    /// the hash is constant; this keeps the rule that equal values have equal hashes.
    /// </summary>
    sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>Templates in content folders and bundles are scene files read through the content loaders.</summary>
public sealed class TemplateContentTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "cleave-template-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old path before it is
    /// replaced below.
    /// </summary>
    readonly string _previous = Application.DataPath;
    readonly HeadlessHost _host = new();

    public TemplateContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Part", "Stage"));
        Application.DataPath = _root;
    }

    /// <summary>
    /// DataPath is static and would otherwise keep pointing at a deleted folder for later tests.
    /// </summary>
    public void Dispose()
    {
        Application.DataPath = _previous;
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The requested type decides how one and the same file is read. The path is relative to
    /// DataPath and has no extension.
    /// </summary>
    [Fact]
    public void A_json_file_asked_for_as_a_scene_object_is_a_template_and_as_text_stays_text()
    {
        File.WriteAllText(Path.Combine(_root, "Part", "Stage", "Stage01.json"), "\uFEFF" + """
        { "objects": [ { "name": "Stage01", "components": [ { "type": "FileMarker", "fields": { "id": 3 } } ],
            "children": [ { "name": "Goal", "position": [0, 0, 40] } ] } ] }
        """);

        SceneObject? stage = Cleave.Engine.Content.Resources.Load<SceneObject>("Part/Stage/Stage01");
        Assert.NotNull(stage);
        Assert.True(stage!.IsTemplate);
        Assert.Equal(3, stage.GetComponent<FileMarker>()!.id);
        Assert.Equal(40f, stage.Transform.Find("Goal")!.LocalPosition.Z);
        Assert.NotNull(Cleave.Engine.Content.Resources.Load<Cleave.Engine.Content.TextAsset>("Part/Stage/Stage01"));
    }

    /// <summary>
    /// An asynchronous load doesn't throw at the caller: the operation completes with a null Result
    /// and puts the file, object, component and problem in Error.
    /// </summary>
    [Fact]
    public void A_broken_template_file_reports_its_mistake_through_the_load()
    {
        File.WriteAllText(Path.Combine(_root, "Part", "Stage", "Stage02.json"), """{ "objects": [ { "name": "Stage02", "components": [ { "type": "Nope" } ] } ] }""");
        AsyncOperation<SceneObject> op = Cleave.Engine.Content.Resources.LoadAsync<SceneObject>("Part/Stage/Stage02");
        // The operation makes progress while the host runs, so the test drives the host until it
        // is done; the limit turns a load that hangs into a failure.
        Assert.True(_host.RunUntil(() => op.IsDone, 120));
        Assert.Null(op.Result);
        Assert.Contains("Stage02.json: object \"Stage02\", component Nope: unknown component type", op.Error);
    }
}

/// <summary>Objects written as a file and read back are the objects they were: structure, placement, every authored field, references.</summary>
public sealed class SceneFileRoundTripTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Initialisers run in textual order, so the host exists before Current is read. The builds
    /// below pass no registry, so the names added to this one are what their "asset" entries find.
    /// </summary>
    readonly AssetRegistry _assets = AssetRegistry.Current;

    /// <summary>
    /// SOURCE refers to both assets by name. Bullet is made as a template because the comparison
    /// treats templates as shared assets and expects the same instance on both sides.
    /// </summary>
    public SceneFileRoundTripTests()
    {
        _assets.Add("Crate", new Mesh("Crate"));
        SceneObject bullet = SceneObject.CreateTemplate("Bullet");
        bullet.AddComponent<FileMarker>().id = 9;
        _assets.Add("Bullet", bullet);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Differs from the full scene where writing is harder: a turn about two axes, an uneven scale,
    /// and two FileProbes on Enemy, so that a reference to one of them needs an index as well as a
    /// type.
    /// </summary>
    const string SOURCE = """
    { "objects": [
      { "name": "Player", "tag": "Player", "layer": 20, "position": [1, 2, 3], "rotation": [10, 90, 0], "scale": [2, 2, 1],
        "components": [
          { "type": "FileProbe", "fields": {
              "count": 3, "speed": 1.5, "flag": true, "label": "hero", "mood": "Angry", "offset": [0.5, 0, -1],
              "turn": [0, 0, 90], "tint": [1, 0.5, 0, 0.25], "numbers": [1, 2, 3], "words": ["a", "b"],
              "loadout": { "groupName": "in", "levels": [4, 5] }, "loadouts": [ { "groupName": "x" }, { "duration": 3 } ],
              "curve": { "keys": [[0, 0], [0.5, 2, 1, -1], [1, 1]], "postWrap": "Loop" },
              "mesh": { "asset": "Crate" }, "target": { "ref": "Player/Sword" }, "anchor": { "ref": "Player/Sword/Tip" },
              "partner": { "ref": "Enemy", "component": "FileProbe", "index": 1 }, "prefab": { "asset": "Bullet" },
              "_hidden": 4, "Gain": 0.5 } },
          { "type": "FileMarker", "fields": { "id": 7 } } ],
        "children": [ { "name": "Sword", "position": [0, 1, 0], "children": [ { "name": "Tip", "active": false } ] } ] },
      { "name": "Enemy", "components": [
          { "type": "FileProbe", "enabled": false, "fields": { "label": "first" } },
          { "type": "FileProbe", "fields": { "label": "second", "partner": { "ref": "Player" } } } ] } ] }
    """;

    /// <summary>
    /// Checks the round trip twice: the rebuilt objects are compared value by value, and writing
    /// them again must give the same text. The second check catches drift, such as a number that
    /// changes a little with each save.
    /// </summary>
    [Fact]
    public void Written_objects_read_back_the_same()
    {
        EngineScene first = _host.World.CreateScene("first");
        SceneFile.BuildScene(SOURCE, "source.json", first);

        string text = SceneFileWriter.Write(first.RootObjects);
        EngineScene second = _host.World.CreateScene("second");
        SceneFile.BuildScene(text, "written.json", second);

        Assert.Equal(first.RootObjects.Count, second.RootObjects.Count);
        for (int i = 0; i < first.RootObjects.Count; i++)
            AssertSame(first.RootObjects[i], second.RootObjects[i], first.RootObjects, second.RootObjects);
        Assert.DoesNotContain("\"_enabled\"", text);   // switched-off behaviours are written as "enabled": false
        // The field is marked NonSerialized, and the reader refuses it as not authored, so writing
        // it would make a file that can't be loaded.
        Assert.DoesNotContain("\"notAuthored\"", text);
        Assert.Equal(text, SceneFileWriter.Write(second.RootObjects).Replace("\r", ""), ignoreLineEndingDifferences: true);
    }

    /// <summary>
    /// A reference is written as a path within the written objects. Outside is not in the list, so
    /// no path exists, and the writer throws and names the field instead of dropping the reference.
    /// </summary>
    [Fact]
    public void A_reference_outside_the_written_objects_is_refused_with_its_place()
    {
        var outside = new SceneObject("Outside");
        var holder = new SceneObject("Holder");
        holder.AddComponent<FileProbe>().target = outside;
        var e = Assert.Throws<ArgumentException>(() => SceneFileWriter.Write([holder]));
        Assert.Contains("field \"target\"", e.Message);
        Assert.Contains("outside the written objects", e.Message);
    }

    /// <summary>
    /// Compares two objects and then their children in order. Both root lists are passed down
    /// unchanged, because references are compared by their path from a root.
    /// </summary>
    static void AssertSame(SceneObject a, SceneObject b, IReadOnlyList<SceneObject> rootsA, IReadOnlyList<SceneObject> rootsB)
    {
        Assert.Equal((a.Name, a.Tag, a.Layer, a.ActiveSelf), (b.Name, b.Tag, b.Layer, b.ActiveSelf));
        Assert.True(Vector3.Distance(a.Transform.LocalPosition, b.Transform.LocalPosition) < 1e-4f);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1 instead of the components with each other.
        Assert.True(MathF.Abs(Quaternion.Dot(a.Transform.LocalRotation, b.Transform.LocalRotation)) > 0.99999f, $"{a.Name} rotation");
        Assert.True(Vector3.Distance(a.Transform.LocalScale, b.Transform.LocalScale) < 1e-4f);
        Assert.Equal(a.Components.Select(c => c.GetType()), b.Components.Select(c => c.GetType()));
        for (int i = 0; i < a.Components.Count; i++)
        {
            // The Transform's placement was compared above with tolerances, so its fields are not
            // compared again one by one.
            if (a.Components[i] is Transform) continue;
            Component ca = a.Components[i], cb = b.Components[i];
            // For a component that isn't a Behaviour both sides are null, which counts as equal.
            Assert.Equal((ca as Behaviour)?.Enabled, (cb as Behaviour)?.Enabled);
            foreach (FieldInfo f in Cloner.FieldsOf(ca.GetType()))
                AssertSameValue(f.GetValue(ca), f.GetValue(cb), $"{a.Name}.{ca.GetType().Name}.{f.Name}", rootsA, rootsB);
        }
        Assert.Equal(a.Transform.ChildCount, b.Transform.ChildCount);
        for (int i = 0; i < a.Transform.ChildCount; i++)
            AssertSame(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, rootsA, rootsB);
    }

    /// <summary>
    /// Compares two values by kind. The cases come before the general fallback on purpose: floats
    /// and rotations need a tolerance, and object references must stop the recursion, since Player
    /// and Enemy refer to each other and following them would never end.
    /// </summary>
    static void AssertSameValue(object? x, object? y, string where, IReadOnlyList<SceneObject> rootsA, IReadOnlyList<SceneObject> rootsB)
    {
        switch (x)
        {
            case null:
                Assert.Null(y);
                return;
            case float f:
                Assert.Equal(f, (float)y!, 4);
                return;
            case Quaternion q:
                Assert.True(MathF.Abs(Quaternion.Dot(q, (Quaternion)y!)) > 0.99999f, where);
                return;
            case Curve c:
                Assert.Equal(c.Keys, ((Curve)y!).Keys);
                Assert.Equal((c.PreWrap, c.PostWrap), (((Curve)y).PreWrap, ((Curve)y).PostWrap));
                return;
            // The two scenes hold different instances, so a reference is equal when it leads to
            // the same path, such as "Player/Sword", in its own tree. Templates are shared between
            // both scenes and must be the very same object.
            case SceneObject or Component:
                SceneObject ox = x is Component cx ? cx.SceneObject : (SceneObject)x;
                SceneObject oy = y is Component cy ? cy.SceneObject : (SceneObject)y!;
                Assert.Equal(x.GetType(), y!.GetType());
                if (ox.IsTemplate) Assert.Same(ox, oy);
                else Assert.Equal(PathIn(ox, rootsA), PathIn(oy, rootsB));
                // The path only finds the object. With two FileProbes on Enemy, the position in
                // the component list tells which of them is meant.
                if (x is Component { } comp and not Transform)
                    Assert.Equal(Array.IndexOf(ox.Components.ToArray(), comp), Array.IndexOf(oy.Components.ToArray(), (Component)y));
                return;
            case string or Mesh:
                Assert.Equal(x, y);
                return;
            // Arrays and List<T> both implement the non-generic IList, so one case serves both.
            // The index is added to the place that failure messages can show.
            case System.Collections.IList list:
                var other = (System.Collections.IList)y!;
                Assert.Equal(list.Count, other.Count);
                for (int i = 0; i < list.Count; i++) AssertSameValue(list[i], other[i], $"{where}[{i}]", rootsA, rootsB);
                return;
        }
        Type t = x.GetType();
        // && binds tighter than ||, so this covers primitives, enums and the listed structs, which
        // are compared exactly. Floats never get here, as they were handled above.
        if (t.IsValueType && t.IsPrimitive || t.IsEnum || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Cleave.Engine.Rendering.Color))
        {
            Assert.Equal(x, y);
            return;
        }
        // What remains is plain data such as Loadout, which is compared field by field through the
        // same method.
        foreach (FieldInfo f in Cloner.FieldsOf(t)) AssertSameValue(f.GetValue(x), f.GetValue(y), $"{where}.{f.Name}", rootsA, rootsB);
    }

    /// <summary>
    /// Walks up the parents and puts each name in front, so Tip gives "Player/Sword/Tip". It also
    /// fails when the topmost name is not among the given roots, which would mean the reference
    /// left the tree.
    /// </summary>
    static string PathIn(SceneObject o, IReadOnlyList<SceneObject> roots)
    {
        var names = new List<string>();
        for (Transform? t = o.Transform; t is not null; t = t.Parent) names.Insert(0, t.Name);
        Assert.Contains(roots, r => r.Name == names[0]);
        return string.Join('/', names);
    }
}

public sealed class AssetRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A resolver that knows one name and counts the questions, misses included. It ignores the
    /// requested type, so it offers its mesh even for a material and leaves the check of fit to the
    /// registry.
    /// </summary>
    sealed class Shelf(string name, object asset) : IAssetResolver
    {
        public int Asked;
        public bool TryResolve(Type type, string wanted, out object? found)
        {
            Asked++;
            found = wanted == name ? asset : null;
            return found is not null;
        }
    }

    /// <summary>
    /// Walks through the lookup rules on one registry in sequence; the later steps depend on the
    /// assets and resolvers added by the earlier ones.
    /// </summary>
    [Fact]
    public void Code_added_assets_come_first_then_resolvers_in_order_and_only_assets_that_fit_the_field()
    {
        AssetRegistry assets = AssetRegistry.Current;
        var mesh = new Mesh("Crate");
        var material = new Cleave.Engine.Rendering.Material("Crate");
        assets.Add("Crate", mesh);
        assets.Add("Crate", material);            // same name, another class: both kept
        // Has the same name as the code-added mesh, so it stays hidden until that one is removed
        // at the end.
        var shelf = new Shelf("Crate", new Mesh("FromShelf"));
        var other = new Shelf("Rock", new Mesh("Rock"));
        assets.AddResolver(shelf);
        assets.AddResolver(other);
        assets.AddResolver(shelf);                // once only

        Assert.Same(mesh, assets.Resolve<Mesh>("Crate"));
        Assert.Same(material, assets.Resolve<Cleave.Engine.Rendering.Material>("Crate"));
        // Zero questions prove that a match among the code-added assets ends the search before a
        // resolver is reached.
        Assert.Equal(0, shelf.Asked);
        Assert.Equal("Rock", assets.Resolve<Mesh>("Rock")!.Name);
        Assert.Null(assets.Resolve<Cleave.Engine.Rendering.Material>("Rock")); // a mesh does not fit a material field
        // The shelf was added twice but is listed once.
        Assert.Equal(2, assets.Resolvers.Count);

        var replacement = new Mesh("Crate2");
        // Same name and same class, so this replaces the first mesh, unlike the material above,
        // which was kept beside it.
        assets.Add("Crate", replacement);
        Assert.Same(replacement, assets.Resolve<Mesh>("Crate"));
        Assert.True(assets.Remove("Crate"));
        // With the code-added mesh gone, the search reaches the resolvers and the shelf's mesh
        // comes to light.
        Assert.Equal("FromShelf", assets.Resolve<Mesh>("Crate")!.Name);
    }
}
