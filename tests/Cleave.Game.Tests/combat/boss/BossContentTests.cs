/*
 * Checks the shipped boss content by loading and measuring it, without playing a fight. The
 * theories fed by Meshes test single meshes for closure, winding and sound cuts; the one fed by
 * Models instantiates a prefab and compares its skeleton with BossRig. One fact ties the boss list
 * to the stage table, the cut-in and the stage layouts. The last theory feeds BossData broken
 * files, for which it redirects the static Application.DataPath and restores it.
 */
using System.Numerics;
using System.Text.Json;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.levels;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.combat.boss;

/// <summary>
/// The bosses as authored: their models closed solids, their rigs where the bodies were bound,
/// their weapons and accessories cuttable, and the boss list, the cut-in and the boss stages
/// describing the same three bosses.
/// </summary>
public sealed class BossContentTests : LevelContentFixture
{
    static readonly (string name, EnemyBoss.eModel type)[] MODELS =
        { ("BossChara", EnemyBoss.eModel.Normal), ("BossCharaBig", EnemyBoss.eModel.Big), ("BossCharaSlender", EnemyBoss.eModel.Slim) };

    public static TheoryData<string> Meshes()
    {
        var data = new TheoryData<string>();
        // Names are bare here; the tests add ModelLibrary.PREFIX. Whatever BossModels lists as a
        // weapon or item is tested automatically, while a new body has to be added by hand.
        foreach (string n in new[] { "BossBody_Normal", "BossBody_Big", "BossBody_Slender", "BossBullet" }.Concat(BossModels.WEAPONS).Concat(BossModels.ITEMS))
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_boss_model_is_a_closed_solid_wound_outward(string name)
    {
        Mesh mesh = _models.Get(ModelLibrary.PREFIX + name)!;
        Assert.NotNull(mesh);
        // Closure is checked first because a signed volume tells the winding only of a surface
        // without holes. Outward triangles give a positive sum; the same shape wound inward gives
        // its negative.
        Assert.Empty(MeshChecks.OpenEdges(mesh));
        Assert.True(MeshChecks.SignedVolume(mesh) > 0f, $"{name} is inside out");
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_boss_model_cuts_soundly_across_its_body(string name)
    {
        Mesh mesh = _models.Get(ModelLibrary.PREFIX + name)!;
        var slicer = new MeshSlicer();
        // The fixed seed gives the same planes on each run, so a refused cut can be reproduced.
        var random = new Random(17);
        Bounds b = mesh.Bounds;
        var refused = new List<string>();
        for (int i = 0; i < 64; i++)
        {
            // Each component is drawn from -0.5 to 0.5 and scaled by 0.6 of the size, so the point
            // stays within 0.3 of the size from the centre. On an axis 2 m long that is at most
            // 0.6 m, away from the ends where many planes would miss.
            Vector3 at = b.Center + (new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) - new Vector3(0.5f)) * b.Size * 0.6f;
            Vector3 normal = Vector3.Normalize(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) - new Vector3(0.5f));
            var plane = new CutPlane(at, normal);
            // A plane that misses the mesh is no cut; every other must give two sound pieces.
            if (!slicer.Split(mesh, plane, new MeshBuffer(), new MeshBuffer()) && slicer.LastFailure != SliceFailure.NotDivided)
                refused.Add($"{plane}: {slicer.LastFailure}");
        }
        Assert.True(refused.Count == 0, $"{name}: {refused.Count} of 64 cuts refused\n" + string.Join("\n", refused.Take(5)));
    }

