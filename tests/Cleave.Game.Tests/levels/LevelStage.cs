using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.levels;

/// <summary>
/// One authored stage layout played headless in the whole game, as the title's tap plays it: the
/// stage index of a stage-table row that uses the layout (so that the map is that row's), the
/// title's camera placement, then the stage's own <c>StartGame</c> and <c>Run</c>.
/// </summary>
public sealed class LevelStage : IDisposable
{
    readonly GameFixture _game = new();
    readonly int _saved_max_hp;

    public LevelStage(string layout, int max_hp = 0)
    {
        Name = layout;
        _saved_max_hp = GameConstant.settings.MaxPlayerHP;
        if (max_hp > 0) GameConstant.settings.MaxPlayerHP = max_hp;
        MasterData_StageTable table = MasterDataManager.instance.Get<MasterData_StageTable>()!;
        int index = Array.FindIndex(table.stageTable, row => StageDirectStart.StageName(row.prefab_id) == layout);
        _game.Save.stage = Math.Max(0, index);
        // The stage the title loaded goes first (its objects at the end of the frame).
        _game.Menu<Menu_InGame>(Menu_InGame.MENU_NAME).LeaveStage();
        _game.Host.Step();
        SceneObject template = LoadLayout(layout);
        Root = SceneObject.Instantiate(template);
        Root.SetActive(true);
        Stage = Root.GetComponent<StageBase>()!;
        // Waves without a marker fire no guns (a boss stage's opening shot and its boss).
        MarkedWaves = Enumerable.Range(0, Stage.stageWaves.Length).Where(w => Stage.stageWaves[w].waveInfo.passingTrans is not null).ToArray();
        Markers = MarkedWaves.Select(w => Stage.stageWaves[w].waveInfo.passingTrans!).ToArray();
    }

    public string Name { get; }
    public SceneObject Root { get; }
    public StageBase Stage { get; }
    /// <summary>The markers of the waves that have one, and those waves' indices.</summary>
    public Transform[] Markers { get; }
    public int[] MarkedWaves { get; }
    public Cleave.Engine.Hosting.HeadlessHost Host => _game.Host;
    public GameFixture Game => _game;

    /// <summary>The layouts of the stage package, "Stage01" …</summary>
    public static IEnumerable<string> Layouts() =>
        Directory.GetFiles(Path.Combine(Application.DataPath, StageDirectStart.STAGE_PACKAGE), "Stage*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal);

    static SceneObject LoadLayout(string name)
    {
        AssetBundleLoader loader = AssetBundleLoader.Create(StageDirectStart.STAGE_PACKAGE);
        try
        {
            while (loader.keepWaiting) GameWorld.Current.Step(1f / 60f);
            return loader.LoadAsset<SceneObject>(name) ?? throw new InvalidOperationException($"{name} did not load");
        }
        finally
        {
            loader.Dispose();
        }
    }

    /// <summary>The point the player waits at for the wave of marker <paramref name="marker"/>: the first path point beyond the marker.</summary>
    public Vector3 HoldPoint(int marker) =>
        Stage.playerMovementPoints.Select(row => row.point!.Position).First(p => p.Z > Markers[marker].Position.Z);

    /// <summary>Sets the stage up and starts it the way the title's tap does; answers the running <c>Run</c> routine.</summary>
    public IEnumerator? Start()
    {
        Stage.SetUp();
        MainCameraController camera = MainCameraController.instance;
        Cleaner.instance.SetUp(camera);
        if (_game.Menu<Menu_Title>(Menu_Title.MENU_NAME).cameraSettings is { } settings) camera.FixedCamera(settings.LookAtPoint);
        StageObjectBase.WholeSlowScale = 1f;
        return Co.Run(StartAndRun());
    }

    IEnumerator StartAndRun()
    {
        yield return Stage.StartGame();
        yield return Stage.Run(false);
    }

    /// <summary>One frame of the game (the slicer's workers waited for first).</summary>
    public void Step() => _game.Host.Step();

    /// <summary>Every solid collider now in the world that is not the player's: what the camera must keep clear of.</summary>
    public static List<Collider> Solids() =>
        SceneObject.FindAll<Collider>()
            .Where(c => c.IsAlive && c.IsActiveAndEnabled && !c.IsTrigger && c.SceneObject.Layer != (int)GameSettings.eLayer.Player)
            .ToList();

    /// <summary>The object's path under the stage root (or its own name outside the stage).</summary>
    public string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (Transform? t = o.Transform; t is not null && !ReferenceEquals(t.SceneObject, Root); t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    public void Dispose()
    {
        GameConstant.settings.MaxPlayerHP = _saved_max_hp;
        _game.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
    }
}
