using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>The player's hit points in the display's top band: a heart per hit point, a warning on the last one.</summary>
public sealed class HitPointsTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose()
    {
        _game.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
    }

    Item_HitPoints Shown => _game.Menu<Menu_InGame>(Menu_InGame.MENU_NAME).hitPoints ?? throw new InvalidOperationException("the display has no hit points");

    static int FullHearts(Item_HitPoints hp) =>
        hp.hearts.Count(h => h.ActiveInHierarchy && h.Transform.Find("Full")!.SceneObject.ActiveSelf);

    [Theory]
    [InlineData(2, 2, 2, false)]
    [InlineData(1, 2, 1, true)]
    [InlineData(0, 2, 0, false)]
    [InlineData(1, 1, 1, false)] // a stage begun with one hit point has nothing to warn of
    [InlineData(2, 3, 2, false)]
    public void Each_remaining_hit_point_is_a_full_heart_and_the_last_of_several_warns(int hp, int max, int full, bool warns)
    {
        Item_HitPoints shown = Shown;
        shown.SceneObject.SetActive(true);
        shown.SetHitPoints(hp, max);
        Assert.Equal(max, shown.hearts.Count(h => h.ActiveSelf));
        Assert.Equal(full, shown.hearts.Count(h => h.ActiveSelf && h.Transform.Find("Full")!.SceneObject.ActiveSelf));
        Assert.Equal(warns, shown.isWarning);
        Assert.Equal(warns, shown.warning!.ActiveSelf);
    }

    [Fact]
    public void A_stage_shows_the_hit_points_from_its_start_and_warns_after_the_first_hit()
    {
        Menu_Title title = _game.Menu<Menu_Title>(Menu_Title.MENU_NAME);
        Assert.True(_game.Host.RunUntil(() => title.isOpenWithoutClosing && !title.IsBlockInput() && !FadeManager.instance.IsFade(), 900));
        Button start = AutoPlayer.FindButton(title, AutoPlayer.START_METHOD)!;
        _game.Host.Tap(RectTransformUtility.ScreenPointOf(start.SceneObject.GetComponent<RectTransform>()!));
        Menu_InGame in_game = _game.Menu<Menu_InGame>(Menu_InGame.MENU_NAME);
        Assert.True(_game.Host.RunUntil(() => in_game.IsPlaying && Shown.SceneObject.ActiveInHierarchy, 600), "the display never showed the stage");
        int max = GameConstant.settings.MaxPlayerHP;
        Assert.Equal((max, max), (Shown.current, Shown.max));
        Assert.Equal(max, FullHearts(Shown));
        Assert.False(Shown.isWarning);

        // Left alone, the first bullet hits.
        Assert.True(_game.Host.RunUntil(() => in_game.stage?.player?.gameOver?.currentHp == max - 1, 240 * 60), "the player was never hit");
        Assert.Equal(max - 1, Shown.current);
        Assert.Equal(max - 1, FullHearts(Shown));
        Assert.Equal(max - 1 == 1, Shown.isWarning);
        Assert.Equal(max - 1 == 1, Shown.warning!.ActiveInHierarchy);
        // The marker over the spot the bullet struck goes with its flash; the warning stays.
        SceneObject marker = in_game.damageUI!.hitImages[0];
        Assert.True(marker.ActiveSelf);
        _game.Host.RunFor(1.5f);
        Assert.False(marker.ActiveSelf, "the hit marker stayed after its flash");
        // The screen is clear again: no part of the overlay stays tinted over the rest of the stage.
        foreach (Image tint in in_game.damageUI.GetComponentsInChildren<Image>())
            Assert.True(tint.Color.A == 0 || !tint.SceneObject.ActiveInHierarchy, $"{tint.SceneObject.Name} still tints the screen (alpha {tint.Color.A})");
        Assert.Equal(max - 1 == 1, Shown.isWarning);
    }
}
