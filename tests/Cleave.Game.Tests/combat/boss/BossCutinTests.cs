/*
 * Runs the boss cut-in inside the whole game of GameFixture, both directly through Cutin.Open and
 * by way of the title. Watch steps the host until a routine ends and records the models seen on
 * the way; the tests then check what was shown and what state is left behind. Stage indexes count
 * from zero and stage ids are one higher, so index 5 is stage 6. xUnit builds the class anew for
 * each case, so no game state carries over.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.combat.boss;

/// <summary>The boss cut-in in the whole game: what it shows, what it gives back, and when the title plays it.</summary>
public sealed class BossCutinTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    BossCutin Cutin => _game.Menu<Menu_Title>(Menu_Title.MENU_NAME).bossCutin!;

    // Plays a routine to its end, noting every model the cut-in showed and what it looked like meanwhile.
    List<BossModel> Watch(IEnumerator routine, Action<BossModel>? look = null, int max_frames = 1200)
    {
        var shown = new List<BossModel>();
        IEnumerator? handle = Co.Run(routine);
        // The stop condition doubles as the observer: it is evaluated as the host steps, so look
        // runs on each evaluation that finds a model, not once per model. A model already listed
        // is not added again, which lets callers count distinct ones. A routine still running
        // after max_frames fails here.
        Assert.True(_game.Host.RunUntil(() =>
        {
            if (Cutin.shownModel is { } m)
            {
                if (!shown.Contains(m)) shown.Add(m);
                look?.Invoke(m);
            }
            return !Co.IsRun(handle);
        }, max_frames));
        return shown;
    }

    [Fact]
    public void Opening_the_cut_in_for_a_normal_stage_shows_nothing_and_ends_at_once()
    {
        int played = Cutin.playedCount;
        IEnumerator? handle = Co.Run(Cutin.Open(0));
        // No frame is stepped since Co.Run, so the routine must finish within the call that starts
        // it.
        Assert.False(Co.IsRun(handle));
        Assert.Equal(played, Cutin.playedCount);
        Assert.Null(Cutin.shownModel);
        Assert.False(Cutin.SceneObject.ActiveSelf);
        Assert.False(_game.Menu<MenuBase>(ObjectNames.BOSS_CUTIN_MENU).isOpen);
    }

    [Theory]
    [InlineData(5, "BossChara", eBossCutinType.Gun)]
    [InlineData(11, "BossCharaBig", eBossCutinType.Sword)]
    public void The_cut_in_poses_the_stage_boss_in_its_one_material_and_gives_the_model_back_as_it_came(int stage_index, string model_name, eBossCutinType type)
    {
        var pack = ResourcePack.instance!;
        BossModel? model = null;
        var own = new Dictionary<Renderer, Material?[]>();
        bool looked = false;
        MenuBase canvas = _game.Menu<MenuBase>(ObjectNames.BOSS_CUTIN_MENU);
        Transform ui_camera = CameraHolder.instance.GetCamera(ObjectNames.UI_CAMERA)!.Transform;
        bool shaken = false;
        List<BossModel> shown = Watch(Cutin.Open(stage_index), m =>
        {
            // The shake is sampled on each look, before the early return, since the camera may be
            // at rest in any single frame. The other checks run once, at the first look with the
            // canvas open.
            shaken |= ui_camera.LocalPosition != Rest;
            if (looked || !canvas.isOpen) return;
            looked = true;
            model = m;
            Renderer[] renderers = m.GetComponentsInChildren<Renderer>(includeInactive: true);
            Assert.All(renderers, r => Assert.All(r.SharedMaterials, mat => Assert.Same(Cutin.cutinMaterial, mat)));
            Assert.All(m.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal((int)GameSettings.eLayer.UI, t.SceneObject.Layer));
            Assert.Equal(2, m.attachment!.Count);
            // The two poses are exclusive: for Gun the gun is active and the boss's weapons are
            // hidden, for Sword the reverse.
            Assert.Equal(type == eBossCutinType.Gun, m.GetParts(BossModel.eParts.Gun)!.SceneObject.ActiveSelf);
            BossData.BossModelData boss = Cutin.bossMasterData!.Find(stage_index + 1)!;
            Assert.All(m.GetWeapon(boss.weaponKind), w => Assert.Equal(type == eBossCutinType.Sword, w.SceneObject.ActiveSelf));
            int pose = (int)(type == eBossCutinType.Gun ? BossAnimation.eState.Cutin01 : BossAnimation.eState.Cutin00);
            Assert.True(m.GetComponentInChildren<BossAnimation>()!.IsInState(pose));
        });
        Assert.True(looked, "the cut-in's canvas never opened");
        BossModel back = Assert.Single(shown);
        Assert.Equal(model_name, back.SceneObject.Name.Replace("(Clone)", ""));
        Assert.True(shaken, "the interface did not shake");
        Assert.Equal(stage_index + 1, Cutin.lastStageId);
        // Back in its pool, whole, in its own materials, on the characters' layer, wearing nothing, at rest.
        Assert.False(back.SceneObject.ActiveSelf);
        // The pool's list must hold the very object that was shown, so it can be rented again.
        Assert.Contains(back.SceneObject, pack.FindPool(model_name)!.list!);
        BossModel template = pack.FindPool(model_name)!.prefab!.GetComponent<BossModel>()!;
        // The pool's prefab serves as the reference for the materials the model had before the
        // cut-in replaced them.
        Assert.Equal(template.skinRenderer!.SharedMaterials, back.skinRenderer!.SharedMaterials);
        Assert.All(back.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal((int)GameSettings.eLayer.Char, t.SceneObject.Layer));
        Assert.Equal(0, back.attachment!.Count);
        Assert.Empty(back.GetComponentsInChildren<ItemAttachment>(includeInactive: true));
        Assert.Equal(Rest, back.Transform.LocalPosition);
        Assert.False(Cutin.SceneObject.ActiveSelf);
        Assert.False(canvas.isOpen);
        // Rented again, the same model comes back and is dressed again.
        List<BossModel> again = Watch(Cutin.Open(stage_index));
        // The same instance shows that the second opening rented from the pool instead of creating
        // another model.
        Assert.Same(back, Assert.Single(again));
    }

    static readonly System.Numerics.Vector3 Rest = System.Numerics.Vector3.Zero;

    /// <summary>
    /// Bosses sit at indexes 5, 11 and 17; the rows beside them catch an index that is off by one.
    /// </summary>
    public static TheoryData<int, string?> TitleStages => new()
    {
        // the save's stage index when the title opens, the boss shown before it (none: no cut-in)
        { 0, null },
        { 4, null },
        { 5, "BossChara" },
        { 6, null },
        { 10, null },
        { 11, "BossCharaBig" },
        { 12, null },
        { 17, "BossCharaSlender" },
    };

    [Theory]
    [MemberData(nameof(TitleStages))]
    public void The_title_plays_the_cut_in_exactly_before_a_stage_whose_row_is_a_boss(int stage_index, string? boss)
    {
        Menu_Title title = _game.Menu<Menu_Title>(Menu_Title.MENU_NAME);
        // The index is set before Open runs, because the title picks the cut-in from the save.
        _game.Save.stage = stage_index;
        int played = Cutin.playedCount;
        List<BossModel> shown = Watch(title.Open(), max_frames: 1800);
        if (boss is null)
        {
            Assert.Empty(shown);
            // The counter also rules out a play that began and ended without being seen by Watch.
            Assert.Equal(played, Cutin.playedCount);
            return;
        }
        Assert.Equal(boss, Assert.Single(shown).SceneObject.Name.Replace("(Clone)", ""));
        Assert.Equal(played + 1, Cutin.playedCount);
        Assert.Equal(_game.Save.GetCurrentStageTable()!.id, Cutin.lastStageId);
        // The title takes input only after the cut-in.
        Assert.False(title.IsBlockInput());
    }
}
