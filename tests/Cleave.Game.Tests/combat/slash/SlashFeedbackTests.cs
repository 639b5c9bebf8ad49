/*
 * Checks what the player sees and feels of a cut by running the host for a set time and then
 * reading the scene, the pools and the slasher's slash info. Tests prepare the slow mode, targets
 * and pooled effects they need, then cut by a swipe, by a direct call to the slasher or by the
 * player's sweep. WaitCuts must come before the results are read, because the slicer answers later
 * than the request. Pooled effects are followed until they are back in their pool, the miss effect
 * until its copy is destroyed.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>What a cut shows: the slash effect of the equipped skin, its freeze and release, the miss effect, the flying sword, and the fever sweep.</summary>
public sealed class SlashFeedbackTests : SlashFixture
{
    /// <summary>
    /// Stays null in tests that equip no slash effect, and Dispose then has no folder to delete.
    /// </summary>
    string? _temp_folder;
    /// <summary>
    /// Read in a field initializer, which C# runs before the base constructor, so it holds the path
    /// from before the fixture's set-up.
    /// </summary>
    readonly string _previous_folder = Application.PersistentDataPath;

    public override void Dispose()
    {
        // The base goes first, while the persistent path still names the folder the test used. The
        // path is put back before that folder is deleted, so it does not point at a missing one.
        base.Dispose();
        Application.PersistentDataPath = _previous_folder;
        if (_temp_folder is not null) try { Directory.Delete(_temp_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The equipped slash-effect skin (id 1) with the given resource id, and a slash-effect table whose rows have effect types 0, 3 and 4.</summary>
    void EquipSlashEffect(int resource_id)
    {
        _temp_folder = Path.Combine(Path.GetTempPath(), "cleave-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_temp_folder);
        // Redirected before the save data is touched, so what is written under the persistent path
        // lands in the folder that Dispose deletes.
        Application.PersistentDataPath = _temp_folder;
        SaveDataHolder.instance.system_data.slash_effect_skinId = 1;
        MasterDataManager.instance.Set(new MasterData_Skin
        {
            skin = new[] { new MasterData_Skin.Skin { id = 1, type = (int)eSkinType.SlashEffect, resource_id = resource_id } },
        });
        // The ids 7 to 9 match neither the row positions nor the effect types, so a lookup by id
        // could not pass for one by position.
        MasterDataManager.instance.Set(new MasterData_SlashEffectId
        {
            slashEffectId = new[]
            {
                new MasterData_SlashEffectId.SlashEffectId { id = 7, effect_type = 0 },
                new MasterData_SlashEffectId.SlashEffectId { id = 8, effect_type = 3 },
                new MasterData_SlashEffectId.SlashEffectId { id = 9, effect_type = 4 },
            },
        });
    }

    /// <summary>
    /// The resource id counts rows from zero, and the row's effect_type gives the digits of the
    /// name: 1 picks the second row, whose type 3 gives EffectSlash03.
    /// </summary>
    [Theory]
    [InlineData(0, "EffectSlash00")]
    [InlineData(1, "EffectSlash03")]
    [InlineData(2, "EffectSlash04")]
    [InlineData(3, null)]   // past the table's end: no effect
    public void The_slash_effect_is_the_pooled_effect_of_the_table_row_at_the_skins_resource_id(int resource_id, string? name)
    {
        EquipSlashEffect(resource_id);
        Assert.Equal(name, Slasher.SlashEffectName());
    }

    [Fact]
    public void A_cut_plays_the_slash_effect_at_the_hit_rolled_along_the_slash_and_gives_it_back_at_its_end()
    {
        EquipSlashEffect(1);
        ResourcePack pack = EffectPack("EffectSlash03");
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (target, root) = Make<PlainTarget>(new Vector3(0, 0, 5));

        // A drag up and to the right at 45° on the screen.
        Swipe(new Vector3(-0.5f, -0.5f, 5), new Vector3(0.5f, 0.5f, 5));
        WaitCuts();

        // Single also fails if the cut rented a second copy.
        ParticleEmitter effect = SceneObject.FindAll<ParticleEmitter>().Single(e => e.Name.StartsWith("EffectSlash03"));
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.True(effect.IsPlaying);
        Assert.True(Vector3.Distance(root.Transform.Position, effect.Transform.Position) < 1e-4f, $"effect at {effect.Transform.Position}");
        // DeltaAngle ignores full turns, so a roll read back as 405° still counts as 45°.
        Assert.Equal(45f, MathUtil.DeltaAngle(0f, effect.Transform.EulerAngles.Z), 1);
        Assert.Equal(45f, _slasher.GetSlashInfo(root)!.angleZ, 1);

        _host.RunFor(0.6f);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Contains(effect.SceneObject, pack.FindPool("EffectSlash03")!.list!);
        // The slash info must let go of the emitter, since the pool can hand the same instance to
        // another cut.
        Assert.Null(_slasher.GetSlashInfo(root)!.emitter);
    }

    [Fact]
    public void Frozen_slash_effects_stay_until_released_and_resume_one_per_frame()
    {
        EquipSlashEffect(1);
        ResourcePack pack = EffectPack("EffectSlash03");
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var roots = new[] { -0.8f, 0f, 0.8f }.Select(x => Make<PlainTarget>(new Vector3(x, 0, 5)).root).ToArray();
        foreach (SceneObject root in roots)
        {
            // A foreach variable cannot be passed by ref, hence the copy.
            SceneObject obj = root;
            _slasher.Cut(ref obj, root.Transform.Position, Vector3.UnitX, Vector3.UnitY, 0.12f, false);
        }
        WaitCuts();
        // Well past the 0.12 given to Cut, so the effects have frozen by now and pauseOnTime reads
        // -1.
        _host.RunFor(0.5f);

        // In the order they froze, which is the order the slicer answered in.
        Assert.Equal(3, _slasher.pauseObjList.Count);
        Assert.Equal(roots.ToHashSet(), _slasher.pauseObjList.ToHashSet());
        // Taken before the release, because the slash info drops its emitter once the effect has
        // ended.
        ParticleEmitter[] effects = roots.Select(r => _slasher.GetSlashInfo(r)!.emitter!).ToArray();
        Assert.All(effects, e => Assert.True(e.SceneObject.ActiveSelf && e.particle!.IsPaused));
        Assert.All(roots, r => Assert.Equal(-1f, _slasher.GetSlashInfo(r)!.pauseOnTime));

        _player.ReleaseSlashPause();
        var resumed = new List<int>();
        for (int frame = 0; frame < 10; frame++)
        {
            // Counted before the step, so resumed[0] is the state right after ReleaseSlashPause,
            // with no frame in between.
            resumed.Add(effects.Count(e => !e.particle!.IsPaused));
            _host.Step();
        }
        // The first at once, each further one a frame (at least 0.02 s) after the previous.
        Assert.Equal(1, resumed[0]);
        // Distinct keeps the order of first appearance: counts of 1, 1, 2, 3 pass, while 1, 3
        // would show two effects resumed in one frame.
        Assert.Equal(new[] { 1, 2, 3 }, resumed.Distinct().ToArray());
        Assert.True(resumed.IndexOf(3) - resumed.IndexOf(2) >= 1);
        Assert.Empty(_slasher.pauseObjList);

        _host.RunFor(0.6f);
        Assert.All(effects, e => Assert.Contains(e.SceneObject, pack.FindPool("EffectSlash03")!.list!));
        Assert.All(roots, r => Assert.Null(_slasher.GetSlashInfo(r)!.emitter));
    }

    [Fact]
    public void A_cut_asks_for_a_medium_pulse_and_each_resumed_frozen_effect_for_a_heavy_one()
    {
        EquipSlashEffect(1);
        EffectPack("EffectSlash03");
        StageObjectBase.SlowMode = eSlowMode.Normal;
        // Counts the requests recorded so far, so a zero is checked before the event that should
        // add some.
        int Pulses(Vibration.eStrength s) => Vibration.requests.Count(s);
        var roots = new[] { -0.8f, 0.8f }.Select(x => Make<PlainTarget>(new Vector3(x, 0, 5)).root).ToArray();
        foreach (SceneObject root in roots)
        {
            SceneObject obj = root;
            _slasher.Cut(ref obj, root.Transform.Position, Vector3.UnitX, Vector3.UnitY, 0.12f, false);
        }
        Assert.Equal(0, Pulses(Vibration.eStrength.Medium));   // asked for when the pieces come, not before
        WaitCuts();
        Assert.Equal(2, Pulses(Vibration.eStrength.Medium));
        _host.RunFor(0.5f);
        Assert.Equal(0, Pulses(Vibration.eStrength.Heavy));
        _player.ReleaseSlashPause();
        _host.Step(5);
        Assert.Equal(2, Pulses(Vibration.eStrength.Heavy));
        Assert.Equal(0, Pulses(Vibration.eStrength.Light));
    }

    [Fact]
    public void A_cut_sends_the_equipped_weapon_across_the_view_in_the_sword_rig_and_gives_both_back()
    {
        ResourcePack pack = EffectPack();
        SceneObject rig = SceneObject.CreateTemplate(Slasher.SLASH_SWORD_NAME);
        // The weapon ends up under this child, so the rig is found below as the weapon's
        // grandparent.
        SceneObject.CreateTemplate("Mount").Transform.SetParent(rig.Transform, false);
        pack.AddPool(new ResourcePack.ObjectPool { prefab = rig, is_enable_multi_instance = true });
        SceneObject weapon = SceneObject.CreateTemplate("SkinWeapon01");
        weapon.AddComponent<SkinWeapon>();
        pack.AddPool(new ResourcePack.ObjectPool { prefab = weapon, is_enable_multi_instance = true });
        StageObjectBase.SlowMode = eSlowMode.Normal;
        var (_, root) = Make<PlainTarget>(new Vector3(0, 0, 5));

        Swipe(new Vector3(-0.5f, 0, 5), new Vector3(0.5f, 0, 5));
        WaitCuts();

        SkinWeapon sword = SceneObject.FindAll<SkinWeapon>().Single();
        Transform flying = sword.Transform.Parent!.Parent!;
        Assert.Equal(Slasher.SLASH_SWORD_NAME + "(Clone)", flying.Name);
        Assert.Same(_camera.Transform, flying.Parent);
        Assert.True(flying.SceneObject.ActiveSelf);
        Vector3 start = flying.Position;
        // Length measures from the world origin, so this check relies on the camera standing
        // there.
        Assert.InRange(start.Length(), 0.9f, 1.1f);   // a metre from the camera towards the hit
        _host.RunFor(0.4f);
        Assert.True(flying.Position.X > start.X, "it follows the slash to the right");

        _host.RunFor(0.5f);
        Assert.False(flying.SceneObject.ActiveSelf);
        Assert.False(sword.SceneObject.ActiveSelf);
        Assert.Contains(flying.SceneObject, pack.FindPool(Slasher.SLASH_SWORD_NAME)!.list!);
        Assert.Contains(sword.SceneObject, pack.FindPool("SkinWeapon01")!.list!);
    }

    [Fact]
    public void The_miss_effect_is_a_throw_away_copy_at_most_once_per_fifth_of_a_second()
    {
        ResourcePack pack = EffectPack(Slasher.MISS_EFFECT_NAME);
        _slasher.PlaySlashFailedEffect(new Vector3(0, 1, 5));
        // Comes within the fifth of a second and is dropped, so the one active copy stays at y =
        // 1.
        _slasher.PlaySlashFailedEffect(new Vector3(0, 2, 5));
        ParticleEmitter copy = SceneObject.FindAll<ParticleEmitter>().Single(e => e.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 5), copy.Transform.Position);
        Assert.Single(pack.FindPool(Slasher.MISS_EFFECT_NAME)!.list!);   // the rented one went straight back

        _host.RunFor(0.25f);
        _slasher.PlaySlashFailedEffect(new Vector3(0, 3, 5));
        // The first copy is still playing 0.25 s after its start, hence two.
        Assert.Equal(2, SceneObject.FindAll<ParticleEmitter>().Count(e => e.SceneObject.ActiveSelf && e.IsAlive));
        _host.RunFor(0.6f);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_fever_sweep_cuts_every_whole_wave_target_and_leaves_the_rest()
    {
        StageObjectBase.SlowMode = eSlowMode.Fever;
        var (plain, _) = Make<PlainTarget>(new Vector3(-1, 0, 5));
        var (bullet, _) = Make<PlainTarget>(new Vector3(1, 0, 5));
        var (weapon, _) = Make<CommonDefeatObject>(new Vector3(0, 1, 5));
        var (decoration, _) = Make<SlashableObject>(new Vector3(0, -1, 5));
        var (failed, _) = Make<PlainTarget>(new Vector3(0, 0, 8));
        // Has reacted before the sweep starts; the count of two cuts below shows that it gets
        // none.
        failed.FailureReaction();

        // Needs no pointer: in fever mode this call makes the cuts.
        _player.AllSlash();
        WaitCuts();

        Assert.True(plain.IsDefeated);
        Assert.True(bullet.IsDefeated);
        Assert.False(weapon.IsDefeated);
        Assert.False(decoration.IsDefeated);
        Assert.Equal(2, _cuts.Count);
        // Each through the centre of its own bounds.
        Assert.All(_cuts, c => Assert.True(c.plane.Position.Length() < 1e-4f));
    }
}
