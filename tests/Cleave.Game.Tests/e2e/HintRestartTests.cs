using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.e2e;

/// <summary>
/// The first hint of a new player, in the whole game started headless as the executable starts it:
/// from a fresh save the first bullet freezes the stage with its hint, a cut resumes it, and after
/// a restart on the same data folder the hint never shows again.
/// </summary>
public sealed class HintRestartTests : IDisposable
{
    const int START_UP_FRAMES = 900;
    const int REACH_FRAMES = 60 * 60;

    readonly WholeGame _game = new(seed: 5);

    public void Dispose() => _game.Dispose();

    static T Menu<T>(string name) where T : class => ResourcePack.instance!.Rent<T>(name)!;

    void LaunchAndStart()
    {
        _game.Launch(autoplay: false);
        Assert.True(_game.RunUntil(WholeGame.TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
        Button start = AutoPlayer.FindButton(Menu<Menu_Title>(Menu_Title.MENU_NAME), AutoPlayer.START_METHOD)!;
        _game.Host.Tap(RectTransformUtility.ScreenPointOf(start.SceneObject.GetComponent<RectTransform>()!));
    }

    static BulletBase? Incoming() =>
        SceneObject.FindAll<BulletBase>().FirstOrDefault(b => b is not BulletGroup && b.IsActiveAndEnabled && !b.IsDefeated);

    void Cut(BulletBase bullet)
    {
        Vector3 p = Camera.Main!.WorldToScreenPoint(bullet.Transform.Position);
        _game.Host.Drag(new Vector2(p.X - 160f, p.Y), new Vector2(p.X + 160f, p.Y), 6);
        _game.Host.Step(4);
    }

    static Item_Tutorial Overlay => Menu<Menu_InGame>(Menu_InGame.MENU_NAME).tutorial!;

    [Fact]
    public void The_first_bullet_of_a_fresh_save_freezes_the_stage_with_its_hint_a_cut_resumes_it_and_after_a_restart_it_never_shows_again()
    {
        LaunchAndStart();
        Assert.Equal(Enumerable.Repeat(false, TutorialHints.KIND_NUM), SaveDataHolder.instance.system_data.tutorialSuccessfulList);
        Assert.True(_game.RunUntil(() => Item_Tutorial.IsPlaying, REACH_FRAMES), "no hint came");
        BulletBase bullet = Incoming()!;
        Assert.Equal(0f, StageObjectBase.WholeSlowScale);
        Assert.True(Overlay.cores[0]!.SceneObject.ActiveInHierarchy);
        Vector3 frozen = bullet.Transform.Position;
        Assert.True(_game.RunUntil(() => !Item_Tutorial.IsWaitTutorial, 120), "the hint kept swipes away");
        Assert.Equal(frozen, bullet.Transform.Position);

        Cut(bullet);
        Assert.True(bullet.IsDefeated);
        Assert.Equal(1f, StageObjectBase.WholeSlowScale);
        Assert.False(Item_Tutorial.IsPlaying);
        Assert.False(Overlay.SceneObject.ActiveInHierarchy);
        _game.Host.Step(5); // the record is written

        // A new start on the same folder: stage 1 again (it was not finished), its first bullet
        // slows the stage and nothing else happens: no hint, no freeze, swipes taken at once.
        LaunchAndStart();
        Assert.True(SaveDataHolder.instance.system_data.tutorialSuccessfulList[0]);
        Assert.Equal(0, SaveDataHolder.instance.system_data.stage);
        Assert.True(_game.RunUntil(() => StageObjectBase.SlowMode != eSlowMode.None && Incoming() is not null, REACH_FRAMES), "no bullet came");
        BulletBase again = Incoming()!;
        bool hinted = false;
        for (int f = 0; f < 90; f++)
        {
            hinted |= Item_Tutorial.IsPlaying || Item_Tutorial.IsWaitTutorial || StageObjectBase.WholeSlowScale < 1f || Overlay.SceneObject.ActiveInHierarchy;
            _game.Host.Step();
        }
        Assert.False(hinted, "the hint showed again");
        Cut(again);
        Assert.True(again.IsDefeated);
    }
}
