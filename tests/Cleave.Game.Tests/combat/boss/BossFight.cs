using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.levels;
using Vetra;

namespace Cleave.Game.Tests.combat.boss;

/// <summary>
/// A boss stage layout played headless in the whole game, with the real stage, boss, physics and
/// slicer, cut through the real slash input: drags across what shows on the screen. On the way
/// to the boss the stage's own bullets are cut as they come (the player has hit points to spare).
/// </summary>
public sealed class BossFight : IDisposable
{
    public const int MAX_FRAMES = 200 * 60;
    const float STROKE_HALF = 170f; // pixels of the screen

    /// <param name="hints_taught">Every hint counts as taught already (none interrupts the fight).</param>
    public BossFight(string layout, int max_hp = 99, bool hints_taught = true)
    {
        Level = new LevelStage(layout, max_hp);
        Stage = Assert.IsType<StageBoss>(Level.Stage);
        Boss = Stage.enemyBoss!;
        if (!hints_taught) return;
        List<bool> taught = SaveDataHolder.instance.system_data.tutorialSuccessfulList;
        while (taught.Count < (int)Item_Tutorial.eTutorialKind.Max) taught.Add(false);
        for (int i = 0; i < taught.Count; i++) taught[i] = true;
    }

    public LevelStage Level { get; }
    public StageBoss Stage { get; }
    public EnemyBoss Boss { get; }
    public Player Player => Stage.player!;
    public IEnumerator? Run { get; private set; }

    /// <summary>Sets the stage up and starts it as the title's tap does.</summary>
    public void Start() => Run = Level.Start();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _Frame();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when <paramref name="max_frames"/> pass first.</summary>
    public bool RunUntil(Func<bool> done, int max_frames = MAX_FRAMES)
    {
        for (int f = 0; f < max_frames; f++)
        {
            if (done()) return true;
            _Frame();
        }
        return done();
    }

    // One frame; in a wave's slow motion, a bullet in flight is cut.
    void _Frame()
    {
        Level.Step();
        if (StageObjectBase.SlowMode is eSlowMode.None or eSlowMode.Boss || Co.IsRun(Boss.checkSwordDefeatCo) || Camera.Main is not { } camera) return;
        foreach (BulletBase b in SceneObject.FindAll<BulletBase>())
        {
            if (b is BulletGroup || b.IsDefeated || !b.IsActiveAndEnabled) continue;
            Vector3 at = camera.WorldToScreenPoint(b.Transform.Position);
            if (at.Z <= 0f) continue;
            Level.Host.Drag(new Vector2(at.X - STROKE_HALF, at.Y), new Vector2(at.X + STROKE_HALF, at.Y), 6);
            return;
        }
    }

    /// <summary>The boss's current weapon, with its window open.</summary>
    public CommonDefeatObject Weapon => Boss.weapons[Boss.currentWeaponIndex];

    public bool IsWindowOpen => StageObjectBase.SlowMode == eSlowMode.Normal && Co.IsRun(Boss.checkSwordDefeatCo);

    /// <summary>Steps to the opening of the next sword window.</summary>
    public void ToWindow() => Assert.True(RunUntil(() => IsWindowOpen), "no sword window opened");

    /// <summary>A drag across the weapon's length through its middle.</summary>
    public void CutWeapon()
    {
        CommonDefeatObject weapon = Weapon;
        Camera camera = Camera.Main!;
        Bounds b = weapon.Collider!.Bounds;
        Vector3 half = weapon.Transform.Up * b.Extents.Y;
        Vector3 p = camera.WorldToScreenPoint(b.Center - half), q = camera.WorldToScreenPoint(b.Center + half);
        Vector2 across = Vector2.Normalize(new Vector2(-(q.Y - p.Y), q.X - p.X));
        Drag(b.Center, across);
    }

    /// <summary>A slanted drag through the middle of <paramref name="part"/>'s collider.</summary>
    public void CutPart(EnemyBoss part) => Drag(part.Collider!.Bounds.Center, Vector2.Normalize(new Vector2(1f, 0.25f)));

    void Drag(Vector3 world, Vector2 along)
    {
        Vector3 at = Camera.Main!.WorldToScreenPoint(world);
        var centre = new Vector2(at.X, at.Y);
        Level.Host.Drag(centre - along * STROKE_HALF, centre + along * STROKE_HALF, 6);
    }

    /// <summary>The boss and its pieces that can be cut now, largest first.</summary>
    public List<EnemyBoss> Parts() =>
        SceneObject.FindAll<EnemyBoss>().Where(p => !p.IsDefeated && p.Collider is { IsAlive: true, Enabled: true })
            .OrderByDescending(p => p.Collider!.Bounds.Extents.Length()).ToList();

    /// <summary>Breaks every weapon in turn and steps to the falter.</summary>
    public void BreakWeapons()
    {
        while (!Boss.isDead && StageObjectBase.SlowMode != eSlowMode.Boss)
        {
            ToWindow();
            CutWeapon();
            Assert.True(RunUntil(() => !IsWindowOpen, 120), "the weapon was not broken");
        }
    }

    /// <summary>Cuts the boss and its pieces until its hit points are gone; answers the hit points seen after each cut.</summary>
    public List<int> CutToDeath()
    {
        var seen = new List<int>();
        for (int tries = 0; tries < 80 && !Boss.isDead; tries++)
        {
            // A piece can be aimed at a moment after the cut that made it.
            Assert.True(RunUntil(() => Parts().Count > 0, 120), "nothing of the boss to cut");
            int before = Boss.status!.hp;
            CutPart(Parts()[0]);
            RunUntil(() => Boss.status.hp != before, 30);
            if (Boss.status.hp != before) seen.Add(Boss.status.hp);
        }
        return seen;
    }

    public void Dispose() => Level.Dispose();
}
