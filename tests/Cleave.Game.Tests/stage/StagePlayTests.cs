using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.combat;
using Cleave.Slicer;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// A stage played end to end on real frames: a gun fires a real bullet at the player, the bullet
/// slows the stage in the slow field, a scripted drag cuts it with the real slash and slicer, and
/// the wave counts the cut, pays and lets the slow motion go; or the bullet is let through.
/// </summary>
public sealed class StagePlayTests : PlayerFixture
{
    const float BULLET_SPEED = 8f;    // m/s
    const float GUN_Z = 20f;          // metres in front of the player

    readonly PlayerRig _rig;
    readonly StageLayout _layout = new();
    readonly Material _cap = new("Cap");

    public StagePlayTests()
    {
        StageLayout.UseStageRow(eStageType.Normal);
        GameConstant.settings.WaveCoinInfos = new[] { new GameSettings.WaveCoinInfo { duration = 5f, magnification = 3f } };
        _rig = StageLayout.MakePlayer();
        _rig.player.SceneObject.AddComponent<MeshCutter>();
        _host.Step();
    }

    /// <summary>One wave of one bullet, fired from straight ahead at the camera's height as soon as the stage runs.</summary>
    TestStage LoadOneBulletStage()
    {
        _layout.waves.Add((1, 0f, 0));
        TestStage stage = _layout.Load();
        SceneObject template = SceneObject.CreateTemplate("Bullet01");
        template.Tag = ObjectTag.SlowObject;
        template.Layer = 22;
        SceneObject body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(template.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = TestShapes.Box(new Vector3(0.4f, 0.4f, 0.4f));
        body.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new Material("Skin") };
        template.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        Rigidbody rb = template.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        CutTarget cut = template.AddComponent<CutTarget>();
        cut.MeshTransform = body.Transform;
        cut.CapMaterial = _cap;
        Bullet origin = template.AddComponent<Bullet>();

        var gunObject = new SceneObject("Gun");
        gunObject.Transform.SetParent(stage.stageWaves[0].Transform, false);
        gunObject.Transform.Position = new Vector3(0f, _rig.mainCamera.Transform.Position.Y, GUN_Z);
        gunObject.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        Gun gun = gunObject.AddComponent<Gun>();
        gun.bulletOrigin = origin;
        gun.speed = BULLET_SPEED;
        stage.stageWaves[0].waveInfo.guns = new GunBase[] { gun };
        return stage;
    }

    static Bullet? FindBullet() => SceneObject.FindAll<Bullet>().FirstOrDefault(b => !b.SceneObject.IsTemplate);

    /// <summary>Steps frames while the slicer's threads work (they run in real time).</summary>
    bool StepUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            _host.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void A_drag_across_the_slowed_bullet_cuts_it_apart_and_the_wave_counts_it_pays_and_releases_the_slow_motion()
    {
        TestStage stage = LoadOneBulletStage();
        Co.Run(stage.Run(false));
        Assert.True(_host.RunUntil(() => FindBullet() is not null, 10));
        Bullet bullet = FindBullet()!;

        Assert.True(_host.RunUntil(() => stage.IsWavePlaying, 300), "the bullet reaches the slow field");
        float began = stage.beginSlowTime;
        Assert.Equal(eSlowMode.Normal, StageObjectBase.SlowMode);
        _host.Step(3);
        Vector3 at = bullet.Transform.Position;
        _host.Step(10);
        Assert.True(Vector3.Distance(at, bullet.Transform.Position) < 0.05f, "in slow motion the bullet hardly moves");

        // A downward stroke across the bullet's place on the screen: the cut plane holds the view ray and the stroke.
        Vector3 screen = _rig.mainCamera.WorldToScreenPoint(bullet.Transform.Position);
        _host.Drag(new Vector2(screen.X, screen.Y + 250f), new Vector2(screen.X, screen.Y - 250f), 6);
        Assert.True(StepUntil(() => bullet.IsDefeated), "the slash cuts the bullet");

        Assert.Equal(1, stage.CutNum);
        var entry = Assert.Single(stage.stageWaves[0].cutReactionList);
        Assert.Same(bullet, entry.defeatable);
        SceneObject[] pieces = entry.defeatInfo.cutObjects;
        Assert.Equal(2, pieces.Length);
        foreach (SceneObject piece in pieces)
        {
            Mesh mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal(2, mesh.SubMeshCount);
            Assert.NotEmpty(mesh.GetTriangles(1));
            Assert.Same(_cap, piece.GetComponent<MeshRenderer>()!.SharedMaterials[^1]);
        }
        Assert.False(bullet.Collider!.Enabled);

        Assert.True(_host.RunUntil(() => stage.paid.Count > 0, 5));
        var pay = Assert.Single(stage.paid);
        Assert.Equal(300, pay.coins);
        float clearTime = pay.time;
        Assert.InRange(clearTime - began, 0f, 5f);

        // The halves part sideways across the vertical cut, and fall once they settle.
        _host.Step(2);
        float left = pieces.Min(p => p.GetComponent<Rigidbody>()!.Velocity.X);
        float right = pieces.Max(p => p.GetComponent<Rigidbody>()!.Velocity.X);
        Assert.True(left < -0.5f && right > 0.5f, $"velocities {left}, {right}");

        Assert.True(_host.RunUntil(() => StageObjectBase.SlowMode == eSlowMode.None, 60));
        Assert.Equal(0.3f, Time.Elapsed - clearTime, 1);
        Assert.Equal(1, stage.CurrentWave);
        float y = pieces[0].Transform.Position.Y;
        _host.RunFor(1f);
        Assert.True(pieces[0].Transform.Position.Y < y - 0.5f, "the pieces fall");
        Assert.Equal(2, _rig.gameOver.currentHp);
    }

