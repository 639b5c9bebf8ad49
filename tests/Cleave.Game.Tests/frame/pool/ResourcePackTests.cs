/*
 * Tests renting and returning pooled objects by name, using a pack built from a JSON scene in the
 * code. The constructor registers a template for each pool and two atlases, then builds the scene,
 * whose pack becomes ResourcePack.instance. Board is a shared instance already in the scene, Spark
 * makes instances on demand and queues the returned ones, and Listless has no list and rents
 * nothing. The last test covers ListStack, a separate pool of reusable lists with static counters.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;

namespace Cleave.Game.Tests.frame;

/// <summary>A pooled effect for the pool tests.</summary>
public sealed class PooledSpark : Behaviour
{
    /// <summary>
    /// Set on each template to the length of its name, so a clone of Spark must carry 5; this shows
    /// that clones take over the template's field values.
    /// </summary>
    public int power;
}

public sealed class ResourcePackTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ResourcePack _pack;

    // The pool set as a resource scene describes it: a shared instance placed in the scene, and a
    // multi-instance pool that starts empty.
    const string RESOURCE = """
    { "objects": [ { "name": "ResourcePack", "components": [ { "type": "ResourcePack", "fields": {
        "_sprite_atlass": [ { "asset": "Icons" }, { "asset": "Frames" } ],
        "_resource_table": [
        { "prefab": { "asset": "Board" }, "parent": { "ref": "ResourcePack/Menus" }, "list": [ { "ref": "ResourcePack/Menus/Board" } ] },
        { "prefab": { "asset": "Spark" }, "parent": { "ref": "ResourcePack/Effects" }, "is_enable_multi_instance": true },
        { "prefab": { "asset": "Listless" }, "list": null } ] } } ],
      "children": [
        { "name": "Menus", "children": [ { "template": "Board", "active": false } ] },
        { "name": "Effects" } ] } ] }
    """;

    /// <summary>
    /// Templates and atlases go into the registry before BuildScene, because the JSON refers to
    /// them by asset name. The host already exists here, since field initialisers run before this
    /// body.
    /// </summary>
    public ResourcePackTests()
    {
        AssetRegistry assets = AssetRegistry.Current;
        foreach (string name in new[] { "Board", "Spark", "Listless" })
        {
            SceneObject template = SceneObject.CreateTemplate(name);
            template.AddComponent<PooledSpark>().power = name.Length;
            assets.Add(name, template);
        }
        assets.Add("Icons", new SpriteAtlas("Icons"));
        assets.Add("Frames", new SpriteAtlas("Frames"));
        SceneFile.BuildScene(RESOURCE, "resource.json", _host.World.CreateScene("resource"), assets);
        _pack = ResourcePack.instance!;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_single_instance_pool_answers_its_shared_instance_every_time()
    {
        PooledSpark? first = _pack.Rent<PooledSpark>("Board");
        PooledSpark? second = _pack.Rent<PooledSpark>("Board");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("Board", first!.Name);
        Assert.False(first.SceneObject.ActiveSelf); // rented objects keep their state; the renter opens them
        Assert.Same(first.SceneObject, _pack.Rent<SceneObject>("Board"));

        first.SceneObject.SetActive(true);
        Assert.True(_pack.Return(first));
        Assert.False(first.SceneObject.ActiveSelf);
        // Return closes a shared instance but does not retire it: the pool goes on answering with
        // the same object.
        Assert.Same(first, _pack.Rent<PooledSpark>("Board"));
    }

    [Fact]
    public void A_multi_instance_pool_makes_new_instances_then_reuses_the_returned_first_returned_first()
    {
        Transform effects = _pack.Transform.Find("Effects")!;
        var made = new[] { _pack.Rent<PooledSpark>("Spark")!, _pack.Rent<PooledSpark>("Spark")!, _pack.Rent<PooledSpark>("Spark")! };
        Assert.Equal(3, made.Distinct().Count());
        Assert.All(made, s => Assert.Equal(("Spark(Clone)", effects), (s.Name, s.Transform.Parent!)));
        Assert.All(made, s => Assert.Equal(5, s.power));

        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(4, 0, 0);
        // Passing false keeps the local position, so the spark moves along to x = 4. Return then
        // has to put it back under Effects without losing that world position.
        made[1].Transform.SetParent(elsewhere.Transform, false);
        // Returned as 1, 0, 2 so that the order tells the policies apart: a queue gives back 1, 0,
        // 2, a stack would give 2, 0, 1, and order of creation 0, 1, 2.
        foreach (int i in new[] { 1, 0, 2 }) Assert.True(_pack.Return(made[i]));
        Assert.Same(effects, made[1].Transform.Parent);
        Assert.Equal(4f, made[1].Transform.Position.X, 4); // returned with its world placement kept
        Assert.All(made, s => Assert.False(s.SceneObject.ActiveSelf));

        var reused = new[] { _pack.Rent<PooledSpark>("Spark"), _pack.Rent<PooledSpark>("Spark"), _pack.Rent<PooledSpark>("Spark") };
        Assert.Equal(new[] { made[1], made[0], made[2] }, reused);
        Assert.NotSame(made[0], _pack.Rent<PooledSpark>("Spark")); // empty again: a fourth is made
    }

    [Fact]
    public void Returning_the_same_instance_twice_does_not_hand_it_out_twice()
    {
        PooledSpark spark = _pack.Rent<PooledSpark>("Spark")!;
        Assert.True(_pack.Return(spark));
        // The second return also answers true but must not queue the spark again, or both rents
        // below would get the same object.
        Assert.True(_pack.Return(spark));
        Assert.Same(spark, _pack.Rent<PooledSpark>("Spark"));
        Assert.NotSame(spark, _pack.Rent<PooledSpark>("Spark"));
    }

    [Fact]
    public void Names_without_a_pool_rent_nothing_and_return_false_leaving_the_object_alone()
    {
        Assert.Null(_pack.Rent<PooledSpark>("Canvas_Nothing"));
        Assert.Null(_pack.Rent<PooledSpark>("Listless")); // a pool without a list
        Assert.Null(_pack.Rent<Camera>("Board"));          // the object has no such component
        Assert.Null(_pack.FindPool("board"));              // names compare exactly

        // No pool is called Stray, so the object must be refused without being closed or moved to
        // another parent.
        var stray = new SceneObject("Stray(Clone)");
        Assert.False(_pack.Return(stray));
        Assert.True(stray.ActiveSelf);
        Assert.Null(stray.Transform.Parent);
        // Here the pool is found, but it has no list to take the object into, so the answer is
        // false as well.
        Assert.False(_pack.Return(SceneObject.Instantiate(_pack.FindPool("Listless")!.prefab!)));
    }

    /// <summary>
    /// Inside this class the nested name wins over an imported Camera, so the rent above asks for a
    /// component that Board does not carry.
    /// </summary>
    sealed class Camera : Component;

    [Fact]
    public void Atlases_are_found_by_name()
    {
        Assert.Equal("Frames", _pack.GetAtlas("Frames")!.Name);
        Assert.Null(_pack.GetAtlas("frames"));
        Assert.Null(_pack.GetAtlas(null));
    }

    [Fact]
    public void The_pack_is_known_only_while_its_scene_lives()
    {
        Assert.Same(_pack, ResourcePack.instance);
        // Takes effect at once, so no host step is needed before the check, unlike a plain
        // Destroy, which waits for the frame's end.
        SceneObject.DestroyImmediate(_pack.SceneObject);
        Assert.Null(ResourcePack.instance);
    }

    [Fact]
    public void List_stack_hands_back_the_released_list_empty()
    {
        List<Vector2> first = ListStack<Vector2>.Get();
        // The counters are static and may include lists from earlier use, so the checks compare
        // with this reading and not with fixed numbers.
        int created = ListStack<Vector2>.listCount;
        first.Add(Vector2.One);
        ListStack<Vector2>.Release(first);
        Assert.Equal(created - ListStack<Vector2>.inactiveListCount, ListStack<Vector2>.activeListCount);

        List<Vector2> again = ListStack<Vector2>.Get();
        Assert.Same(first, again);
        Assert.Empty(again);
        Assert.Equal(created, ListStack<Vector2>.listCount);
        // The list in again is still held, so this call has to create another, which raises the
        // total by one.
        Assert.NotSame(again, ListStack<Vector2>.Get());
        Assert.Equal(created + 1, ListStack<Vector2>.listCount);
    }
}
