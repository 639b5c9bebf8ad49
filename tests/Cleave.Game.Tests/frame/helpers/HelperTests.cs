/*
 * Checks the helpers on components, transforms, arrays and lists, along with HierarchyUtility. The
 * constructor builds a new object tree for each test, whose repeated names, inactive branch and
 * gap in the numbering each put a search to an edge case. The array and list tests leave the tree
 * alone. Several helpers are also called on null, which extension methods allow, and have to
 * answer without throwing.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;

/// <summary>The scene-object, hierarchy, array and list helpers.</summary>
public sealed class HelperTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _root;

    /// <summary>
    /// Has no behaviour of its own; it only gives the component searches something to find.
    /// </summary>
    sealed class Marker : Behaviour { }

    // root
    //   a            (Marker)
    //     b
    //       target   ("deeper": found first; a breadth-first search would find "sibling")
    //         target ("deepest": tested after its parent)
    //     target     ("sibling")
    //   hidden       (inactive)
    //     deep
    //   Item_0, Item_1, Item_3 (Marker each; Item_2 is missing)
    public HelperTests()
    {
        _root = new SceneObject("root");
        SceneObject a = Child(_root, "a");
        a.AddComponent<Marker>();
        Child(a, "b");
        SceneObject deeper = Child(a.Transform.Find("b")!.SceneObject, "target");
        // Three objects are named "target", so the tag is what tells which of them a search
        // returned.
        deeper.Tag = "deeper";
        Child(deeper, "target").Tag = "deepest";
        Child(a, "target").Tag = "sibling";
        SceneObject hidden = Child(_root, "hidden");
        Child(hidden, "deep");
        // Only the parent is switched off. "deep" keeps its own active flag, so a search for
        // active objects has to leave it out because of its parent.
        hidden.SetActive(false);
        foreach (int i in new[] { 0, 1, 3 }) Child(_root, "Item_" + i).AddComponent<Marker>();
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetActive_on_a_component_is_null_safe()
    {
        Marker marker = _root.Transform.Find("a")!.SceneObject.GetComponent<Marker>()!;
        // Called on a component, SetActive switches the object that owns it. The null call at the
        // end passes by not throwing.
        marker.SetActive(false);
        Assert.False(marker.SceneObject.ActiveSelf);
        ((Component?)null).SetActive(true);
    }

    /// <summary>
    /// "a/b" exists but has no Marker, while "missing/a" breaks off at its first step; both give
    /// null, so a caller cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData("a", true)]
    [InlineData("a/b", false)]
    [InlineData("Item_1", true)]
    [InlineData("missing/a", false)]
    public void GetChildComponent_follows_the_path(string path, bool has_marker)
    {
        Assert.Equal(has_marker, _root.Transform.GetChildComponent<Marker>(path) is not null);
        Assert.Null(((Component?)null).GetChildComponent<Marker>(path));
    }

    [Fact]
    public void GetChildComponents_collects_numbered_children_until_the_first_gap()
    {
        Marker[] items = _root.Transform.GetChildComponents<Marker>("Item_");

        // Item_3 exists but is left out, because the count stops at the missing Item_2.
        Assert.Equal(new[] { "Item_0", "Item_1" }, items.Select(m => m.Name));
        Assert.Empty(_root.Transform.GetChildComponents<Marker>("Nothing_"));
    }

    [Fact]
    public void GetChildComponents_stops_at_one_hundred()
    {
        // Rows 0 to 119 have no gap, so only the limit can end the collection. The row count must
        // stay above MAX_CHILD_COMPONENTS for this test to mean anything.
        for (int i = 0; i < 120; i++) Child(_root, "Row" + i).AddComponent<Marker>();

        Assert.Equal(SceneObjectExtension.MAX_CHILD_COMPONENTS, _root.Transform.GetChildComponents<Marker>("Row").Length);
    }

    /// <summary>
    /// "Untagged" is the tag of an object that was never given one, so it means "deep" was found,
    /// while null means nothing was. The "root" case shows that the object the search starts from
    /// is not itself a candidate.
    /// </summary>
    [Theory]
    [InlineData("target", false, "deeper")]
    [InlineData("deep", false, null)]
    [InlineData("deep", true, "Untagged")]
    [InlineData("root", true, null)]
    public void FindChildObject_searches_the_descendants_depth_first(string name, bool include_inactive, string? expected_tag)
    {
        Assert.Equal(expected_tag, _root.Transform.FindChildObject(name, include_inactive)?.Tag);
    }

    [Fact]
    public void FindChildRecursive_tests_each_child_before_its_descendants_and_sees_inactive_ones()
    {
        Assert.Equal("deeper", HierarchyUtility.FindChildRecursive(_root.Transform, "target")!.Tag);
        // This search has no switch for inactive objects, so it finds "deep" under the hidden
        // parent.
        Assert.NotNull(HierarchyUtility.FindChildRecursive(_root.Transform, "deep"));
        Assert.Null(HierarchyUtility.FindChildRecursive(_root.Transform, "root"));
    }

    [Fact]
    public void Layers_are_set_on_the_object_and_every_descendant()
    {
        _root.Transform.SetLayerchildren(22);
        // Inactive objects are included so that "hidden" and "deep" are checked as well.
        Assert.All(_root.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(22, t.SceneObject.Layer));

        HierarchyUtility.SetLayerRecursive(_root.Transform.Find("hidden"), 5);
        Assert.Equal(5, _root.Transform.Find("hidden/deep")!.SceneObject.Layer);
        // The change goes down from "hidden" only and leaves its parent as it was.
        Assert.Equal(22, _root.Layer);
    }

    [Fact]
    public void ResetLocalPlacement_clears_position_rotation_and_scale()
    {
        Transform a = _root.Transform.Find("a")!;
        // All three are moved off their defaults, so each check below depends on the reset.
        a.LocalPosition = new Vector3(1, 2, 3);
        a.LocalEulerAngles = new Vector3(10, 20, 30);
        a.LocalScale = new Vector3(2, 2, 2);

        a.ResetLocalPlacement();

        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.Equal(Quaternion.Identity, a.LocalRotation);
        Assert.Equal(Vector3.One, a.LocalScale);
    }

    /// <summary>
    /// Valid indexes run from 0 to length - 1: with three items, -1 and 3 both answer null.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "x")]
    [InlineData(2, "z")]
    [InlineData(3, null)]
    public void At_answers_nothing_outside_the_bounds(int index, string? expected)
    {
        string[] array = { "x", "y", "z" };
        Assert.Equal(expected, array.At(index));
        Assert.Equal(expected, array.ToList().At(index));
        Assert.Null(((string[]?)null).At(0));
        Assert.Null(((List<string>?)null).At(0));
    }

    [Fact]
    public void Array_helpers()
    {
        int[] array = { 3, 1, 2 };
        Assert.False(array.IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.Equal(3, array.Top());
        Assert.Equal(2, array.Last());
        // An empty int array answers the default 0, which looks the same as a stored 0.
        Assert.Equal(0, Array.Empty<int>().Last());
        // On an array, RemoveLast returns a shorter copy and leaves the source whole; on a list,
        // as tested below, it returns the removed item and shortens the list itself.
        Assert.Equal(new[] { 3, 1 }, array.RemoveLast());
        Assert.True(array.Contains(1));
        Assert.True(array.Contains(v => v > 2));
        Assert.Equal(2, array.Find(v => v % 2 == 0));
        Assert.Equal(new[] { 2, 1, 3 }, array.Reverse());
        Assert.Equal(new[] { 3, 1, 2 }, array);  // reversing makes a copy
        Assert.Equal(new[] { 1, 2, 3 }, array.Sort());
        // The swapped operands turn the order round, giving a descending sort.
        Assert.Equal(new[] { 3, 2, 1 }, array.Sort((x, y) => y.CompareTo(x)));
    }

    [Fact]
    public void List_helpers()
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("a", list.Top());
        Assert.Equal("c", list.Last());
        Assert.Equal("c", list.RemoveLast());
        Assert.Equal(new[] { "a", "b" }, list);
        Assert.Null(new List<string>().RemoveLast());
        Assert.True(list.Contains(s => s == "b"));
        List<string> copy = list.ToList();
        copy.Add("d");
        // Adding to the copy must leave the source at its two items.
        Assert.Equal(2, list.Count);
        Assert.True(((List<string>?)null).IsNullOrEmpty());
    }

    [Fact]
    public void Shuffle_is_a_permutation_drawn_from_the_game_random_source()
    {
        int[] Shuffled(int seed)
        {
            // Seeding on each call makes the result depend on the seed alone, so two calls can be
            // compared.
            GameRandom.Seed(seed);
            return Enumerable.Range(0, 20).ToArray().Shuffle()!;
        }

        int[] first = Shuffled(7);
        // Sorted again, the result is 0 to 19, so no value was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
        Assert.Equal(first, Shuffled(7));
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        GameRandom.Seed(7);
        // The list version must use the random source just as the array version does, giving the
        // same order for the same seed.
        Assert.Equal(first, Enumerable.Range(0, 20).ToList().Shuffle()!);
    }
}
