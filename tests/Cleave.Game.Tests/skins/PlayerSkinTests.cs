/*
 * Checks that the equipped skins decide which model and weapon the player wears, and that both
 * come from pools and go back to them. Tests that need particular skins set up rows and equipped
 * ids first, then make a PlayerRig and call SetUp, which dresses the player. A later change in
 * Record is applied by calling SetUpCharacter or SetUpWeapon. Objects given back are inactive but
 * still exist, so tests hold on to the old references and look at ActiveSelf.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.stage;

namespace Cleave.Game.Tests.skins;

/// <summary>The player dressed in the equipped skins: renting by resource id, changing skins, tearing down.</summary>
public sealed class PlayerSkinTests : PlayerFixture
{
    [Fact]
    public void Changing_the_character_replaces_the_model_under_the_root_and_rearms_it()
    {
        // A row is skin id, type and resource id: character 10 uses resource 1, which is the model
        // named Skin01.
        Equip((10, eSkinType.Character, 1), (20, eSkinType.Weapon, 1));
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        SkinCharacterModel first = rig.player.charaModel!;
        ItemAttachment first_weapon = first.Attachment!.GetItem(eAttachmentType.RightHand)!;

        // The new ids 11 and 21 need rows of their own, since a skin without one falls back to
        // resource 1 and the change would not be seen.
        Equip((10, eSkinType.Character, 1), (11, eSkinType.Character, 2), (20, eSkinType.Weapon, 1), (21, eSkinType.Weapon, 2));
        Record.SetSkinId(eSkinType.Character, 11);
        Record.SetSkinId(eSkinType.Weapon, 21);
        // This one call must also rearm the player: the weapon hangs on the model's attachment, so
        // a new model starts from its own hand.
        rig.player.SetUpCharacter();

        SkinCharacterModel second = rig.player.charaModel!;
        Assert.Equal("Skin02(Clone)", second.Name);
        Assert.Same(rig.player.modelRoot, second.Transform.Parent);
        // A single child shows that the old model has left the root and does not remain beside the
        // new one.
        Assert.Single(rig.player.modelRoot!.Children);
        Assert.False(first.SceneObject.ActiveSelf);       // back in its pool
        Assert.False(first_weapon.SceneObject.ActiveSelf); // and its weapon in its own
        ItemAttachment weapon = second.Attachment!.GetItem(eAttachmentType.RightHand)!;
        Assert.Equal("SkinWeapon02(Clone)", weapon.Name);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), weapon.Transform.LocalPosition); // the XL placement
        Assert.Equal(60f, weapon.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Changing_only_the_weapon_swaps_it_in_the_hand()
    {
        Equip((20, eSkinType.Weapon, 1), (21, eSkinType.Weapon, 2));
        Record.SetSkinId(eSkinType.Weapon, 20);
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        ItemAttachment old = rig.player.charaModel!.Attachment!.GetItem(eAttachmentType.RightHand)!;

        Record.SetSkinId(eSkinType.Weapon, 21);
        rig.player.SetUpWeapon();

        ItemAttachment now = rig.player.charaModel.Attachment.GetItem(eAttachmentType.RightHand)!;
        Assert.Equal("SkinWeapon02(Clone)", now.Name);
        Assert.False(old.SceneObject.ActiveSelf);
        Assert.Equal("Skin01(Clone)", rig.player.charaModel.Name);
    }

    [Theory]
    [InlineData(true)]  // a row with a negative resource id
    [InlineData(false)] // no row for the equipped skin
    public void A_skin_without_a_usable_row_falls_back_to_resource_one(bool has_row)
    {
        // Row 30 exists but its resource id of -1 is unusable, while id 999 has no row; both paths
        // must end at Skin01.
        if (has_row) Equip((30, eSkinType.Character, -1));
        else Record.SetSkinId(eSkinType.Character, 999);
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();

        Assert.Equal("Skin01(Clone)", rig.player.charaModel!.Name);
    }

    [Fact]
    public void Tear_down_finishes_the_player_and_gives_back_trail_character_and_weapon()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        // The references are taken before the teardown because it sets the player's trail and
        // model fields to null.
        TrailRenderer trail = rig.player.trailRenderer!;
        SkinCharacterModel model = rig.player.charaModel!;
        ItemAttachment weapon = model.Attachment!.GetItem(eAttachmentType.RightHand)!;
        _host.RunFor(0.2f);

        Cleaner.instance.TearDown(rig.player);

        Assert.True(rig.player.IsClear);
        Assert.True(rig.player.move!.isClear);
        Assert.Null(rig.player.trailRenderer);
        Assert.Null(rig.player.charaModel);
        Assert.False(trail.SceneObject.ActiveSelf);
        Assert.False(model.SceneObject.ActiveSelf);
        Assert.False(weapon.SceneObject.ActiveSelf);
        Assert.Empty(rig.player.modelRoot!.Children);
        // Renting by name returns the very same instance, which proves the model went back to its
        // pool and was not merely switched off.
        Assert.Same(model, rig.pack.Rent<SkinCharacterModel>("Skin01"));
    }

    [Fact]
    public void The_next_stage_dresses_the_player_again_from_the_pools()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.SetUp();
        SkinCharacterModel model = rig.player.charaModel!;
        Cleaner.instance.TearDown(rig.player);

        // The same rig is set up again without a new Make, so SetUp has to undo what the teardown
        // left: the empty fields, the inactive objects and the clear state.
        rig.SetUp();

        Assert.Same(model, rig.player.charaModel); // the pooled model comes back
        Assert.True(model.SceneObject.ActiveSelf);
        Assert.Same(rig.player.modelRoot, model.Transform.Parent);
        ItemAttachment weapon = model.Attachment!.GetItem(eAttachmentType.RightHand)!;
        Assert.True(weapon.SceneObject.ActiveSelf);
        // Being active is not enough: the weapon must also hang from the hand of the model again.
        Assert.Equal("HandR", weapon.Transform.Parent!.Name);
        Assert.False(rig.player.IsClear);
        Assert.Equal(2, rig.gameOver.currentHp);
    }
}
