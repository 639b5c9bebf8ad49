// content/save/: the save store (enciphered files, written safely), the progress record and its holder.

using System.Collections;
using Cleave.Engine;

namespace Vetra;

/// <summary>
/// Owns the player's progress record: loads it when it starts, saves it on request
/// (<see cref="SystemSave"/>) and when the application loses focus. Operations queue behind any
/// file operation in progress and add recovery. A save is never lost: a file that cannot be read
/// is moved aside (<see cref="SaveDataBase.KeepAside"/>) before anything is written in its place,
/// the reason goes to the console and the player is told once on screen
/// (<see cref="SaveNotice"/>); members that are unsound are read as the nearest sound value. A
/// write that fails is retried a bounded number of times, then told on the console and by a
/// notice that stays until a later save point succeeds; the record stays in memory meanwhile.
/// While a content error has stopped the game, nothing is written.
/// </summary>
public sealed class SaveDataHolder : SingletonComponent<SaveDataHolder>
{
    /// <summary>Logical name of the player's record.</summary>
    public const string SYSTEM_DATA_NAME = "system";
    /// <summary>Most attempts a save, a delete or a move aside makes while a failure persists.</summary>
    public const int MAX_FORCE_ATTEMPTS = 3;

    SystemSaveData _system_data = new();
    SaveDataBase.eResult _result = SaveDataBase.eResult.Success;
    bool _is_store_ready;
    // Logical names whose file must be moved aside before anything is written there, with the
    // mark of the copy's name: files that could not be read, and files read only by mending them.
    readonly Dictionary<string, string> _keep_aside = new(StringComparer.Ordinal);
    string? _write_problem;
    string? _unreadable_problem;

    /// <summary>The player's record (construction defaults until a file was loaded).</summary>
    public SystemSaveData system_data { get => _system_data; set => _system_data = value ?? new SystemSaveData(); }

    /// <summary>Outcome of the holder's last load, save or delete (the name is spelled so).</summary>
    public SaveDataBase.eResult resutl => _result;
    public bool isSuccess => _result == SaveDataBase.eResult.Success;

    /// <summary>Whether the cipher settings were found; without them nothing is read or written.</summary>
    public bool isStoreReady => _is_store_ready;

    /// <summary>
    /// Why the last save of the player's record failed (the file and the cause), or null when
    /// the last one succeeded: the record in memory is newer than the file meanwhile.
    /// </summary>
    public string? writeProblem => _write_problem;

    /// <summary>Why the save found at start could not be read, or null when it could (or there was none).</summary>
    public string? unreadableProblem => _unreadable_problem;

