/*
 * Tests the life of singleton components in a headless world that is built for each test and
 * disposed after it. Reading instance creates the component when there is none, while IsAvailable
 * only asks, so the tests call IsAvailable first where absence matters. ProbeManager sits in a
 * namespace and counts its OnAwake calls; CoroutineManager, reached through Co.manager, shows the
 * name without a namespace.
 */
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Vetra.Tests
{
    /// <summary>A manager in the framework namespace, for the naming rule.</summary>
    public sealed class ProbeManager : SingletonComponent<ProbeManager>
    {
        /// <summary>
        /// Reads 1 on the surviving instance and 0 on a rejected duplicate, which is destroyed
        /// without its OnAwake being run.
        /// </summary>
        public int awakeCount;
        protected override void OnAwake() => awakeCount++;
    }
}

/// <summary>Creation, uniqueness and lifetime of the manager singletons.</summary>
public sealed class SingletonComponentTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the new-world test replaces it; Dispose then releases the host that is
    /// current.
    /// </summary>
    HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_instance_is_created_on_first_use_on_an_object_named_after_the_qualified_class()
    {
        Assert.False(Vetra.Tests.ProbeManager.IsAvailable());
        Assert.False(CoroutineManager.IsAvailable());

        Vetra.Tests.ProbeManager probe = Vetra.Tests.ProbeManager.instance;
        CoroutineManager manager = Co.manager;

        Assert.Equal("Vetra.Tests.ProbeManager", probe.SceneObject.Name);
        Assert.Equal("CoroutineManager", manager.SceneObject.Name);
        Assert.Same(probe, Vetra.Tests.ProbeManager.instance);
        Assert.True(Vetra.Tests.ProbeManager.IsAvailable());
        Assert.Equal(1, probe.awakeCount);
        Assert.Single(SceneObject.FindAll<Vetra.Tests.ProbeManager>());
    }

    [Fact]
    public void The_instance_is_added_to_an_existing_object_of_that_name()
    {
        // Must exist before the first use of Co.manager, since the object is looked up by name
        // when the instance is created.
        var placed = new SceneObject("CoroutineManager");

        Assert.Same(placed, Co.manager.SceneObject);
    }

    [Fact]
    public void A_second_component_destroys_itself_but_not_its_object()
    {
        Vetra.Tests.ProbeManager first = Vetra.Tests.ProbeManager.instance;
        var other = new SceneObject("other");

        var second = other.AddComponent<Vetra.Tests.ProbeManager>();

        Assert.True(second.IsDestroyed);
        Assert.Equal(0, second.awakeCount);
        Assert.True(other.IsAlive);
        Assert.Same(first, Vetra.Tests.ProbeManager.instance);
    }

    [Fact]
    public void A_destroyed_instance_is_unavailable_and_replaced_on_the_next_use()
    {
        Vetra.Tests.ProbeManager first = Vetra.Tests.ProbeManager.instance;
        SceneObject.Destroy(first.SceneObject);
        Assert.True(Vetra.Tests.ProbeManager.IsAvailable());  // destruction waits for the frame's end
        _host.Step();

        Assert.False(Vetra.Tests.ProbeManager.IsAvailable());
        Vetra.Tests.ProbeManager second = Vetra.Tests.ProbeManager.instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void A_new_world_retires_the_managers_of_the_old_one()
    {
        CoroutineManager old = Co.manager;
        _host.Dispose();
        _host = new HeadlessHost();

        // Nothing has used Co.manager in the new world yet, so a leftover from the old world would
        // show here as available.
        Assert.False(CoroutineManager.IsAvailable());
        Assert.NotSame(old, Co.manager);
        Assert.Same(_host.World, Co.manager.SceneObject.World);
    }

    sealed class ManagerScene : ISceneSource
    {
        public bool TryBuild(string name, Scene scene)
        {
            if (name != "managers") return false;
            new SceneObject("placed", scene).AddComponent<Vetra.Tests.ProbeManager>();
            return true;
        }
    }

    [Fact]
    public void A_manager_placed_in_a_scene_becomes_the_instance_when_the_scene_loads()
    {
        _host.World.SceneSources.Add(new ManagerScene());

        SceneManager.LoadScene("managers");

        // Asked before instance is read, because instance would create a manager on demand and
        // hide a scene that failed to register its own.
        Assert.True(Vetra.Tests.ProbeManager.IsAvailable());
        Assert.Equal("placed", Vetra.Tests.ProbeManager.instance.SceneObject.Name);
    }
}
