/*
 * Plays stage 5 with the automatic player and writes a trace of the boss fight to the test output.
 * It asserts nothing, so it fails only when something throws. On each frame with a boss present
 * the state is put into one string, and a line is written only when that string differs from the
 * last one written. Dispose resets the static slow-motion state and removes the data folder.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Vetra;
using Xunit.Abstractions;

namespace Cleave.Game.Tests.combat.boss;

public sealed class ScratchBossTests : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly string _data = Path.Combine(Path.GetTempPath(), "cleave-boss-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? _host;

    public ScratchBossTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _host?.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void Scratch()
    {
        Application.PersistentDataPath = _data;
        _host = new HeadlessHost(1080, 1920, 11);
        GameBoot.Start(_host.World);
        StageDirectStart start = StageDirectStart.Create(5, true);
        AutoPlayer.Create();
        string last = "";
        for (int f = 0; f < 200 * 60 && start.finishedCount == 0; f++)
        {
            Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));
            _host.World.Step(_host.FrameTime);
            if (start.currentStage is StageBoss stage && stage.enemyBoss is { } boss)
            {
                string s = $"wave {stage.CurrentWave} slow {StageObjectBase.SlowMode} whole {StageObjectBase.WholeSlowScale:0.0} hp {boss.status?.hp} php {stage.player?.gameOver?.currentHp} anim {boss.bossAnim?.State} weapon {boss.currentWeaponIndex}";
                // The sight check needs a current weapon and a main camera, so it is skipped when
                // either is absent; it reports whether the weapon's centre can be seen and what
                // hides it.
                if (StageObjectBase.SlowMode == eSlowMode.Normal && boss.weapons.Count > 0 && Camera.Main is { } cam)
                {
                    var w = boss.weapons[boss.currentWeaponIndex];
                    var look = ScreenSight.LookAt(cam, w.Collider!.Bounds.Center, w.SceneObject);
                    s += $" look {look.sight} {look.screen} {look.hiddenBy?.SceneObject.Name} active {w.IsActiveAndEnabled} col {w.Collider.Enabled}";
                }
                // The positions stay out of the compared string: they change on nearly every frame
                // and would make each one print.
                if (s != last) { _out.WriteLine($"{f}: {s} boss z {boss.Transform.Position.Z:0.0} player z {stage.player?.Transform.Position.Z:0.0}"); last = s; }
            }
        }
        _out.WriteLine($"finished {start.finishedCount} cleared {start.lastCleared}");
    }
}
