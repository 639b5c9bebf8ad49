/*
 * Writes a small set of scene and template files to a temporary folder and checks that building
 * them on worker threads gives the same result as reading them directly. Prepare starts the work,
 * Preparation gives its task, and a later load by name takes the finished objects. The constructor
 * fills the folder and installs the file source and asset registry in the host's world; Dispose
 * removes both world and folder. Further tests cover which world a worker thread sees, templates
 * requested by several threads, and look-ups that wait for background registration.
 */
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using EngineScene = Cleave.Engine.Scene;

namespace Cleave.Engine.Tests.Serialization;

/// <summary>
/// Scenes built ahead on a worker thread (<see cref="SceneFileSource.Prepare"/>): the load that
/// takes the objects must give what a plain load gives, wake nothing early, report a faulty file
/// the same way, and never use objects made for another world.
/// </summary>
public sealed class PreparedSceneTests : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps tests from sharing or deleting each other's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "cleave-prepared-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because one test replaces the host; Dispose then ends whichever host is
    /// current.
    /// </summary>
    HeadlessHost _host = new();
    AssetRegistry _assets;

    /// <summary>
    /// Its mesh names the asset "Crate", which Install registers, so the template can't be used
    /// with a registry that lacks it.
    /// </summary>
    const string TEMPLATE = """
    { "objects": [ { "name": "Turret", "components": [ { "type": "FileProbe", "fields": { "label": "gun", "count": 1, "mesh": { "asset": "Crate" } } } ],
      "children": [ { "name": "Barrel", "position": [0, 1, 0] } ] } ] }
    """;

    /// <summary>
    /// The references cross: Left's partner is Aim, which comes later in the file, and Aim's target
    /// is Left's Barrel, which comes from the template. They can be resolved only once the objects
    /// of the whole file exist. The second Turret is inactive, which covers waking and the active
    /// flag.
    /// </summary>
    const string SCENE = """
    { "objects": [
      { "template": "Turret", "name": "Left", "position": [-2, 0, 0],
        "components": [ { "type": "FileProbe", "fields": { "count": 5, "partner": { "ref": "Aim", "component": "FileProbe" } } }, { "type": "FileMarker", "fields": { "id": 3 } } ] },
      { "template": "Turret", "active": false },
      { "name": "Aim", "tag": "Player", "layer": 4, "components": [ { "type": "FileProbe", "fields": {
          "label": "aim", "target": { "ref": "Left/Barrel" }, "curve": { "keys": [[0, 0], [1, 2]] }, "words": ["a", "b"] } } ] } ] }
    """;

    public PreparedSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        File.WriteAllText(Path.Combine(_root, "templates", "Turret.json"), TEMPLATE);
        File.WriteAllText(Path.Combine(_root, "scenes", "stage.json"), SCENE);
        File.WriteAllText(Path.Combine(_root, "scenes", "broken.json"), """
        { "objects": [ { "name": "A", "components": [ { "type": "FileProbe", "fields": { "count": 1.5 } }, { "type": "Nope" } ] } ] }
        """);
        _assets = Install();
        // The log is static and may hold entries from an earlier test.
        FileProbe.AwakeLog.Clear();
    }

    AssetRegistry Install()
    {
        AssetRegistry assets = SceneFiles.Install(_host.World, _root);
        assets.Add("Crate", new Mesh("Crate"));
        return assets;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Looked up anew on each use, so it follows _host when that is replaced. Single throws unless
    /// the world has exactly one file source.
    /// </summary>
    SceneFileSource Source => _host.World.SceneSources.OfType<SceneFileSource>().Single();

    [Fact]
    public async Task A_prepared_scene_loads_the_same_objects_as_a_plain_load_and_wakes_them_only_at_the_load()
    {
        EngineScene plain = SceneManager.LoadScene("stage")!;
        string expected = SceneFileWriter.Write(plain.RootObjects);
        List<string> plain_awakes = FileProbe.AwakeLog.ToList();
        // Iterates over a snapshot, because destroying a root removes it from RootObjects.
        foreach (SceneObject root in plain.RootObjects.ToArray()) SceneObject.DestroyImmediate(root);
        // From here on the log holds just what the prepared path wakes, so it can be compared with
        // the list saved above.
        FileProbe.AwakeLog.Clear();

        Assert.True(Source.Prepare("stage"));
        await Source.Preparation("stage")!;
        Assert.Empty(FileProbe.AwakeLog); // nothing wakes before the load
        EngineScene prepared = SceneManager.LoadScene("stage")!;

        // Comparing the written text covers the objects and their fields in one go; the order of
        // waking is compared separately below.
        Assert.Equal(expected, SceneFileWriter.Write(prepared.RootObjects));
        Assert.Equal(plain_awakes, FileProbe.AwakeLog);
        SceneObject left = prepared.RootObjects[0];
        Assert.All(new[] { left, left.Transform.Find("Barrel")!.SceneObject, prepared.RootObjects[2] },
            o => Assert.Equal((prepared, _host.World), (o.Scene, o.World)));
        Assert.Same(prepared.RootObjects[2].GetComponent<FileProbe>(), left.GetComponent<FileProbe>()!.partner);
        Assert.True(left.ActiveInHierarchy);
        Assert.False(prepared.RootObjects[1].ActiveSelf);
    }

    [Fact]
    public void A_preparation_is_used_once_and_a_second_load_reads_the_file_again()
    {
        Assert.True(Source.Prepare("stage"));
        Assert.False(Source.Prepare("stage")); // already in progress for this world
        // The preparation isn't awaited, so the load must cope with one that may still be running.
        // It uses the preparation up, and the second load gets objects of its own.
        EngineScene first = SceneManager.LoadScene("stage")!;
        EngineScene second = SceneManager.LoadScene("stage")!;

        Assert.NotSame(first.RootObjects[0], second.RootObjects[0]);
        Assert.Equal(SceneFileWriter.Write(first.RootObjects), SceneFileWriter.Write(second.RootObjects));
        Assert.False(Source.Prepare("missing"));
        Assert.False(Source.Prepare("../stage"));
    }

    [Fact]
    public async Task A_faulty_prepared_file_fails_its_load_with_the_error_of_a_plain_read_and_keeps_nothing()
    {
        // Reads the same file directly to learn the expected message, which is compared with the
        // load's error below.
        var plain = Assert.Throws<SceneFileException>(() => SceneFile.LoadScene(Path.Combine(_root, "scenes", "broken.json"), _host.World.CreateScene("probe")));

        Assert.True(Source.Prepare("broken"));
        // The task carries the failure, yet the load that follows doesn't throw: it completes with
        // a null result and the message in Error.
        await Assert.ThrowsAsync<SceneFileException>(() => Source.Preparation("broken")!);
        AsyncOperation<EngineScene> load = SceneManager.LoadSceneAsync("broken");
        _host.Step();

        Assert.True(load.IsDone);
        Assert.Null(load.Result);
        Assert.Equal(plain.Message, load.Error);
        // No scene named "broken" may stay behind after the failed load.
        Assert.Null(SceneManager.GetSceneByName("broken"));
        Assert.Empty(FileProbe.AwakeLog);
    }

    [Fact]
    public void A_scene_prepared_for_a_world_that_was_replaced_is_built_anew_for_the_new_one()
    {
        Assert.True(Source.Prepare("stage"));
        // Taken before the host is replaced, since Source would then search the new world.
        SceneFileSource old_source = Source;
        _host.Dispose();
        _host = new HeadlessHost();
        // The same source in the new world: what it prepared belongs to the old one.
        _host.World.SceneSources.Add(old_source);
        // Gives the new world the same asset registry, which the scene needs for its templates and
        // the "Crate" mesh.
        _host.World.GetOrAddSystem(_ => old_source.Assets!);

        EngineScene scene = SceneManager.LoadScene("stage")!;

        // Objects prepared earlier belong to the disposed world, so reusing them would fail this
        // check or the next.
        Assert.All(scene.RootObjects, o => Assert.Same(_host.World, o.World));
        Assert.All(scene.RootObjects, o => Assert.False(o.IsDestroyed));
        Assert.Equal(3, scene.RootObjects.Count);
    }

    [Fact]
    public async Task Work_run_for_a_world_on_a_worker_sees_that_world_as_current_while_the_main_thread_sees_its_own()
    {
        GameWorld first = _host.World;
        using var other = new HeadlessHost(); // now the current world
        Assert.Same(other.World, GameWorld.Current);

        (GameWorld inside, GameWorld after) = await Task.Run(() =>
        {
            // The template takes its world from the current one, so its World shows what the
            // worker saw during the call. The second value shows that the change ends when
            // RunAsCurrent returns.
            GameWorld seen = first.RunAsCurrent(() => SceneObject.CreateTemplate("made").World);
            return (seen, GameWorld.Current);
        });

        Assert.Same(first, inside);
        Assert.Same(other.World, after);
        Assert.Same(other.World, GameWorld.Current);
    }

    [Fact]
    public async Task A_template_asked_for_on_several_threads_at_once_is_read_once()
    {
        TemplateLibrary library = _assets.Resolvers.OfType<TemplateLibrary>().Single();
        GameWorld world = _host.World;

        SceneObject?[] got = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => world.RunAsCurrent(() => library.Get("Turret")))));

        // Eight simultaneous requests must share one instance. If each thread read the file for
        // itself, the references would differ.
        Assert.All(got, t => Assert.Same(got[0], t));
        Assert.True(got[0]!.IsTemplate);
        Assert.Same(got[0], library.Get("Turret"));
    }

    [Fact]
    public async Task Templates_read_ahead_side_by_side_are_the_ones_their_use_gets_and_a_loop_is_still_reported()
    {
        string Folder(string name) => Path.Combine(_root, "templates", name + ".json");
        // Ring places Loop and Loop places Ring. Two threads that each read one and waited for the
        // other would never finish, so the loop has to be noticed across threads.
        File.WriteAllText(Folder("Ring"), """{ "objects": [ { "name": "Ring", "children": [ { "template": "Loop" } ] } ] }""");
        File.WriteAllText(Folder("Loop"), """{ "objects": [ { "name": "Loop", "children": [ { "template": "Ring" } ] } ] }""");
        File.WriteAllText(Folder("Fort"), """{ "objects": [ { "name": "Fort", "children": [ { "template": "Turret" }, { "template": "Turret", "name": "Second" } ] } ] }""");
        File.WriteAllText(Folder("Bad"), """{ "objects": [ { "name": "Bad", "components": [ { "type": "Nope" } ] } ] }""");
        TemplateLibrary library = _assets.Resolvers.OfType<TemplateLibrary>().Single();

        // Every name at once on as many threads: the loop and the faulty file must not hold it up.
        await library.ReadAhead(new[] { "Ring", "Loop", "Fort", "Turret", "Bad", "Ring", "NoSuchTemplate" }, _host.World, threads: 6);

        SceneObject fort = library.Get("Fort")!;
        // A nested template placed without a name takes the template's own name; the other uses
        // the name given.
        Assert.Equal(new[] { "Turret", "Second" }, fort.Transform.Children.Select(c => c.Name));
        Assert.Same(library.Get("Turret"), library.Get("Turret"));
        Assert.Equal("gun", library.Get("Turret")!.GetComponent<FileProbe>()!.label);
        Assert.All(new[] { fort, library.Get("Turret")! }, t => Assert.Equal((true, _host.World), (t.IsTemplate, t.World)));
        var loop = Assert.Throws<SceneFileException>(() => library.Get("Ring"));
        Assert.Contains("places itself", loop.Message);
        var bad = Assert.Throws<SceneFileException>(() => library.Get("Bad"));
        Assert.Contains("unknown component type \"Nope\"", bad.Message);
        Assert.Empty(FileProbe.AwakeLog);
    }

    [Fact]
    public async Task Look_ups_wait_for_assets_registered_in_the_background_and_see_a_failure_of_it()
    {
        // Holds the registration open until Set is called, so the look-up certainly begins before
        // "Lamp" is available.
        using var gate = new ManualResetEventSlim();
        var registry = new AssetRegistry();
        var lamp = new Mesh("Lamp");
        registry.RegisterInBackground(r =>
        {
            gate.Wait();
            Assert.Null(r.Resolve<Mesh>("Lamp")); // a look-up of the registration itself does not wait for it
            r.Add("Lamp", lamp);
        });
        Task<Mesh?> look_up = Task.Run(() => registry.Resolve<Mesh>("Lamp"));
        // WhenAny returns whichever task ends first. Getting the 50 ms delay back shows that the
        // look-up was still waiting.
        Assert.NotSame(look_up, await Task.WhenAny(look_up, Task.Delay(50))); // held until the registration is done
        gate.Set();

        Assert.Same(lamp, await look_up);
        Assert.Same(lamp, registry.Resolve<Mesh>("Lamp"));

        registry.RegisterInBackground(_ => throw new InvalidOperationException("the drawing failed"));
        // "Lamp" is already registered, yet the look-up fails: a failed background registration is
        // reported by the next Resolve, with the original exception and not a wrapper around it.
        var e = Assert.Throws<InvalidOperationException>(() => registry.Resolve<Mesh>("Lamp"));
        Assert.Equal("the drawing failed", e.Message);
    }
}
