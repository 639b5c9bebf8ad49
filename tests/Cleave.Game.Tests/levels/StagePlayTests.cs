using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Vetra;
using Xunit.Abstractions;

namespace Cleave.Game.Tests.levels;

/// <summary>The stage layouts played through the direct start, headless, with the real player, guns, physics and slicer.</summary>
public sealed class StagePlayTests : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly string _data = Path.Combine(Path.GetTempPath(), "cleave-levels-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? _host;

    public StagePlayTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _host?.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    StageDirectStart Boot(int stage)
    {
        Application.PersistentDataPath = _data;
        _host = new HeadlessHost(1080, 1920, 11);
        GameBoot.Start(_host.World);
        return StageDirectStart.Create(stage, true);
    }

    /// <summary>
    /// Plays the stage with the built-in player, held to a person's limits (it sees only what is
    /// in plain sight and reacts and drags no faster than a person), or leaves it alone. Stops
    /// when the stage is over.
    /// </summary>
    void PlayThrough(StageDirectStart start, bool slash, float max_seconds)
    {
        int frames = (int)(max_seconds * 60f);
        if (slash) AutoPlayer.Create();
        for (int f = 0; f < frames && start.finishedCount == 0; f++)
        {
            // The built-in player feeds the pointer itself; the host's own pointer stays out.
            if (slash)
            {
                Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));
                _host!.World.Step(_host.FrameTime);
            }
            else _host!.Step();
        }
    }

    /// <summary>The stage index of every row of the stage table, with its type.</summary>
    public static TheoryData<int, int> TableStages()
    {
        string table = File.ReadAllText(Path.Combine(Application.DataPath, "AssetBundles", "InApp", "Parameter", "stage_table.json"));
        var data = new TheoryData<int, int>();
        int index = 0;
        foreach (System.Text.Json.JsonElement row in System.Text.Json.JsonDocument.Parse(table).RootElement.GetProperty("stageTable").EnumerateArray())
        {
            int type = row.GetProperty("stage_type").GetInt32();
            data.Add(index, type);
            index++;
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TableStages))]
    public void Every_stage_is_cleared_by_slashing_what_comes(int stage_index, int stage_type)
    {
        StageDirectStart start = Boot(stage_index);
        int coins_before = -1;
        AutoPlayer.Create();
        for (int f = 0; f < 240 * 60 && start.finishedCount == 0; f++)
        {
            if (coins_before < 0 && start.currentStage is not null) coins_before = SaveDataHolder.instance.system_data.coin_num;
            Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));
            _host!.World.Step(_host.FrameTime);
        }
        Assert.Equal(1, start.finishedCount);
        Assert.True(start.lastCleared, "the stage was not cleared");
        Assert.True(start.lastCutNum >= start.lastCutObjectNum, $"cut {start.lastCutNum} of {start.lastCutObjectNum}");
        // The index moves on, past the last stage back to the first; the highest reached is kept.
        int rows = TableStages().Count();
        Assert.Equal((stage_index + 1) % rows, SaveDataHolder.instance.system_data.stage);
        Assert.True(SaveDataHolder.instance.system_data.arrival_max_stage >= stage_index + 1, $"the highest stage reached is {SaveDataHolder.instance.system_data.arrival_max_stage}");
        Menu_Result.ResultData result = ResourcePack.instance!.Rent<Menu_InGame>(Menu_InGame.MENU_NAME)!.lastResult!;
        Assert.Equal(stage_index, result.stageId);
        Assert.True(result.getCoinNum > 0, "the stage paid no coins");
        // A normal stage ends in bamboo, whose gold segments the player aims at.
        if (stage_type == (int)eStageType.Normal) Assert.True(result.bonusCoinRate > 1f, $"the bamboo raised the multiplier to x{result.bonusCoinRate} only");
        else Assert.Equal(1f, result.bonusCoinRate);
        Assert.Equal(coins_before + Menu_Result.BonusPayout(result.bonusCoinRate, result.getCoinNum), SaveDataHolder.instance.system_data.coin_num);
    }

    [Fact]
    public void A_cleared_stage_ends_with_the_camera_in_front_of_the_character()
    {
        StageDirectStart start = Boot(0);
        Vector3? seen = null;
        float distance = 0f;
        bool model_shown = false;
        AutoPlayer.Create();
        for (int f = 0; f < 240 * 60 && start.finishedCount == 0; f++)
        {
            Cleave.Slicer.MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20));
            _host!.World.Step(_host.FrameTime);
            if (start.currentStage is { IsClear: true, player: { } player } && Camera.Main is { } cam)
            {
                // The last view before the stage is torn down.
                Vector3 head = player.Transform.Position + new Vector3(0f, 1.2f, 0f);
                seen = cam.WorldToViewportPoint(head);
                distance = Vector3.Distance(cam.Transform.Position, head);
                model_shown = player.modelRoot is { } root && root.SceneObject.ActiveInHierarchy && root.ChildCount > 0;
            }
        }
        Assert.True(start.lastCleared);
        Assert.NotNull(seen);
        _out.WriteLine($"viewport {seen}, distance {distance}");
        Assert.True(model_shown, "the character is hidden at the end");
        Assert.True(distance > 1.5f, $"the camera is {distance} m from the character");
        Assert.InRange(seen!.Value.X, 0.1f, 0.9f);
        Assert.InRange(seen.Value.Y, 0.1f, 0.9f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_stage_left_alone_is_lost_at_the_second_hit(int stage_index)
    {
        StageDirectStart start = Boot(stage_index);
        PlayThrough(start, slash: false, max_seconds: 400f);
        Assert.Equal(1, start.finishedCount);
        Assert.False(start.lastCleared);
        Assert.Equal(0, start.lastCutNum);
        Assert.Equal(stage_index, SaveDataHolder.instance.system_data.stage);
    }
}
