using Cleave.Engine;
using Cleave.Engine.Hosting;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// A fresh headless world with a temporary persistent-data folder (never the player's real one)
/// and the default settings published. Disposing removes the folder.
/// </summary>
public sealed class ContentFixture : IDisposable
{

    readonly string _previous_data_folder = Application.PersistentDataPath;

    public ContentFixture(GameSettings? settings = null)
    {
        Host = new HeadlessHost();
        DataFolder = Path.Combine(Path.GetTempPath(), "cleave-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        GameConstant.Publish(settings ?? new GameSettings());
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }

    /// <summary>The authored table of class <typeparamref name="T"/>, read from the shipped resources.</summary>
    public static T AuthoredTable<T>(string file) where T : MasterData_Base
    {
        string path = Path.Combine(Application.DataPath, MasterDataManager.ASSETBUNDLE_PATH, file + ".json");
        return MasterDataManager.Decode<T>(File.ReadAllText(path), path);
    }

    /// <summary>Puts the authored skin and stage tables into the master-data manager.</summary>
    public void UseAuthoredSkinAndStageTables()
    {
        MasterDataManager.instance.Set(AuthoredTable<MasterData_Skin>("skin"));
        MasterDataManager.instance.Set(AuthoredTable<MasterData_StageTable>("stage_table"));
    }

    public string SaveFile => SaveDataBase.GetFilePath(SaveDataHolder.SYSTEM_DATA_NAME);

    public void Dispose()
    {
        SaveDataBase._before_replace = null;
        SaveDataBase._before_keep_aside = null;
        Host.Dispose();
        GameConstant.Publish(null);
        Application.PersistentDataPath = _previous_data_folder;
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
