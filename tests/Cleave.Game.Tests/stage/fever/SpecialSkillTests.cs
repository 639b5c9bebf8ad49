/*
 * Plays the path from an equipped skin to a finished sweep, with input going through the title
 * menu and a tap on the fever button. The save record is changed first, then the title is reopened
 * so that stage and button are loaded from it, and play runs until a wave has bullets in flight.
 * After the tap, RunUntil conditions both wait for the sweep and gather what it shows on the way.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// Each special skill of the skin table, equipped and fired from a full fever button while the
/// first wave's bullets come: its own sweep plays and leaves no bullet whole, in the whole game
/// run headless.
/// </summary>
public sealed class SpecialSkillTests : IDisposable
{
    readonly GameFixture _game = new();

    /// <summary>
    /// The slow scale and mode are static and outlive the game, so they are put back after it is
    /// disposed, for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
    }

    Menu_Title Title => _game.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
    Menu_InGame InGame => _game.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU);

    /// <summary>
    /// Returns a snapshot that leaves out groups, defeated bullets and inactive ones, so conditions
    /// that wait for a change must call it again each frame.
    /// </summary>
    static List<BulletBase> Incoming() =>
        SceneObject.FindAll<BulletBase>().Where(b => b is not BulletGroup && !b.IsDefeated && b.IsActiveAndEnabled).ToList();

    bool TitleTakesInput() => Title.isOpenWithoutClosing && !Title.IsBlockInput() && !FadeManager.instance.IsFade();

    /// <summary>
    /// Pairs a skin id with the number used in resource names: skin 10 has resource 1, written as
    /// 01 in the icon and sweep names.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(12, 3)]
    [InlineData(13, 4)]
    [InlineData(14, 5)]
    [InlineData(15, 6)]
    public void The_equipped_special_skill_sweeps_with_its_own_shape_and_cuts_the_bullets_in_play(int skin_id, int resource_id)
    {
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 900));
        _game.SkipHints();   // the first bullet's hint would keep the button dimmed
        _game.Save.UnLockSkin(skin_id);
        _game.Save.SetSkinId(eSkinType.SpecialSkill, skin_id);
        _game.Save.feverGaugeAmount = 1f;
        // The title shown anew loads the stage and the fever button for the record as it now is.
        Assert.True(_game.RunToEnd(Title.Close()));
        Co.Run(Title.Open(false));
        Assert.True(_game.Host.RunUntil(TitleTakesInput, 600));
        string icon = ObjectNames.SPECIAL_ICON_PREFIX + resource_id.ToString("00");
        Assert.Equal(icon, InGame.feverButton!.Transform.Find("SkinIcon")!.SceneObject.GetComponent<Image>()!.Sprite!.Name);

        Title.OnEventInGame();
        Assert.True(_game.Host.RunUntil(() => InGame.stage is { IsWavePlaying: true } && Incoming().Count > 0, 60 * 60), "no wave came");
        _game.Host.Step(2);
        // Kept for the failure message, which compares it with the bullets left at the end.
        int coming = Incoming().Count;
        _game.Host.Tap(RectTransformUtility.ScreenPointOf(InGame.feverButton.GetComponent<RectTransform>()!));

        string sweep_name = Player.FEVER_SLASH_NAME_PREFIX + resource_id.ToString("00") + "(Clone)";
        var shapes = new HashSet<string>();
        bool froze = false;
        // The condition turns true on the first frame with a playing sweep, so froze is sampled on
        // that frame alone: the stage must already stand still when the sweep begins.
        Assert.True(_game.Host.RunUntil(() =>
        {
            FeverSlash? sweep = SceneObject.FindAll<FeverSlash>().FirstOrDefault(f => f.IsPlaying);
            if (sweep is null) return false;
            Assert.Equal(sweep_name, sweep.Name);
            froze |= StageObjectBase.SlowMode == eSlowMode.Fever;
            return true;
        }, 60), "the sweep did not start");
        // Mesh names are collected on each frame, before the end is tested, because a shape may be
        // visible for a moment only. All is true for an empty list, so a sweep that is no longer
        // found counts as ended.
        Assert.True(_game.Host.RunUntil(() =>
        {
            foreach (FeverSlash sweep in SceneObject.FindAll<FeverSlash>())
                foreach (MeshRenderer r in sweep.SceneObject.GetComponentsInChildren<MeshRenderer>())
                    if (r.IsVisible && r.SharedMaterial?.Name == SweepModels.MATERIAL && r.GetComponent<MeshFilter>()?.Mesh is { } mesh) shapes.Add(mesh.Name);
            return SceneObject.FindAll<FeverSlash>().All(f => !f.IsPlaying);
        }, 60 * 10), "the sweep never ended");
        Assert.True(froze, "the stage did not stand still for the sweep");
        Assert.Contains(SweepModels.ShowcaseModel(resource_id), shapes);
        // Bullets get up to 120 more frames to go, since the end of the sweep and the last defeat
        // needn't fall on one frame.
        Assert.True(_game.Host.RunUntil(() => Incoming().Count == 0, 120), $"the sweep left bullets whole ({Incoming().Count} of {coming})");
        Assert.NotEqual(eSlowMode.Fever, StageObjectBase.SlowMode);
    }
}