    /// <summary>
    /// Writes nothing while set: a development start that plays with a changed stage index keeps
    /// the player's save as it was.
    /// </summary>
    public bool isWriteSuspended { get; set; }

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
        while (SaveDataBase.isOnSave) yield return null;
        yield return SaveDataBase.Load<SystemSaveData>(SYSTEM_DATA_NAME, data => _system_data = data);
        SaveDataBase.eResult loaded = SaveDataBase.result;
        _result = loaded == SaveDataBase.eResult.Success ? SaveDataBase.eResult.Success : SaveDataBase.eResult.Failed;
        SaveDataBase.EndEarlyLoad();  // the start-up's early read of the record, when it was not wanted
        if (loaded == SaveDataBase.eResult.Failed)
        {
            _unreadable_problem = SaveDataBase.problem;
            _keep_aside[SYSTEM_DATA_NAME] = SaveDataBase.UNREADABLE_MARK;
            Log.Error($"save: {_unreadable_problem}; it is kept beside the save as a copy and a new game starts");
            SaveNotice.ShowUnreadable();
        }
        var mended = new List<string>(SaveDataBase.mendedMembers);
        foreach (string member in _system_data.MendRanges())
            if (!mended.Contains(member)) mended.Add(member);
        if (mended.Count > 0)
        {
            Log.Warn($"save: {string.Join(", ", mended)} held unsound values and were read as the nearest sound ones; the file as it was is kept beside the save");
            _keep_aside.TryAdd(SYSTEM_DATA_NAME, SaveDataBase.MENDED_MARK);
        }
        _system_data.OnLoaded();
        // A new or mended record is written once start-up has succeeded: after a content error the
        // file stays as it was.
        if (loaded != SaveDataBase.eResult.Success || mended.Count > 0) Co.Run(_WriteWhenStarted());
    }

    IEnumerator _WriteWhenStarted()
    {
        while (!_IsStartupOver() && !StartupError.HasError) yield return null;
        SystemSave();
    }

    static bool _IsStartupOver() =>
        !PartManager.IsAvailable() || PartManager.instance.currentPart == PartDefinitions.ePart.Main;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        _system_data.game_startup_count = SystemSaveData.Incremented(_system_data.game_startup_count);
        SystemSave();
    }

    // The application ends (its window closed at any moment, the game quit): the record is written
    // as it stands, so that nothing owed is lost (a stage cut short pays nothing and changes nothing).
    protected override void OnApplicationQuit() => SystemSave();

    /// <summary>
    /// Saves the player's record under "system" (started in the frame queue), retrying a failed
    /// write a bounded number of times; a write that still fails is told on the console and on
    /// screen, and the next call tries again. Nothing is written while a content error has
    /// stopped the game or while writing is suspended.
    /// </summary>
    public void SystemSave()
    {
        if (!_is_store_ready || isWriteSuspended || StartupError.HasError) return;
        Co.Run(_SystemSave());
    }

    IEnumerator _SystemSave()
    {
        yield return Save(SYSTEM_DATA_NAME, _system_data, true);
        _ReportWrite(_result == SaveDataBase.eResult.Success ? null : SaveDataBase.problem ?? "the save could not be written");
    }

    void _ReportWrite(string? problem)
    {
        string? before = _write_problem;
        _write_problem = problem;
        if (problem is not null && problem != before) Log.Error($"save: not written ({problem}); the game goes on and tries again at the next save point");
        else if (problem is null && before is not null) Log.Info("save: written again");
        if (problem != before) SaveNotice.ShowWriteProblem(problem is not null);
    }

    /// <summary>
    /// Loads a record. A readable file gives it to <paramref name="out_action"/>; an unreadable one
    /// is moved aside (kept beside the save with a time stamp) and replaced by a default record; a
    /// missing one is written as a default record when <paramref name="force_load"/>.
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
            Log.Error($"save: {SaveDataBase.problem}; it is kept beside the save as a copy");
            _keep_aside[path] = SaveDataBase.UNREADABLE_MARK;
            _result = SaveDataBase.eResult.FailedCausedNoData;
        }
        else if (!force_load)
        {
            yield break;
        }
        yield return Save(path, new T(), force_load);
    }

    /// <summary>
    /// Saves a record; with <paramref name="force_save"/> a failure is retried, at most
    /// <see cref="MAX_FORCE_ATTEMPTS"/> attempts in all. A file of that name found unreadable is
    /// first moved aside; while that fails nothing is written over it.
    /// </summary>
    public IEnumerator Save<T>(string path, T? save_data, bool force_save) where T : SaveDataBase
    {
        for (int attempt = 1; ; attempt++)
        {
            while (SaveDataBase.isOnSave) yield return null;
            _result = SaveDataBase.eResult.Failed;
            if (_keep_aside.ContainsKey(path) && !_KeepAside(path))
            {
                if (!force_save || attempt >= MAX_FORCE_ATTEMPTS) yield break;
                continue;
            }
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
                // A broken file is kept aside, never deleted, before the record is written again.
                _result = SaveDataBase.eResult.FailedCausedBroken;
                _keep_aside[path] = SaveDataBase.UNREADABLE_MARK;
                retry = true;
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

    // Moves an unreadable file out of the way; answers whether the way is clear now.
    bool _KeepAside(string path)
    {
        string mark = _keep_aside[path];
        if (!SaveDataBase.FileExists(path))
        {
            _keep_aside.Remove(path);
            return true;
        }
        try
        {
            string kept = SaveDataBase.KeepAside(path, DateTime.UtcNow, mark);
            _keep_aside.Remove(path);
            Log.Info($"save: the file as it was is kept as {kept}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveDataBase.ReportProblem($"{SaveDataBase.GetFilePath(path)}: the save as it was could not be moved aside ({e.Message}), so nothing is written over it");
            return false;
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
