/*
 * Drives the gallery through the real menus: Open waits for the title and presses its gallery
 * button, and Turn presses a page button and waits for the carousel to settle. Three chests rotate
 * through the previous, current and next slots and are refilled with skin ids as they move; an id
 * of -1 marks an empty one. The previous slot holds the skin that follows in the table, and the
 * next slot the one before it. Checks read the controller, its model and its panel, and the
 * purchase test also reads the save record.
 */
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.gallery;

/// <summary>
/// The gallery of the whole game, headless: opened from the title's gallery button, its carousel
/// turned through the skin table and its chests opened, on a fresh record.
/// </summary>
public sealed class GalleryTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    Menu_Title Title => _game.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
    GalleryController Gallery => _game.Menu<GalleryController>(ObjectNames.GALLERY_MENU);
    Gallery_Model Model => Gallery.galleryModel!;
    Menu_Gallery Panel => Gallery.menuGallery!;

    /// <summary>
    /// A press is sent only when the menu is open, unblocked and not covered by a fade, so tests
    /// poll this instead of waiting a fixed time.
    /// </summary>
    bool TitleTakesInput() => Title.isOpenWithoutClosing && !Title.IsBlockInput() && !FadeManager.instance.IsFade();
    bool GalleryTakesInput() => Gallery.isOpenWithoutClosing && !Gallery.IsBlockInput();

    /// <summary>
    /// Ids come from the master table in table order, so the carousel tests follow changes to that
    /// data.
    /// </summary>
    static int[] TableIds() => MasterDataManager.instance.Get<MasterData_Skin>()!.skin.Select(s => s.id).ToArray();

    void Open()
    {
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 900));
        _game.Press(Title, "Side/GalleryButton");
        Assert.True(_game.Host.RunUntil(GalleryTakesInput, 300), "the gallery never took input");
    }

    /// <summary>
    /// Returns only after the gallery takes input again, so turns can be chained and slots read
    /// right after the call.
    /// </summary>
    void Turn(bool next)
    {
        _game.Press(Panel, next ? "Pages/Next" : "Pages/Prev");
        Assert.True(_game.Host.RunUntil(GalleryTakesInput, 120), "the turn never ended");
    }

    /// <summary>
    /// A missing transform counts as hidden, so a check for false passes for an absent button as
    /// well as an inactive one.
    /// </summary>
    static bool Shown(Transform? t) => t is not null && t.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_carousel_turns_through_every_skin_and_its_page_buttons_hide_at_the_ends()
    {
        Open();
        int[] ids = TableIds();
        Assert.Equal(ids, Model.skinIds);
        Assert.True(Model.currentChestRoot!.SceneObject.ActiveInHierarchy);
        Assert.Equal(ids[0], Model.currentChest!.skinId);
        Assert.Equal(ids[1], Model.prevChest!.skinId);     // the chest a turn forward brings to the front
        Assert.Equal(-1, Model.nextChest!.skinId);         // nothing before the first skin
        Assert.False(Model.nextChest.SceneObject.ActiveSelf);
        Assert.False(Shown(Panel.prevButton));
        Assert.True(Shown(Panel.nextButton));

        // Opening already shows index 0, so the turns start at 1. The next button must vanish
        // exactly when i reaches the last index.
        for (int i = 1; i < ids.Length; i++)
        {
            Turn(next: true);
            Assert.Equal(ids[i], Gallery.currentSkinId);
            Assert.Equal(i, Gallery.currentPage);
            Assert.True(Shown(Panel.prevButton));
            Assert.Equal(i < ids.Length - 1, Shown(Panel.nextButton));
        }
        Assert.Equal(-1, Model.prevChest.skinId);  // nothing after the last skin
        // The button is hidden here, so the routine is stepped by hand to reach the end check
        // behind it.
        Gallery.OnNextPage().MoveNext();            // past the end: nothing moves
        Assert.Equal(ids[^1], Gallery.currentSkinId);

        // Starting at Length - 2 gives Length - 1 backward turns, the same number as the forward
        // ones.
        for (int i = ids.Length - 2; i >= 0; i--) Turn(next: false);
        Assert.Equal(ids[0], Gallery.currentSkinId);
        Assert.False(Shown(Panel.prevButton));
        Assert.True(Shown(Panel.nextButton));
    }

    [Fact]
    public void A_turn_moves_each_chest_to_the_slot_the_turn_brings_it_to()
    {
        Open();
        // The chests are captured before the turn because the model's slot properties point to
        // other chests afterwards.
        GalleryChest prev = Model.prevChest!, current = Model.currentChest!, next = Model.nextChest!;

        Turn(next: true);
        Assert.Same(prev, Model.currentChest);   // the previous slot's chest comes to the front
        Assert.Same(current, Model.nextChest);
        Assert.Same(next, Model.prevChest);
        Assert.Same(Model.currentChestRoot, Model.currentChest!.Transform.Parent);
        Assert.Same(Model.prevChestRoot, Model.prevChest!.Transform.Parent);
        Assert.Same(Model.nextChestRoot, Model.nextChest!.Transform.Parent);
        // Each chest must sit exactly on its new slot root, with no offset left over from the
        // turning motion.
        foreach (GalleryChest chest in new[] { Model.prevChest, Model.currentChest, Model.nextChest })
            Assert.Equal(System.Numerics.Vector3.Zero, chest.Transform.LocalPosition);
        int[] ids = TableIds();
        // The chest that was empty in the next slot wraps round to the previous one and is filled
        // with ids[2], while the front shows ids[1] and ids[0] moves behind it.
        Assert.Equal(new[] { ids[2], ids[1], ids[0] }, new[] { Model.prevChest.skinId, Model.currentChest.skinId, Model.nextChest.skinId });

        Turn(next: false);
        Assert.Same(current, Model.currentChest);  // and back
        Assert.Same(prev, Model.prevChest);
        Assert.Same(next, Model.nextChest);
        // Turning back empties the wrapped chest again, since no skin comes before ids[0].
        Assert.Equal(new[] { ids[1], ids[0], -1 }, new[] { Model.prevChest!.skinId, Model.currentChest!.skinId, Model.nextChest!.skinId });
    }

    [Fact]
    public void Opening_a_chest_shows_its_skin_turning_with_the_buttons_that_can_act_and_a_second_tap_closes_it()
    {
        // The skin costs 500, so 600 covers the purchase and leaves the 100 checked below.
        _game.Save.coinNum = 600;
        Open();
        Turn(next: true);  // the second slash effect: locked, sold for coins
        int id = Gallery.currentSkinId;
        _game.Press(Gallery, "ChestTap");
        // Long enough for the lid to finish opening, which the exact value of 1 below depends on.
        _game.Host.RunFor(0.6f);
        GalleryChest chest = Model.currentChest!;
        Assert.Equal(id, Gallery.focusedSkinId);
        Assert.True(chest.isFocused);
        Assert.Equal(1f, chest.openAmount);
        Assert.True(chest.isSilhouette);
        Assert.True(chest.model!.ActiveInHierarchy);
        Assert.All(chest.model.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(GalleryShowcase.SILHOUETTE_MATERIAL, r.SharedMaterial!.Name));
        // The rotation is read from the model's parent and compared with a second reading half a
        // second later.
        System.Numerics.Quaternion turned = chest.model.Transform.Parent!.Rotation;
        _game.Host.RunFor(0.5f);
        Assert.NotEqual(turned, chest.model.Transform.Parent!.Rotation);  // it turns slowly
        Assert.False(Shown(Panel.returnButtonRoot));
        Assert.False(Shown(Panel.pageButtonRoot));
        Assert.True(Shown(Panel.MainButton(Menu_Gallery.eGalleryButton.UnlockCoin)));
        Assert.True(Shown(Panel.MainButton(Menu_Gallery.eGalleryButton.UnlockAds)));
        // The video button is shown but cannot be pressed: visibility and interactability are
        // separate checks.
        Assert.False(Panel.MainButton(Menu_Gallery.eGalleryButton.UnlockAds)!.SceneObject.GetComponent<Button>()!.Interactable);  // no video on the desktop
        Assert.False(Shown(Panel.MainButton(Menu_Gallery.eGalleryButton.Upgrade)));
        Assert.False(Shown(Panel.MainButton(Menu_Gallery.eGalleryButton.Gold)));
        Assert.False(Shown(Panel.MainButton(Menu_Gallery.eGalleryButton.Regular)));
        Assert.Equal(MessegeManagerUtility.ToMessage(SkinCatalog.NameMessageId(id)), Gallery.nameText!.Value);
        Assert.Equal(MessegeManagerUtility.ToMessage(SkinCatalog.SOURCE_SHOP), Gallery.sourceText!.Value);

        // The coins buy that very skin: owned, new, no longer a silhouette.
        _game.Press(Panel, "Main/UnlockCoin");
        _game.Host.Step(3);
        Assert.Equal(100, _game.Save.coinNum);
        Assert.True(_game.Save.FindSkin(id).isOpen);
        Assert.True(_game.Save.FindSkin(id).isNew);
        // The chest is read from the model again after the purchase, and it must still be open and
        // focused although its look has changed.
        Assert.False(Model.currentChest!.isSilhouette);
        Assert.True(Model.currentChest.isFocused);
        Assert.False(Shown(Panel.MainButton(Menu_Gallery.eGalleryButton.UnlockCoin)));

        // The same tap target closes a focused chest, which clears the focus id to -1 and brings
        // back the return and page buttons.
        _game.Press(Gallery, "ChestTap");
        _game.Host.RunFor(0.6f);
        Assert.Equal(-1, Gallery.focusedSkinId);
        Assert.Equal(0f, Model.currentChest.openAmount);
        Assert.False(Shown(Panel.mainButtonRoot));
        Assert.True(Shown(Panel.returnButtonRoot));
        Assert.True(Shown(Panel.pageButtonRoot));
    }

    /// <summary>
    /// Skin 2 costs 500, so 499 and 500 test both sides of the limit: the exact price is enough.
    /// The rows with 999,999 coins show that prizes stay without buttons however rich the player
    /// is.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]      // owned: nothing to unlock
    [InlineData(2, 499, false, true)]     // locked slash effect, too few coins: only the video
    [InlineData(2, 500, true, true)]
    [InlineData(12, 999_999, false, false)] // a chest-room prize: neither
    [InlineData(18, 999_999, false, false)] // a fill-box prize
    [InlineData(22, 2000, true, true)]    // a character sold in the shop
    public void The_unlock_buttons_show_only_where_they_can_act(int skin_id, int coins, bool coin_button, bool video_button)
    {
        Open();
        // The coins are set after the gallery has opened, so CanAct has to use the current balance
        // and not one read on opening.
        _game.Save.coinNum = coins;
        Assert.Equal(coin_button, GalleryController.CanAct(Menu_Gallery.eGalleryButton.UnlockCoin, skin_id));
        Assert.Equal(video_button, GalleryController.CanAct(Menu_Gallery.eGalleryButton.UnlockAds, skin_id));
        Assert.False(GalleryController.CanAct(Menu_Gallery.eGalleryButton.Upgrade, skin_id));
    }

    [Fact]
    public void Escape_leaves_the_gallery_for_the_title()
    {
        Open();
        _game.Host.TapKey(Cleave.Engine.Key.Escape);
        // Waiting for the title to take input, not just for the gallery to close, proves that the
        // player lands in a usable menu.
        Assert.True(_game.Host.RunUntil(() => !Gallery.isOpen && TitleTakesInput(), 300), "Escape did not leave the gallery");
    }

    [Fact]
    public void The_back_button_closes_the_gallery_and_hides_its_stage()
    {
        Open();
        // Checked first so that the inactive stage at the end is known to result from closing.
        Assert.True(Model.SceneObject.ActiveInHierarchy);
        _game.Press(Panel, "Return/BackButton");
        Assert.True(_game.Host.RunUntil(() => !Gallery.isOpen && TitleTakesInput(), 300));
        Assert.False(Model.SceneObject.ActiveInHierarchy);
    }
}
