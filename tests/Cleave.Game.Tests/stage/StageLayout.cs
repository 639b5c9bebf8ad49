using System.Numerics;
using System.Reflection;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>The ordinary stage, showing the coins each wave clear paid and letting a test drive one wave update.</summary>
public sealed class TestStage : Stage
{
    public readonly List<(int wave, int coins, float time)> paid = new();

    protected override int _GetCoin()
    {
        int coins = base._GetCoin();
        paid.Add((_current_wave_num, coins, Time.Elapsed));
        return coins;
    }

    public float beginSlowTime => _begin_slow_time;

    /// <summary>An object reaches the player's slow field.</summary>
    public void SlowFieldHit(eSlowMode mode) => _OnSlowMotion(mode);
    public eSlowMode currentSlowMode => _current_slow_mode;
}

/// <summary>A gun that counts its shots (the wave starts its routine when the player passes the marker).</summary>
public sealed class CountingGun : GunBase
{
    public readonly List<float> shots = new();

    public override System.Collections.IEnumerator Shoot()
    {
        shots.Add(Time.Elapsed);
        yield break;
    }
}


/// <summary>
/// A stage template built in code the way stage layouts are: the stage root with its start point,
/// path points, waves with their markers, a goal area and a design-time marker, instantiated as
/// the in-game menu does; with the player of <see cref="PlayerRig"/> as the pooled "Player" and
/// maps in the pool.
/// </summary>
public sealed class StageLayout
{
    public readonly List<(PlayableMovement.eMoveType type, Vector3? point, float duration)> path = new();
    public readonly List<(int defeat_num, float? marker_z, int guns)> waves = new();
    public Vector3 start = Vector3.Zero;
    public float goalZ = 20f;

    public static readonly string[] MAPS = { "MapObject01_03", "MapObject02_03", "BonusMapObject_03" };

    /// <summary>Makes the progress record's current stage one of <paramref name="type"/> paying <paramref name="total_coin"/> in environment 3.</summary>
    public static void UseStageRow(eStageType type, int total_coin = 100)
    {
        MasterDataManager.instance.Set(new MasterData_StageTable
        {
            stageTable = new[]
            {
                new MasterData_StageTable.StageTable { id = 1, prefab_id = 1, stage_type = (int)type, environment_id = 3, total_get_coin = total_coin },
            },
        });
        SaveDataHolder.instance.system_data.stage = 0;
    }

    /// <summary>The player rig's player becomes the pool's one "Player"; the maps join the pool.</summary>
    public static PlayerRig MakePlayer()
    {
        PlayerRig rig = PlayerRig.Make();
        rig.pack.AddPool(new ResourcePack.ObjectPool
        {
            prefab = SceneObject.CreateTemplate(ObjectNames.PLAYER),
            is_enable_multi_instance = false,
            list = new List<SceneObject> { rig.player.SceneObject },
        });
        rig.player.SceneObject.SetActive(false);
        foreach (string map in MAPS) rig.pack.AddPool(PlayerRig.Pool(SceneObject.CreateTemplate(map)));
        return rig;
    }

    /// <summary>The confetti overlay as the resource scene holds it: one shared, initialised instance, closed.</summary>
    public static Menu_Confetti AddConfetti(ResourcePack pack, StageBase stage)
    {
        var obj = new SceneObject(ObjectNames.CONFETTI_MENU);
        Menu_Confetti confetti = obj.AddComponent<Menu_Confetti>();
        Co.Run(confetti.Initialize());
        obj.SetActive(false);
        pack.AddPool(new ResourcePack.ObjectPool
        {
            prefab = SceneObject.CreateTemplate(ObjectNames.CONFETTI_MENU),
            list = new List<SceneObject> { obj },
        });
        // As the in-game display does: the confetti fly when the stage announces its goal.
        stage.GoalReached += () => Co.Run(confetti.Open());
        return confetti;
    }

    public SceneObject Template()
    {
        SceneObject root = SceneObject.CreateTemplate("Stage99");
        TestStage stage = root.AddComponent<TestStage>();
        SceneObject Child(string name, Vector3 position, Transform? parent = null)
        {
            SceneObject child = SceneObject.CreateTemplate(name);
            child.Transform.SetParent(parent ?? root.Transform, false);
            child.Transform.LocalPosition = position;
            return child;
        }
        stage.playerStartPoint = Child("PlayerStartPoint", start).Transform;
        stage.playerMovementPoints = path.Select((p, i) => new StageBase.PlayerMovementInfo
        {
            moveType = p.type,
            point = p.point is Vector3 at ? Child("Point" + i, at).Transform : null,
            moveDuration = p.duration,
        }).ToArray();
        stage.stageWaves = waves.Select((w, i) =>
        {
            SceneObject obj = Child("Wave" + i, Vector3.Zero);
            StageWave wave = obj.AddComponent<StageWave>();
            wave.CutObjectNum = w.defeat_num;
            wave.waveInfo = new StageWave.WaveInfo
            {
                passingTrans = w.marker_z is float z ? Child("Marker" + i, new Vector3(0, 0, z), obj.Transform).Transform : null,
                guns = Enumerable.Range(0, w.guns)
                    .Select(g => (GunBase)Child($"Gun{i}_{g}", new Vector3(0, 1, 30), obj.Transform).AddComponent<CountingGun>()).ToArray(),
            };
            return wave;
        }).ToArray();
        SceneObject goal = Child(ObjectNames.GOAL_AREA, new Vector3(0, 0, goalZ), Child("Goal", Vector3.Zero).Transform);
        goal.Tag = ObjectTag.GoalArea;
        BoxCollider box = goal.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 6, 1);
        box.IsTrigger = true;
        stage.tempPlayerPoint = new StageBase.TempPlayerPoint { point = Child("TempPoint", new Vector3(0, 0, 3)).Transform };
        return root;
    }

    /// <summary>Instantiates the template and sets it up, as the in-game menu does.</summary>
    public TestStage Load()
    {
        SceneObject obj = SceneObject.Instantiate(Template());
        obj.SetActive(true);
        TestStage stage = obj.GetComponent<TestStage>()!;
        stage.SetUp();
        return stage;
    }

    /// <summary>Reports a cut through the player's slasher, as its slicer callback does once the pieces exist.</summary>
    public static void ReportCut(Player player, IDefeatable defeated)
    {
        FieldInfo field = typeof(Slasher).GetField(nameof(Slasher.OnCut), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var handler = (Slasher.CutHandler?)field.GetValue(player.slasher);
        handler?.Invoke(Array.Empty<SceneObject>(), new CutPlane(Vector3.Zero, Vector3.UnitX), defeated);
    }
}
