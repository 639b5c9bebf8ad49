using System.Collections;
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// The stage fixture with a temporary data folder for the progress record (never the player's
/// real one), so that tests may equip skins and pick the stage being played.
/// </summary>
public abstract class PlayerFixture : StageFixture
{
    protected const float FRAME = 1f / 50f; // one physics step per frame

    readonly string _previous_data_folder = Application.PersistentDataPath;
    readonly string _data_folder = Path.Combine(Path.GetTempPath(), "cleave-player-" + Guid.NewGuid().ToString("N"));

    protected PlayerFixture() : base(FRAME)
    {
        Directory.CreateDirectory(_data_folder);
        Application.PersistentDataPath = _data_folder;
    }

    public override void Dispose()
    {
        base.Dispose();
        Application.PersistentDataPath = _previous_data_folder;
        try { Directory.Delete(_data_folder, recursive: true); } catch (IOException) { }
    }

    protected static SystemSaveData Record => SaveDataHolder.instance.system_data;

    /// <summary>Equips skins by their table rows: (skin id, type, resource id); the rows become the skin table.</summary>
    protected static void Equip(params (int id, eSkinType type, int resource_id)[] rows)
    {
        var table = new MasterData_Skin
        {
            skin = rows.Select(r => new MasterData_Skin.Skin { id = r.id, type = (int)r.type, resource_id = r.resource_id }).ToArray(),
        };
        MasterDataManager.instance.Set(table);
        foreach ((int id, eSkinType type, int _) in rows) Record.SetSkinId(type, id);
    }

    /// <summary>Makes the progress record's current stage one of <paramref name="type"/>.</summary>
    protected static void PlayStageOf(eStageType type)
    {
        MasterDataManager.instance.Set(new MasterData_StageTable
        {
            stageTable = new[] { new MasterData_StageTable.StageTable { id = 1, stage_type = (int)type } },
        });
        Record.stage = 0;
    }

    /// <summary>Steps until the routine has ended; answers the frames it took (one that ends in its first step takes 0).</summary>
    protected int FramesToEnd(IEnumerator routine, int max = 2000)
    {
        IEnumerator? handle = Co.Run(routine);
        int frames = 0;
        while (Co.IsRun(handle) && frames < max)
        {
            _host.Step();
            frames++;
        }
        return frames;
    }
}
