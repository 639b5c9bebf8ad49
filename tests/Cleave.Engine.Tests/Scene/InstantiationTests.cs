/*
 * Checks what SceneObject.Instantiate carries over to a copy. A template or live object is filled
 * with values, copied, and the copy compared with its source. Values set by an author are copied,
 * references to objects inside the copied tree are turned to their counterparts in the copy, and
 * plain assets stay shared. Holder has one member for each of these cases, so a change to the
 * copying rules shows up in its assertions.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Scene;

public class InstantiationTests
{
    /// <summary>
    /// The attribute makes this a value owned by its holder: the copy gets its own instance, and
    /// references inside it, such as Target, are remapped too.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public float Speed = 1f;
        public SceneObject? Target;
    }

    /// <summary>
    /// Has no Serializable attribute, so the copy keeps a reference to the same instance.
    /// </summary>
    sealed class Asset
    {
        public int Value;
    }

    sealed class Holder : Behaviour
    {
        public List<Transform> Points = new();
        public Holder[] Peers = Array.Empty<Holder>();
        public Settings Info = new();
        public Asset? Shared;
        /// <summary>
        /// Private but marked SerializeField, so it counts as authored state and is copied.
        /// </summary>
        [SerializeField] int _authored = 3;
        /// <summary>
        /// Private and unmarked, so a copy starts at 0. The public Runtime property doesn't change
        /// that, although the auto-property Power is copied.
        /// </summary>
        int _runtime;
        [NonSerialized] public int Transient;
        public int Authored { get => _authored; set => _authored = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }
        public float Power { get; set; } = 1f;
    }

    [Fact]
    public void Copies_authored_state_remaps_internal_references_and_shares_assets()
    {
        using var host = new HeadlessHost();
        SceneObject root = SceneObject.CreateTemplate("Gun");
        var muzzle = new SceneObject("Muzzle", null);
        // Passing false keeps the local values as they are instead of preserving the world pose.
        muzzle.Transform.SetParent(root.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        var h = root.AddComponent<Holder>();
        var h2 = muzzle.AddComponent<Holder>();
        var asset = new Asset { Value = 7 };
        h.Points.Add(muzzle.Transform);
        h.Peers = new[] { h2 };
        h.Info.Speed = 4f;
        h.Info.Target = muzzle;
        h.Shared = asset;
        h.Authored = 9;
        h.Runtime = 5;
        h.Transient = 6;
        h.Power = 2.5f;

        SceneObject copy = SceneObject.Instantiate(root);
        var c = copy.GetComponent<Holder>()!;
        Transform copiedMuzzle = copy.Transform.Find("Muzzle")!;

        // The list is a new one and its entry points at the copied Muzzle; an entry still naming
        // the template's child would tie the copy to its source.
        Assert.Same(copiedMuzzle, c.Points.Single());
        Assert.NotSame(h.Points, c.Points);
        Assert.Same(copiedMuzzle.SceneObject.GetComponent<Holder>(), c.Peers.Single());
        Assert.NotSame(h.Info, c.Info);
        Assert.Equal(4f, c.Info.Speed);
        Assert.Same(copiedMuzzle.SceneObject, c.Info.Target);
        Assert.Same(asset, c.Shared);
        Assert.Equal(9, c.Authored);
        Assert.Equal(0, c.Runtime);
        Assert.Equal(0, c.Transient);
        Assert.Equal(2.5f, c.Power);
        Assert.Equal(new Vector3(0, 0, 2), copiedMuzzle.LocalPosition);
    }

    [Fact]
    public void Inactive_children_stay_inactive_and_the_copy_is_placed_under_the_parent()
    {
        using var host = new HeadlessHost();
        SceneObject root = SceneObject.CreateTemplate("Menu");
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        var hidden = new SceneObject("Hidden", null);
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0, 10, 0);

        SceneObject copy = SceneObject.Instantiate(root, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The copy keeps the template's local position (1, 0, 0) under a parent at (0, 10, 0),
        // which gives (1, 10, 0) in the world.
        Assert.Equal(new Vector3(1, 10, 0), copy.Transform.Position);
        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        Assert.Same(GameWorld.Current.ActiveScene, copy.Scene);
        // Find passes over both the inactive copy and the child that belongs to the template.
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.NotNull(copy.GetComponentInChildren<Transform>(includeInactive: true));
    }

    [Fact]
    public void Copies_of_copies_name_each_generation()
    {
        using var host = new HeadlessHost();
        SceneObject first = SceneObject.Instantiate(SceneObject.CreateTemplate("Item"));
        // The source here is a live object and not a template. The suffix is added to whatever
        // name the source has, so it piles up.
        SceneObject second = SceneObject.Instantiate(first);
        Assert.Equal("Item(Clone)", first.Name);
        Assert.Equal("Item(Clone)(Clone)", second.Name);
    }
}