    public static TheoryData<string, EnemyBoss.eModel> Models()
    {
        var data = new TheoryData<string, EnemyBoss.eModel>();
        foreach ((string n, EnemyBoss.eModel t) in MODELS) data.Add(n, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_boss_model_stands_its_bones_where_its_body_was_bound_and_holds_every_weapon_kind(string name, EnemyBoss.eModel type)
    {
        SceneObject copy = SceneObject.Instantiate(Template(name)!);
        copy.SetActive(true);
        BossModel model = copy.GetComponent<BossModel>()!;
        BossRig rig = BossRig.Of(type);
        SkinnedMeshRenderer body = Assert.IsType<SkinnedMeshRenderer>(model.skinRenderer);
        Assert.Same(body.Transform, model.GetParts(BossModel.eParts.Body));
        // Order matters as well as names: the loop below uses one index for the bone, its joint in
        // the rig and its bind pose.
        Assert.Equal(BossRig.BONES, body.Bones.Select(b => b!.SceneObject.Name));
        for (int b = 0; b < BossRig.BONES.Length; b++)
        {
            // The bone's world position is brought into the body's local space, where the rig's
            // joints are given, so the copy's placement does not affect the result.
            Vector3 at = body.Transform.InverseTransformPoint(body.Bones[b]!.Position);
            Assert.True(Vector3.Distance(at, rig.Joints[b]) < 1e-4f, $"{name}: {BossRig.BONES[b]} stands at {at}, bound at {rig.Joints[b]}");
            // The bind pose takes the joint to the bone's origin.
            Assert.True(Vector3.Transform(rig.Joints[b], body.SharedMesh!.BindPoses[b]).Length() < 1e-4f);
        }
        // At rest the body is drawn as it was modelled.
        Mesh posed = body.GetPosedMesh()!;
        // Every 97th vertex is sampled (0, 97, 194 and so on), spreading the check over the mesh.
        // A match means bone transforms and bind poses cancel out at rest.
        for (int v = 0; v < posed.VertexCount; v += 97) Assert.True(Vector3.Distance(posed.Positions[v], body.SharedMesh!.Positions[v]) < 1e-4f);
        // The mount points of the accessories, the gun with its muzzle, and the hold point.
        foreach (string mount in new[] { "Head", "Mouth", "Eye", "HandL", "HandR" })
            Assert.NotNull(HierarchyUtility.FindChildRecursive(copy.Transform, mount));
        Assert.NotNull(model.gun);
        Assert.NotNull(model.gun!.bulletOrigin);
        Assert.NotNull(model.GetParts(BossModel.eParts.HandPoint));
        Assert.NotNull(model.GetParts(BossModel.eParts.Gun));
        // Max serves as the number of kinds. Kinds 0 to 2 hold one weapon and kind 3 holds two, so
        // adding a kind or moving the two-weapon one breaks this line.
        Assert.Equal(new[] { 1, 1, 1, 2 }, Enumerable.Range(0, (int)EnemyBoss.eWeaponKind.Max).Select(k => model.GetWeapon((EnemyBoss.eWeaponKind)k).Length));
        foreach (CommonDefeatObject weapon in Enumerable.Range(0, (int)EnemyBoss.eWeaponKind.Max).SelectMany(k => model.GetWeapon((EnemyBoss.eWeaponKind)k)))
            Cuttable(weapon, ObjectTag.BossWeapon);
        // Set up, every weapon is hidden.
        model.SetUp();
        // ActiveSelf is read, so each weapon must be switched off itself and not merely sit under
        // a hidden parent.
        Assert.All(Enumerable.Range(0, (int)EnemyBoss.eWeaponKind.Max).SelectMany(k => model.GetWeapon((EnemyBoss.eWeaponKind)k)), w => Assert.False(w.SceneObject.ActiveSelf));
        SceneObject.Destroy(copy);
    }

    [Theory]
    [InlineData("BossBody_Normal")]
    [InlineData("BossBody_Big")]
    [InlineData("BossBody_Slender")]
    public void A_boss_body_is_whole_down_its_trunk_the_chest_reaching_into_the_hips_and_the_head_into_the_chest(string name)
    {
        Mesh mesh = _models.Get(ModelLibrary.PREFIX + name)!;
        // Each bone's parts (vertices that follow it alone) as modelled, at rest.
        Bounds Part(int bone)
        {
            // The box starts inverted so that the first matching vertex sets both corners. If none
            // matches, min stays above max and the assertion after the loop names the bone.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                if (mesh.BoneWeights[v].Bone0 != bone) continue;
                min = Vector3.Min(min, mesh.Positions[v]);
                max = Vector3.Max(max, mesh.Positions[v]);
            }
            Assert.True(min.X <= max.X, $"{name}: nothing follows {BossRig.BONES[bone]}");
            return Bounds.FromMinMax(min, max);
        }
        // Each pair runs from lower to upper bone; swapped, the height assertion below would hold
        // even across a gap.
        foreach ((int lower, int upper) in new[] { (BossRig.HIPS, BossRig.CHEST), (BossRig.CHEST, BossRig.HEAD) })
        {
            // With hips ending at 1.10 m, a chest starting at 1.05 m passes and one at 1.12 m
            // fails. Intersects then also rejects parts that share a height but lie apart
            // sideways.
            Bounds below = Part(lower), above = Part(upper);
            // A gap here shows the map through the body.
            Assert.True(above.Min.Y < below.Max.Y, $"{name}: {BossRig.BONES[upper]} starts at {above.Min.Y:F2} m, {BossRig.BONES[lower]} ends at {below.Max.Y:F2} m");
            Assert.True(above.Intersects(below), $"{name}: {BossRig.BONES[upper]} and {BossRig.BONES[lower]} do not meet");
        }
    }

    // A cuttable part of a boss: on the cuttable layer with its tag, a trigger that pushes nothing,
    // a body of its own (it must not join the boss's), a closed mesh and a cap.
    static void Cuttable(Component part, string tag)
    {
        Assert.Equal(tag, part.SceneObject.Tag);
        Assert.Equal((int)GameSettings.eLayer.CutObject, part.SceneObject.Layer);
        Collider collider = part.GetComponent<Collider>()!;
        Assert.True(collider.IsTrigger, $"{part.SceneObject.Name} pushes");
        Assert.True(part.GetComponent<Rigidbody>() is { IsKinematic: true }, $"{part.SceneObject.Name} has no body of its own");
        CutTarget target = part.GetComponent<CutTarget>()!;
        Assert.NotNull(target.CapMaterial);
        Mesh mesh = target.ResolvedMeshTransform.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Empty(MeshChecks.OpenEdges(mesh));
    }

    static BossData Shipped() => BossData.FromJson(File.ReadAllText(Path.Combine(AssetsFolder, BossData.PATH + ".json")));

    [Fact]
    public void The_boss_list_the_cut_in_and_the_boss_stages_describe_the_same_bosses()
    {
        BossData list = Shipped();
        var table = JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(AssetsFolder, "AssetBundles/InApp/Parameter/stage_table.json")),
            ContentJsonContext.Default.MasterData_StageTable)!;
        BossCutin cutin = Template("BossCutin")!.GetComponent<BossCutin>()!;
        var item_names = cutin.attachmentResource.Select(a => a!.SceneObject.Name).ToHashSet();
        // Sequences are compared in order, so the list must follow the table's boss rows exactly,
        // with no extra or missing entry.
        Assert.Equal(table.stageTable.Where(r => r.stage_type == (int)eStageType.Boss).Select(r => r.id), list.modelDatas.Select(d => d.stageId));
        // Three different bodies with three different weapon sets.
        Assert.Equal(3, list.modelDatas.Select(d => d.modelType).Distinct().Count());
        Assert.Equal(3, list.modelDatas.Select(d => d.weaponKind).Distinct().Count());
        foreach (BossData.BossModelData boss in list.modelDatas)
        {
            Assert.NotEmpty(boss.itemNames);
            Assert.All(boss.itemNames, n => Assert.Contains(n, item_names));
            MasterData_StageTable.StageTable row = table.Find(boss.stageId)!;
            // The layout is taken from the assets if they resolve it, and otherwise loaded from
            // the stage package.
            SceneObject layout = _assets.Resolve<SceneObject>(StagePlay.StageName(row.prefab_id)) ?? LoadLayout(StagePlay.StageName(row.prefab_id));
            EnemyBoss enemy = Assert.IsType<StageBoss>(layout.GetComponent<StageBase>()).enemyBoss!;
            Assert.Equal((boss.modelType, boss.weaponKind), (enemy.modelType, enemy.weaponKind));
            Assert.Equal(boss.itemNames, enemy.items.Select(i => i!.SceneObject.Name));
            // The array is indexed by the numeric model type, so this catches a prefab in the
            // wrong slot even when the types agree.
            Assert.Equal(BossCutin.ModelName(boss.modelType), enemy.bossModelResources[(int)boss.modelType]!.SceneObject.Name);
        }
    }

    /// <summary>
    /// The host has to step while the loader waits, so frames are run until it is done. The loader
    /// is disposed even if loading throws.
    /// </summary>
    SceneObject LoadLayout(string name)
    {
        AssetBundleLoader loader = AssetBundleLoader.Create(StagePlay.STAGE_PACKAGE);
        try
        {
            _host.RunUntil(() => !loader.keepWaiting, 60);
            return loader.LoadAsset<SceneObject>(name)!;
        }
        finally
        {
            loader.Dispose();
        }
    }

    /// <summary>
    /// The rows fail at successive points: no file, text that is not JSON, and well-formed JSON
    /// whose stageId has the wrong type. For the last, the problem must name the field.
    /// </summary>
    public static TheoryData<string?, string> BrokenLists => new()
    {
        // the file's text (none: no file), what the problem names
        { null, "file not found" },
        { "not a list", "invalid" },
        { "{\"modelDatas\": [{\"stageId\": \"six\"}]}", "stageId" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_boss_list_that_cannot_be_read_is_a_content_error_naming_the_list(string? text, string named)
    {
        // DataPath is static, so its value is kept for the finally block; left on the temporary
        // folder, it would mislead later tests that read content.
        string original = Application.DataPath;
        string folder = Path.Combine(Path.GetTempPath(), "cleave-bosslist-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The list's parent folder is made in each case, so with null text just the file
            // itself is missing.
            Directory.CreateDirectory(Path.Combine(folder, Path.GetDirectoryName(BossData.PATH)!));
            if (text is not null) File.WriteAllText(Path.Combine(folder, BossData.PATH + ".json"), text);
            Application.DataPath = folder;
            var e = Assert.Throws<ContentException>(() => BossData.Load());
            Assert.Equal(BossData.PATH, e.File);
            Assert.Contains(named, e.Problem, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            // The path is restored before the deletion, so a failing delete cannot leave it
            // redirected.
            Application.DataPath = original;
            Directory.Delete(folder, true);
        }
    }
}
