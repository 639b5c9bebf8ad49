using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// Owns the player's progress record: loads it when it starts, saves it on request
/// (<see cref="SystemSave"/>) and when the application loses focus. Operations queue behind any
/// file operation in progress and add recovery: an unreadable file is replaced by a default
/// record; repeated attempts of a forced save or delete are bounded.
/// </summary>
public sealed class SaveDataHolder : SingletonComponent<SaveDataHolder>
{
    /// <summary>Logical name of the player's record.</summary>
    public const string SYSTEM_DATA_NAME = "system";
    /// <summary>Most attempts a forced save or delete makes while a failure persists (also bounds the deletes of a broken file).</summary>
    public const int MAX_FORCE_ATTEMPTS = 3;

    SystemSaveData _system_data = new();
    SaveDataBase.eResult _result = SaveDataBase.eResult.Success;
    bool _is_store_ready;

    /// <summary>The player's record (construction defaults until a file was loaded).</summary>
    public SystemSaveData system_data { get => _system_data; set => _system_data = value ?? new SystemSaveData(); }

    /// <summary>Outcome of the holder's last load, save or delete (the name is spelled so).</summary>
    public SaveDataBase.eResult resutl => _result;
    public bool isSuccess => _result == SaveDataBase.eResult.Success;

    /// <summary>Whether the cipher settings were found; without them nothing is read or written.</summary>
    public bool isStoreReady => _is_store_ready;

    protected override void OnAwake() => _is_store_ready = _PrepareCipher();

    static bool _PrepareCipher()
    {
        try
        {
            Aes.EnsureConfigured();
            return true;
        }
        catch (ContentException e)
        {
            StartupError.Report(e.Message);
            return false;
        }
    }

    protected override void Start()
    {
        if (!_is_store_ready) return;
        Co.Run(_StartupLoad());
    }

    IEnumerator _StartupLoad()
    {
        yield return Load<SystemSaveData>(SYSTEM_DATA_NAME, null, data => _system_data = data, true);
        SaveDataBase.EndEarlyLoad();  // the start-up's early read of the record, when it was not wanted
        _system_data.OnLoaded();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        _system_data.game_startup_count++;
        SystemSave();
    }

    /// <summary>Saves the player's record under "system" (started in the frame queue).</summary>
    public void SystemSave()
    {
        if (!_is_store_ready) return;
        Co.Run(Save(SYSTEM_DATA_NAME, _system_data, false));
    }

    /// <summary>
    /// Loads a record. A readable file gives it to <paramref name="out_action"/>; an unreadable one
    /// is deleted and replaced by a default record; a missing one is written as a default record
    /// when <paramref name="force_load"/>.
    /// </summary>
    public IEnumerator Load<T>(string path, T? save_data, Action<T>? out_action, bool force_load) where T : SaveDataBase, new()
    {
        while (SaveDataBase.isOnSave) yield return null;
        _result = SaveDataBase.eResult.Failed;
        bool existed = SaveDataBase.FileExists(path);
        if (existed)
        {
            yield return SaveDataBase.Load(path, out_action, save_data is not null, save_data);
            if (SaveDataBase.result == SaveDataBase.eResult.Success)
            {
                _result = SaveDataBase.eResult.Success;
                yield break;
            }
        }
        if (existed || SaveDataBase.result == SaveDataBase.eResult.FailedCausedBroken)
        {
            bool deleted = false;
            for (int attempt = 0; attempt < MAX_FORCE_ATTEMPTS && !deleted; attempt++)
            {
                _result = SaveDataBase.result == SaveDataBase.eResult.FailedCausedBroken
                    ? SaveDataBase.eResult.FailedCausedBroken
                    : SaveDataBase.eResult.FailedCausedNoData;
                yield return SaveDataBase.FileDelete(path);
                deleted = SaveDataBase.result is SaveDataBase.eResult.Success or SaveDataBase.eResult.FailedCausedNoData;
            }
            if (!deleted) yield break;
        }
        else if (!force_load)
        {
            yield break;
        }
        yield return Save(path, new T(), force_load);
    }

    /// <summary>Saves a record; with <paramref name="force_save"/> a failure is retried, at most <see cref="MAX_FORCE_ATTEMPTS"/> attempts in all.</summary>
    public IEnumerator Save<T>(string path, T? save_data, bool force_save) where T : SaveDataBase
    {
        for (int attempt = 1; ; attempt++)
        {
            while (SaveDataBase.isOnSave) yield return null;
            _result = SaveDataBase.eResult.Failed;
            yield return SaveDataBase.Save(save_data, path);
            SaveDataBase.eResult r = SaveDataBase.result;
            bool retry;
            if (r == SaveDataBase.eResult.Success)
            {
                _result = SaveDataBase.eResult.Success;
                yield break;
            }
            if (r == SaveDataBase.eResult.FailedCausedBroken)
            {
                _result = SaveDataBase.eResult.FailedCausedBroken;
                yield return SaveDataBase.FileDelete(path);
                retry = SaveDataBase.result == SaveDataBase.eResult.Success;
            }
            else if (r == SaveDataBase.eResult.FailedCausedNoSpace)
            {
                _result = SaveDataBase.eResult.FailedCausedNoSpace;
                retry = force_save;
            }
            else
            {
                retry = force_save && r != SaveDataBase.eResult.FailedCausedNoData;
            }
            if (!retry || attempt >= MAX_FORCE_ATTEMPTS) yield break;
        }
    }

    /// <summary>Deletes a record's file; with <paramref name="force_delete"/> a failure is retried, at most <see cref="MAX_FORCE_ATTEMPTS"/> attempts in all.</summary>
    public IEnumerator Delete(string path, bool force_delete)
    {
        for (int attempt = 1; ; attempt++)
        {
            while (SaveDataBase.isOnSave) yield return null;
            if (!SaveDataBase.FileExists(path))
            {
                _result = SaveDataBase.eResult.FailedCausedNoData;
                yield break;
            }
            _result = SaveDataBase.eResult.Failed;
            yield return SaveDataBase.FileDelete(path);
            if (SaveDataBase.result == SaveDataBase.eResult.Success)
            {
                _result = SaveDataBase.eResult.Success;
                yield break;
            }
            if (!force_delete || attempt >= MAX_FORCE_ATTEMPTS) yield break;
        }
    }
}
