/*
 * Tests what a Gun launches and how bullets, bombs and groups fly, hit the player, get cut and are
 * torn down. The templates are built in code; MakeGun stands a gun in front of the player, and
 * Fire runs its Shoot routine until lastBullet is set. The cutting tests let the bullet come
 * closer than six metres, broadcast a slow mode, swipe across it and wait for the cut workers
 * before they read _cuts and the player's hit points in _body. The slow scale is static state on
 * StageObjectBase, so tests that change it work on something all stage objects share.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>Guns, bullets and bombs: the shot, the flight at the stage's slow scale, cuts and the bomb's failure part.</summary>
public sealed class BulletTests : SlashFixture
{
    const float GUN_DISTANCE = 10f;   // metres in front of the player
    /// <summary>
    /// At this speed the ten metres take five seconds, 300 frames at 60 a second, which is well
    /// inside the 600-frame limits used below.
    /// </summary>
    const float GUN_SPEED = 2f;       // m/s

    /// <summary>A bullet template as the stage assets are built: tag and cut layer on the root with its box, body and slicer target, the mesh on a child.</summary>
    SceneObject BulletTemplate<T>(string name, float size = 0.3f) where T : BulletBase, new()
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Tag = ObjectTag.SlowObject;
        root.Layer = 22;
        SceneObject body = SceneObject.CreateTemplate("Body");
        body.Tag = ObjectTag.SlowObject;
        body.Layer = 22;
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = TestShapes.Box(new Vector3(size, size, size));
        body.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new Material("Skin") };
        root.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        // Without gravity the flight stays level, so the velocity checks can expect a pure Z
        // movement.
        root.AddComponent<Rigidbody>().UseGravity = false;
        CutTarget cut = root.AddComponent<CutTarget>();
        cut.MeshTransform = body.Transform;
        cut.CapMaterial = _cap;
        // The behaviour goes on last, when the collider, body, slicer target and mesh it works
        // with are already in place.
        root.AddComponent<T>();
        return root;
    }

    /// <summary>A bomb: the bullet's shape, a fuse on top that must not be slashed, and its burning effect.</summary>
    SceneObject BombTemplate()
    {
        SceneObject root = BulletTemplate<BulletBomb>("Bomb");
        SceneObject fuse = SceneObject.CreateTemplate("Fuse");
        // This tag sets the fuse apart from the bomb's body: a slash that meets it counts as a
        // failure and not as a cut.
        fuse.Tag = ObjectTag.FailureObject;
        fuse.Layer = 22;
        fuse.Transform.SetParent(root.Transform, false);
        // The bomb's box reaches 0.15 above its centre and the fuse spans 0.24 to 0.36, so a gap
        // of 0.09 lets a swipe hit either one without touching the other.
        fuse.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        fuse.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.12f, 0.12f);
        SceneObject fire = SceneObject.CreateTemplate("Fire");
        fire.Transform.SetParent(root.Transform, false);
        BulletBomb bomb = root.GetComponent<BulletBomb>()!;
        bomb.failureCollider = fuse.GetComponent<Collider>();
        bomb.fireEffectObj = fire;
        // The fuse is hidden through this list both when the bomb blows up and when it is cut.
        bomb.inactiveObjs = new[] { fuse };
        return root;
    }

    /// <summary>
    /// Makes a gun on the Z axis that fires copies of the given template, which must carry a
    /// BulletBase on its root. The fields are filled before the cleaner's set-up, so the gun is
    /// complete when it is set up. Nothing is fired until Shoot is run.
    /// </summary>
    Gun MakeGun(SceneObject bullet, float delay = 0f)
    {
        var obj = new SceneObject("Gun");
        obj.Transform.Position = new Vector3(0f, 0f, GUN_DISTANCE);
        // Half a turn about Y points the gun's forward along negative Z, so bullets fly with
        // velocity (0, 0, -2), and the gun's own X axis is mirrored against the world's.
        obj.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);   // facing the player
        Gun gun = obj.AddComponent<Gun>();
        gun.bulletOrigin = bullet.GetComponent<BulletBase>();
        gun.shootDelay = delay;
        gun.speed = GUN_SPEED;
        Cleaner.instance.SetUp(gun);
        return gun;
    }

    /// <summary>Fires and steps until the bullet is out.</summary>
    BulletBase Fire(Gun gun)
    {
        // Expects a gun that has not fired yet, because the wait ends as soon as lastBullet is
        // set.
        Co.Run(gun.Shoot());
        Assert.True(_host.RunUntil(() => gun.lastBullet is not null, 600));
        return gun.lastBullet!;
    }

    [Fact]
    public void A_gun_fires_its_bullet_at_the_player_after_its_delay_and_the_bullet_costs_a_hit_point()
    {
        Gun gun = MakeGun(BulletTemplate<Bullet>("Bullet"), delay: 0.5f);
        float start = Time.Elapsed;
        Co.Run(gun.Shoot());
        // Stops 0.1 s short of the delay to show that nothing comes out early; the range below
        // then allows at most three frames of lateness.
        _host.RunFor(0.4f);
        Assert.Null(gun.lastBullet);
        Assert.True(_host.RunUntil(() => gun.lastBullet is not null, 60));
        Assert.InRange(Time.Elapsed - start, 0.5f, 0.55f);

        BulletBase bullet = gun.lastBullet!;
        Assert.Equal(BulletBase.eBulletKind.Bullet1, bullet.Kind);
        Assert.False(bullet.isResourcePack);
        Assert.Equal(GUN_SPEED, bullet.speed);
        _host.RunFor(0.2f);
        Vector3 velocity = bullet.selfRb!.Velocity;
        Assert.True(Vector3.Distance(velocity, new Vector3(0, 0, -GUN_SPEED)) < 1e-3f, $"velocity {velocity}");

        Assert.Equal(2, _body.currentHp);
        Assert.True(_host.RunUntil(() => _body.currentHp < 2, 600), $"the bullet at {bullet.Transform.Position} never reached the body");
        Assert.Equal(1, _body.currentHp);
        // The hit lands on contact, while the bullet is still just in front of the body, and not
        // after it has passed through.
        Assert.InRange(bullet.Transform.Position.Z, 0f, 0.6f);
        Assert.False(_body.IsGameOver);
    }

    [Fact]
    public void A_delay_of_whole_frames_fires_on_the_same_frame_however_long_the_clock_has_run()
    {
        // One gun starts its half-second delay (30 frames of 1/60 s) on each of 180 frames in a
        // row: at some of these clock readings the difference of two single-precision readings
        // falls just short of 0.5.
        SceneObject template = BulletTemplate<Bullet>("Bullet");
        // Moves the clock away from zero first, so the readings are large enough for
        // single-precision differences to be rounded.
        _host.RunFor(1f);
        var started = new List<(Gun gun, int frame, float clock)>();
        var late = new List<string>();
        // The 40 extra frames let the last guns finish: the one started on frame 179 is due on
        // frame 208, before the loop ends at 220.
        for (int f = 0; f < 180 + 40; f++)
        {
            if (f < 180)
            {
                Gun gun = MakeGun(template, delay: 0.5f);
                Co.Run(gun.Shoot());
                started.Add((gun, f, Time.Elapsed));
            }
            _host.Step();
            // Iterates over a copy, because entries are removed from the list inside the loop.
            foreach ((Gun gun, int frame, float clock) in started.ToArray())
            {
                if (gun.lastBullet is null) continue;
                // Counts the starting frame too: a gun started on frame 10 must have its bullet
                // after the step of frame 39, and 39 - 10 + 1 = 30. A shot that comes too early is
                // reported as well.
                if (f - frame + 1 != 30) late.Add($"started at {clock:F4} s: {f - frame + 1} frames");
                started.Remove((gun, frame, clock));
                // Spent bullets are removed at once, so they neither pile up nor reach the player
                // during the run.
                SceneObject.Destroy(gun.lastBullet.SceneObject);
            }
        }
        // An entry left here is a gun that never fired, which the list of late shots would not
        // show.
        Assert.Empty(started);
        Assert.Empty(late);
    }

    /// <summary>
    /// The expected part is the mode's scale times the global factor, held to at most 1: Normal
    /// gives 0.01 and with a factor of 0.5 gives 0.005, while None with 1.5 stays at 1. Either one
    /// at zero stops the bullet.
    /// </summary>
    public static TheoryData<eSlowMode, float, float> SlowScales => new()
    {
        // slow mode broadcast, global factor, expected part of the launch speed
        { eSlowMode.None, 1f, 1f },
        { eSlowMode.Normal, 1f, 0.01f },
        { eSlowMode.Bonus, 1f, 0.025f },
        { eSlowMode.Normal, 0.5f, 0.005f },
        { eSlowMode.Fever, 1f, 0f },
        { eSlowMode.None, 0f, 0f },
        { eSlowMode.None, 1.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(SlowScales))]
    public void A_bullet_flies_at_its_launch_speed_times_the_slow_scale(eSlowMode mode, float whole, float factor)
    {
        BulletBase bullet = Fire(MakeGun(BulletTemplate<Bullet>("Bullet")));
        _host.RunFor(0.1f);

        SlowAll(mode);
        StageObjectBase.WholeSlowScale = whole;
        // Gives the bullet a few frames to take over the new scale before its velocity is read.
        _host.RunFor(0.1f);
        Assert.Equal(factor, bullet.slowScale, 5);
        Vector3 velocity = bullet.selfRb!.Velocity;
        Assert.True(MathF.Abs(velocity.Z + GUN_SPEED * factor) < 1e-4f, $"velocity {velocity}");
        float z = bullet.Transform.Position.Z;
        _host.RunFor(1f);
        // The bullet flies towards smaller Z, so after one second it should stand at z minus speed
        // times factor: Bonus covers 2 * 0.025 = 0.05 m, and Normal 0.02 m.
        Assert.True(MathF.Abs(z - GUN_SPEED * factor - bullet.Transform.Position.Z) < 0.005f, $"travelled {z - bullet.Transform.Position.Z} m");

        // Back to normal speed when the stage lets go.
        ReleaseAll();
        StageObjectBase.WholeSlowScale = 1f;
        _host.RunFor(0.1f);
        Assert.True(MathF.Abs(bullet.selfRb.Velocity.Z + GUN_SPEED) < 1e-3f, $"velocity {bullet.selfRb.Velocity}");
    }

    [Fact]
    public void A_bullet_fired_in_a_freeze_waits_and_starts_at_its_launch_speed_when_time_runs()
    {
        // The freeze is in force before the shot, so the bullet has never moved when it is
        // checked; the gun itself still fires, as its delay is zero.
        StageObjectBase.WholeSlowScale = 0f;
        Gun gun = MakeGun(BulletTemplate<Bullet>("Bullet"));
        BulletBase bullet = Fire(gun);
        Vector3 at = bullet.Transform.Position;
        _host.RunFor(0.5f);
        Assert.Equal(at, bullet.Transform.Position);
        Assert.Equal(Vector3.Zero, bullet.selfRb!.Velocity);

        StageObjectBase.WholeSlowScale = 1f;
        _host.RunFor(0.2f);
        Assert.True(MathF.Abs(bullet.selfRb.Velocity.Z + GUN_SPEED) < 1e-3f, $"velocity {bullet.selfRb.Velocity}");
        // At full speed 0.2 s covers 0.4 m; asking for half of that leaves room for the frames in
        // which the bullet picks up its speed.
        Assert.True(bullet.Transform.Position.Z < at.Z - 0.2f);
    }

    [Fact]
    public void A_drag_across_a_bullet_in_slow_motion_cuts_it_and_it_stays_put_when_time_runs_again()
    {
        BulletBase bullet = Fire(MakeGun(BulletTemplate<Bullet>("Bullet")));
        _host.RunUntil(() => bullet.Transform.Position.Z < 6f, 600);
        SlowAll(eSlowMode.Normal);
        // Two frames let the slow mode reach the bullet, so it hardly moves between reading its
        // position and swiping across it.
        _host.Step(2);

        Vector3 at = bullet.Transform.Position;
        // The stroke is a metre wide and slightly tilted, so it enters and leaves well outside the
        // 0.3 m bullet and crosses it completely.
        Swipe(at + new Vector3(-0.5f, 0.1f, 0f), at + new Vector3(0.5f, -0.1f, 0f));
        WaitCuts();

        // Exactly one cut must be reported, and its last element is the object that was defeated
        // by it.
        var (pieces, _, defeated) = Assert.Single(_cuts);
        Assert.Same(bullet, defeated);
        Assert.True(bullet.IsDefeated);
        Assert.Equal(2, pieces.Length);
        Assert.All(pieces, p => Assert.Equal(22, p.Layer));

        ReleaseAll();
        _host.RunFor(0.2f);
        Assert.Equal(Vector3.Zero, bullet.selfRb!.Velocity);
        // A cut bullet is out of play: it passes the body without a hit.
        Assert.Equal(2, _body.currentHp);
    }

    [Fact]
    public void Slashing_a_bombs_fuse_blows_it_up_whole_and_hurts_the_player_once()
    {
        // The explosion is found by this name, so its effect has to be in the pack before the bomb
        // goes off.
        EffectPack(BulletBomb.EXPLOSION_EFFECT_NAME);
        BulletBase bomb = Fire(MakeGun(BombTemplate()));
        _host.RunUntil(() => bomb.Transform.Position.Z < 6f, 600);
        SlowAll(eSlowMode.Normal);
        _host.Step(2);
        var bulletBomb = (BulletBomb)bomb;
        Assert.True(bulletBomb.failureCollider!.Enabled);
        Assert.True(bulletBomb.fireEffectObj!.ActiveSelf);

        // Across the fuse only, with many samples over it.
        Vector3 fuse = bulletBomb.failureCollider.Bounds.Center;
        Swipe(fuse + new Vector3(-0.3f, 0f, 0f), fuse + new Vector3(0.3f, 0f, 0f));
        WaitCuts();

        Assert.True(bomb.IsDefeated);
        // Several samples of the stroke fall on the fuse, yet only one of the two hit points may
        // be lost.
        Assert.Equal(1, _body.currentHp);
        // An explosion is not a cut: no cut is reported, and further down no mesh piece may exist
        // either.
        Assert.Empty(_cuts);
        Assert.False(bulletBomb.failureCollider.Enabled);
        Assert.False(bomb.Collider!.Enabled);
        Assert.False(bomb.renderer!.Enabled);
        Assert.False(bulletBomb.fireEffectObj.ActiveSelf);
        Assert.False(bulletBomb.inactiveObjs[0].ActiveSelf);   // the fuse goes with it
        Assert.DoesNotContain(SceneObject.FindAll<MeshFilter>(), f => f.Name.Contains(MeshCutter.PIECE_NAME));
        ParticleEmitter explosion = SceneObject.FindAll<ParticleEmitter>().Single(e => e.Name.StartsWith(BulletBomb.EXPLOSION_EFFECT_NAME));
        Assert.True(explosion.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(explosion.Transform.Position, bomb.Transform.Position) < 0.05f);
        _host.RunFor(0.5f);
        Assert.False(explosion.SceneObject.ActiveSelf);   // back in the pool
    }

    [Fact]
    public void A_cut_bomb_bursts_into_heavy_falling_pieces_that_vanish_and_is_counted()
    {
        // Cutting a bomb changes the saved counter, so this test uses a save folder of its own and
        // puts the previous path back in the finally block, even when an assertion fails.
        string previous = Application.PersistentDataPath;
        string folder = Path.Combine(Path.GetTempPath(), "cleave-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        try
        {
            // The save data holder is shared between tests, so the counter starts from a known
            // zero.
            SaveDataHolder.instance.system_data.bombDefeatNum = 0;
            BulletBase bomb = Fire(MakeGun(BombTemplate()));
            _host.RunUntil(() => bomb.Transform.Position.Z < 6f, 600);
            SlowAll(eSlowMode.Normal);
            _host.Step(2);

            Vector3 at = bomb.Collider!.Bounds.Center;
            // Rises steeply through the body and ends 0.1 above its centre, below the fuse's lower
            // edge at 0.24, so the failure part is not touched.
            Swipe(at + new Vector3(-0.1f, -0.4f, 0f), at + new Vector3(0.1f, 0.1f, 0f));
            WaitCuts();

            var (pieces, _, _) = Assert.Single(_cuts);
            Assert.Equal(1, SaveDataHolder.instance.system_data.bombDefeatNum);
            Assert.Equal(2, _body.currentHp);
            Assert.False(((BulletBomb)bomb).failureCollider!.Enabled);
            Assert.False(bomb.inactiveObjs[0].ActiveSelf);
            foreach (SceneObject piece in pieces)
            {
                Rigidbody rb = piece.GetComponent<Rigidbody>()!;
                Assert.Equal(0.6f, rb.Mass, 4);
                Assert.True(rb.UseGravity);
            }
            float y = pieces[0].Transform.Position.Y;
            _host.RunFor(1f);
            Assert.True(pieces[0].Transform.Position.Y < y - 0.5f, "the pieces fall at once");
            // Unlike the pieces of a plain target, those of a bomb never become slashable
            // themselves; they are still there after one second and gone by 1.6.
            Assert.Null(pieces[0].GetComponent<SlashableObject>());
            _host.RunFor(0.6f);
            Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        }
        finally
        {
            Application.PersistentDataPath = previous;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Tearing_the_stage_down_destroys_the_bullets_and_the_muzzle_effect()
    {
        SceneObject effect = SceneObject.CreateTemplate("Muzzle");
        // With automatic play off, a playing muzzle effect proves that the shot started it.
        effect.AddComponent<ParticleSystem>().PlayOnAwake = false;
        Gun gun = MakeGun(BulletTemplate<Bullet>("Bullet"));
        gun.effectResource = effect.GetComponent<ParticleSystem>();
        BulletBase bullet = Fire(gun);
        ParticleSystem muzzle = gun.effect!;
        Assert.True(muzzle.IsPlaying);
        Assert.Same(gun.Transform, muzzle.Transform.Parent);

        Cleaner.instance.AllTearDown();
        _host.Step();
        Assert.True(bullet.IsDestroyed);
        Assert.True(muzzle.IsDestroyed);
        // The cleaner removes what the gun produced and leaves the gun itself alive for the next
        // set-up.
        Assert.True(gun.IsAlive);
    }

    [Fact]
    public void A_group_launches_its_members_on_their_points_and_counts_as_defeated_when_one_is_cut()
    {
        SceneObject member = BulletTemplate<Bullet>("Member", 0.25f);
        SceneObject group = SceneObject.CreateTemplate("Group");
        var infos = new List<BulletGroup.GroupInfo>();
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            // The points are children of the group template, so their offsets go along with the
            // launched group and turn with the gun.
            SceneObject point = SceneObject.CreateTemplate("Point");
            point.Transform.SetParent(group.Transform, false);
            point.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            infos.Add(new BulletGroup.GroupInfo { bulletOrigin = member.GetComponent<BulletBase>(), point = point.Transform });
        }
        group.AddComponent<BulletGroup>().groupsInfo = infos.ToArray();

        var launched = (BulletGroup)Fire(MakeGun(group));
        Assert.Equal(BulletBase.eBulletKind.Group, launched.Kind);
        Assert.Equal(2, launched.members.Count);
        // Each member refers to its group while it flies, which is how cutting one can defeat the
        // whole; the cut member drops that reference.
        Assert.All(launched.members, m => Assert.Same(launched, m.bulletGroup));
        _host.RunUntil(() => launched.members[0].Transform.Position.Z < 6f, 600);
        // The gun faces the player, so the group's left is the player's right.
        Assert.Equal(0.6f, launched.members[0].Transform.Position.X, 2);
        Assert.Equal(-0.6f, launched.members[1].Transform.Position.X, 2);

        SlowAll(eSlowMode.Normal);
        _host.Step(2);
        Vector3 at = launched.members[0].Transform.Position;
        // A vertical stroke at this member's X stays 1.2 m away from the other one, so just one
        // bullet is cut.
        Swipe(at + new Vector3(0f, -0.4f, 0f), at + new Vector3(0f, 0.4f, 0f));
        WaitCuts();

        Assert.True(launched.members[0].IsDefeated);
        Assert.True(launched.IsDefeated);
        Assert.False(launched.members[1].IsDefeated);
        Assert.Null(launched.members[0].bulletGroup);
        ReleaseAll();
        _host.RunFor(0.1f);
        // Defeating the group must not stop the remaining member: once released it is back near
        // its launch speed of 2 m/s.
        Assert.True(launched.members[1].selfRb!.Velocity.Z < -1.9f, "the other member flies on");
    }
}
