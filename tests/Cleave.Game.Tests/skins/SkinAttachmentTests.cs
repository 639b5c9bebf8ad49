/*
 * Exercises wearing and removing items on a character model, with models and items rented from one
 * resource pack that the constructor fills. A test rents a model and its items, runs the attach
 * routine and then checks the item's parent, its local placement and what the model reports as
 * worn. A normal attach is complete as soon as Co.Run returns, while a glide needs the host to run
 * on. Items that are replaced or torn down with their model must come back to the pack, inactive
 * and parented to it.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Game.Tests.stage;

namespace Cleave.Game.Tests.skins;

/// <summary>Mount points and wearable items: attaching, replacing, sizes, gliding, taking off, and the player's skin changes.</summary>
public sealed class SkinAttachmentTests : PlayerFixture
{
    readonly ResourcePack _pack;

    public SkinAttachmentTests()
    {
        _pack = new SceneObject("ResourcePack").AddComponent<ResourcePack>();
        // The names given to the templates are the keys the tests rent by, so a renamed template
        // must be renamed in the Rent calls as well.
        _pack.AddPool(PlayerRig.Pool(PlayerRig.CharacterTemplate("Model", eAttachmentSize.M)));
        _pack.AddPool(PlayerRig.Pool(PlayerRig.ItemTemplate("Hat01", eAttachmentType.Hat, new Vector3(10f, 20f, 30f), false)));
        _pack.AddPool(PlayerRig.Pool(PlayerRig.ItemTemplate("Hat02", eAttachmentType.Hat, new Vector3(0f, 45f, 0f), false)));
        _pack.AddPool(PlayerRig.Pool(PlayerRig.ItemTemplate("Sword", eAttachmentType.RightHand, Vector3.Zero, true)));
    }

    /// <summary>
    /// The size is set on the rented model before anything is attached, since the attach picks the
    /// item's placement by it.
    /// </summary>
    SkinAttachment Model(eAttachmentSize size = eAttachmentSize.M)
    {
        SkinAttachment model = _pack.Rent<SkinAttachment>("Model")!;
        model.SetActive(true);
        model.attachmentSize = size;
        return model;
    }

    ItemAttachment Item(string name)
    {
        ItemAttachment item = _pack.Rent<ItemAttachment>(name)!;
        item.SetActive(true);
        return item;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. Angles are
    /// checked with the looser 1e-3.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(eAttachmentSize.XS)]
    [InlineData(eAttachmentSize.S)]
    [InlineData(eAttachmentSize.M)]
    [InlineData(eAttachmentSize.L)]
    [InlineData(eAttachmentSize.XL)]
    public void An_item_snaps_onto_its_bone_at_the_placement_of_the_models_size(eAttachmentSize size)
    {
        SkinAttachment model = Model(size);
        ItemAttachment hat = Item("Hat01");

        // The host is not stepped before the checks, so a normal attach has to finish within this
        // first run of the routine.
        Co.Run(model.Attach(hat, SkinAttachment.eAttachMethod.Normal));

        Assert.Equal("Head", hat.Transform.Parent!.Name);
        AssertNear(hat.info.localPositions[(int)size], hat.Transform.LocalPosition);
        AssertNear(new Vector3(10f, 20f, 30f), hat.Transform.LocalEulerAngles, 1e-3f); // the same for every size
        Assert.Same(hat, model.GetItem(eAttachmentType.Hat));
    }

    [Fact]
    public void A_second_item_of_the_same_kind_replaces_the_first_which_goes_back_to_its_pool()
    {
        SkinAttachment model = Model();
        ItemAttachment first = Item("Hat01");
        // The sword is worn alongside the hat to show that a replacement touches just the mount
        // point of its own kind.
        ItemAttachment sword = Item("Sword");
        Co.Run(model.Attach(first, SkinAttachment.eAttachMethod.Normal));
        Co.Run(model.Attach(sword, SkinAttachment.eAttachMethod.Normal));

        ItemAttachment second = Item("Hat02");
        Co.Run(model.Attach(second, SkinAttachment.eAttachMethod.Normal));

        Assert.Same(second, model.GetItem(eAttachmentType.Hat));
        Assert.Same(sword, model.GetItem(eAttachmentType.RightHand)); // other mount points keep theirs
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(_pack.Transform, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        // Getting the very same object back shows that the hat is free in its pool again, not
        // merely hidden.
        Assert.Same(first, _pack.Rent<ItemAttachment>("Hat01")); // rented again next time
    }

    [Fact]
    public void Wearing_the_same_item_again_keeps_it_on()
    {
        SkinAttachment model = Model();
        ItemAttachment hat = Item("Hat01");
        Co.Run(model.Attach(hat, SkinAttachment.eAttachMethod.Normal));
        // A plain replace would send the worn item to the pool and then mount it, leaving it
        // inactive. The same item must therefore be kept, and counted once.
        Co.Run(model.Attach(hat, SkinAttachment.eAttachMethod.Normal));

        Assert.True(hat.SceneObject.ActiveSelf);
        Assert.Equal("Head", hat.Transform.Parent!.Name);
        Assert.Equal(1, model.Count);
    }

    [Fact]
    public void A_glide_starts_where_the_item_was_and_lands_on_its_placement_after_three_tenths_of_a_second()
    {
        SkinAttachment model = Model(eAttachmentSize.L);
        ItemAttachment hat = Item("Hat02");
        // The hat starts five units above the model, well away from its placement, so that the
        // movement can be measured.
        hat.Transform.Position = model.Transform.Position + new Vector3(0f, 5f, 0f);
        Vector3 start_world = hat.Transform.Position;

        IEnumeratorHandle glide = new(Co.Run(model.Attach(hat, SkinAttachment.eAttachMethod.Lerp)));
        // The item is parented to the bone at once but must not jump, so its local position has to
        // be worked out from its former world position.
        AssertNear(start_world, hat.Transform.Position); // the first frame shows the start
        Assert.Equal("Head", hat.Transform.Parent!.Name);

        _host.RunFor(0.15f);
        Vector3 mid = hat.Transform.LocalPosition;
        // Half-way through, the height must lie strictly between the start, converted to the
        // bone's space, and the placement. A jump to either end fails.
        Assert.True(mid.Y < hat.Transform.Parent.InverseTransformPoint(start_world).Y && mid.Y > hat.info.localPositions[3].Y);
        Assert.True(glide.IsRunning);

        // 0.15 s and 0.2 s make 0.35 s, just past the 0.3 s the glide takes.
        _host.RunFor(0.2f);
        Assert.False(glide.IsRunning);
        AssertNear(hat.info.localPositions[(int)eAttachmentSize.L], hat.Transform.LocalPosition);
        AssertNear(new Vector3(0f, 45f, 0f), hat.Transform.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void Items_taken_off_without_the_pool_keep_their_local_values_as_world_values()
    {
        SkinAttachment model = Model();
        // Moving the model to x = 5 separates local from world values. A hat that kept its world
        // place would be about 5 units from where the check below expects it.
        model.Transform.Position = new Vector3(5f, 0f, 0f);
        ItemAttachment hat = Item("Hat01");
        ItemAttachment sword = Item("Sword");
        Co.Run(model.Attach(hat, SkinAttachment.eAttachMethod.Normal));
        Co.Run(model.Attach(sword, SkinAttachment.eAttachMethod.Normal));
        // Read while the hat is still on its bone, because after the detach there is no parent and
        // the local position means something else.
        Vector3 local = hat.Transform.LocalPosition;

        model.Detach(eAttachmentType.Hat, is_resource_pack: false);
        model.Detach(eAttachmentType.Hat, is_resource_pack: false); // nothing worn there any more: nothing happens

        Assert.Null(hat.Transform.Parent);
        AssertNear(local, hat.Transform.Position);
        Assert.True(hat.SceneObject.ActiveSelf);

        // The two ways differ in what they leave behind: the single detach left the hat active,
        // while this one deactivates the sword.
        model.AllDetach(is_resource_pack: false);
        Assert.Null(sword.Transform.Parent);
        Assert.False(sword.SceneObject.ActiveSelf);
        Assert.Equal(0, model.Count);
    }

    [Fact]
    public void The_mount_point_is_the_first_bone_of_its_name_depth_first()
    {
        SkinAttachment model = Model();
        // Body/HandR exists from the template; a later sibling of Body is also named HandR.
        var later = new SceneObject("HandR");
        later.Transform.SetParent(model.Transform, false);
        ItemAttachment sword = Item("Sword");

        Co.Run(model.Attach(sword, SkinAttachment.eAttachMethod.Normal));

        // Both candidates are named HandR, so the check looks one level higher: under Body is the
        // right one, and directly under the model is the later one.
        Assert.Equal("Body", sword.Transform.Parent!.Parent!.Name);
    }

    [Fact]
    public void An_item_for_a_bone_the_model_lacks_is_worn_on_the_model_itself()
    {
        SkinAttachment model = Model();
        model.Transform.Position = new Vector3(3f, 0f, 0f);
        ItemAttachment hat = Item("Hat01");
        // The kind is changed on the rented hat itself, so no further template is needed.
        hat.AttachmentType = eAttachmentType.Eye; // the model has no "Eye" bone

        Co.Run(model.Attach(hat, SkinAttachment.eAttachMethod.Normal));

        Assert.Same(model.Transform, hat.Transform.Parent);
        // The plain sum of the two positions holds only while the model is neither turned nor
        // scaled. This test just moves it.
        AssertNear(model.Transform.Position + hat.info.localPositions[(int)eAttachmentSize.M], hat.Transform.Position);
    }

    [Fact]
    public void A_character_torn_down_is_unparented_reset_and_gives_its_items_back()
    {
        SkinCharacterModel model = _pack.Rent<SkinCharacterModel>("Model")!;
        model.SetActive(true);
        var root = new SceneObject("ModelRoot");
        model.Transform.SetParent(root.Transform, false);
        // A position other than zero, so that the reset in the teardown can be seen.
        model.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        ItemAttachment sword = Item("Sword");
        Co.Run(model.Attachment!.Attach(sword, SkinAttachment.eAttachMethod.Normal));

        model.TearDown();

        Assert.Null(model.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(0, model.Attachment.Count);
        Assert.False(sword.SceneObject.ActiveSelf);
        Assert.Same(_pack.Transform, sword.Transform.Parent);
    }

    /// <summary>
    /// Holds the routine that Co.Run returned and asks Co again on each read, so the same handle
    /// can be true during the glide and false after it.
    /// </summary>
    sealed class IEnumeratorHandle(System.Collections.IEnumerator? routine)
    {
        public bool IsRunning => Co.IsRun(routine);
    }
}