    [Fact]
    public void The_special_skill_sweeps_the_slowed_bullet_apart_and_the_wave_counts_it()
    {
        SceneObject sweep = SceneObject.CreateTemplate("FeverSlash01");
        sweep.AddComponent<FeverSlash>();
        SceneObject sword = SceneObject.CreateTemplate(FeverSlash.SWORD_MODEL_NAME);
        sword.Transform.SetParent(sweep.Transform, false);
        sword.AddComponent<Cleave.Engine.Animation.Animator>().Controller = PlayerRig.SwordController();
        sword.AddComponent<SwordAnimation>();
        _rig.pack.AddPool(PlayerRig.Pool(sweep));
        TestStage stage = LoadOneBulletStage();
        Co.Run(stage.Run(false));
        Assert.True(_host.RunUntil(() => stage.IsWavePlaying, 300));
        Bullet bullet = FindBullet()!;

        stage.PlayFeverMode();
        Assert.True(stage.isFeverMode);
        Assert.Equal(eSlowMode.Fever, StageObjectBase.SlowMode);
        Assert.True(StepUntil(() => bullet.IsDefeated), "the sweep cuts the bullet");
        Assert.Equal(1, stage.CutNum);
        Assert.True(_host.RunUntil(() => stage.CurrentWave == 1, 60));
        Assert.False(stage.isFeverMode);
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
    }

    [Fact]
    public void A_bullet_let_through_costs_a_hit_point_clears_the_wave_and_removes_the_bullets()
    {
        TestStage stage = LoadOneBulletStage();
        // The body sits at the camera's height, where the bullet flies.
        _rig.gameOver.Transform.Position = new Vector3(0f, _rig.mainCamera.Transform.Position.Y, 0f);
        Co.Run(stage.Run(false));
        Assert.True(_host.RunUntil(() => FindBullet() is not null, 10));
        Bullet bullet = FindBullet()!;
        var other = new SceneObject("Other") { Tag = ObjectTag.SlowObject, Layer = 22 };
        Bullet waiting = other.AddComponent<Bullet>();

        // Nobody slashes: the slowed bullet creeps on at 1 % of its speed until it reaches the body.
        Assert.True(_host.RunUntil(() => stage.paid.Count > 0, 20000), "the bullet reaches the body");
        Assert.Equal(1, _rig.gameOver.currentHp);
        Assert.True(stage.stageWaves[0].isPlayerDamage);
        Assert.Equal(0, stage.CutNum);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.False(waiting.SceneObject.ActiveSelf);
        Assert.Equal(300, stage.paid[0].coins);
        Assert.True(_host.RunUntil(() => stage.CurrentWave == 1, 60));
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);
        Assert.False(stage.IsGameOver);
    }
}
