using System.Text.Json;
using Cleave.Engine;

/// <summary>
/// The designer-tuned global settings, one record read from the settings file. Fields keep the
/// declared order of the file layout; a freshly constructed record carries the defaults below.
/// Nothing writes the record at run time.
/// </summary>
[Serializable]
public sealed class GameSettings
{
    /// <summary>File name of the settings inside the parameter package.</summary>
    public const string FILE_NAME = "game_settings";
    /// <summary>The package that holds the settings file.</summary>
    public const string PACKAGE_PATH = "AssetBundles/InApp/Parameter";

    /// <summary>Scene layers of rendering and physics.</summary>
    public enum eLayer
    {
        Default = 0,
        TransparentFX = 1,
        Water = 4,
        UI = 5,
        System = 8,
        Model = 19,
        Char = 20,
        Player = 21,
        CutObject = 22,
        Coin = 23,
        GoalArea = 24,
        Effect = 25,
        PostProcessing = 26,
        LookAtCollision = 27,
    }

    /// <summary>A row of the fever-gauge gain table.</summary>
    [Serializable]
    public sealed class FeverInfo
    {
        /// <summary>Seconds since slow motion began, exclusive upper bound of the row.</summary>
        public float duration;
        /// <summary>Percent of the full gauge added per cut.</summary>
        public float addAmountRate;
    }

    /// <summary>A row of the wave coin multiplier table.</summary>
    [Serializable]
    public sealed class WaveCoinInfo
    {
        /// <summary>Seconds allowed per cuttable object of the wave.</summary>
        public float duration = 0.5f;
        public float magnification = 2f;
    }

    public int MaxStageNum = 5;
    public int MaxCoinNum = 999999;
    public int MaxRareCoinNum = 3;
    public int MaxChestRewardSkinInterval = 5;
    public int ChestStepLoopStartIndex = 3;
    public string LisencePolicyURL = "";
    public string TermsOfUseURL = "";
    public string IosStoreURL = "";
    public string AndroidStoreURL = "";
    public FeverInfo[]? FeverInfos;
    public WaveCoinInfo[] WaveCoinInfos = { new(), new(), new() };
    public float[] ResultCoinMagnifications = new float[3];
    public int MaxPlayerHP = 2;
    public float SlowScale = 0.01f;
    public float BonusSlowScale = 0.025f;
    public int ShowCPSquareInterval = 3;
    public float CPSquarePosX = 510f;
    public float CPSquarePosY = 770f;

    /// <summary>Layer mask of the swipe's ray test: the cuttable layer only.</summary>
    public static int CutObjectMask => 1 << (int)eLayer.CutObject;

    /// <summary>Where the settings file of the built-in resources lies.</summary>
    public static string DefaultFilePath => Path.Combine(Application.DataPath, PACKAGE_PATH, FILE_NAME + ".json");

    /// <summary>Parses the settings JSON (members named as the fields; missing ones keep their defaults).</summary>
    /// <exception cref="JsonException">The text is not a settings object.</exception>
    public static GameSettings FromJson(string json) =>
        JsonSerializer.Deserialize(json, ContentJsonContext.Default.GameSettings)
        ?? throw new JsonException("the settings file holds null");

    /// <summary>The early read of one world.</summary>
    internal sealed class EarlyLoadState
    {
        public (string path, Task<GameSettings> load)? earlyLoad;
    }

    // The state lives in the world (WorldState); this reads and writes the current world's.
    static (string path, Task<GameSettings> load)? _early_load
    {
        get => WorldState<EarlyLoadState>.Current.earlyLoad;
        set => WorldState<EarlyLoadState>.Current.earlyLoad = value;
    }

    /// <summary>
    /// Starts reading the built-in settings file on a worker thread, so that the start-up can do it
    /// while the main thread waits for other work (the first decoding is slow);
    /// <see cref="LoadDefault"/> takes the result. <see cref="EndEarlyLoad"/> drops a result that
    /// was not taken.
    /// </summary>
    internal static void BeginEarlyLoad()
    {
        string path = DefaultFilePath;
        _early_load = (path, Task.Run(() => Load(path)));
    }

    /// <summary>Drops the early read, if any (its result, or its failure, is no longer wanted).</summary>
    internal static void EndEarlyLoad()
    {
        if (_early_load is { } early) early.load.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        _early_load = null;
    }

    /// <summary>Reads the built-in settings file, or takes the early read of the same file.</summary>
    /// <exception cref="ContentException">The file is missing or cannot be decoded; the message names the file.</exception>
    public static GameSettings LoadDefault()
    {
        string path = DefaultFilePath;
        if (_early_load is { } early && early.path == path)
        {
            _early_load = null;
            return early.load.GetAwaiter().GetResult();
        }
        return Load(path);
    }

    /// <summary>Reads the settings file.</summary>
    /// <exception cref="ContentException">The file is missing or cannot be decoded; the message names the file.</exception>
    public static GameSettings Load(string path)
    {
        string text = ContentJson.ReadText(path);
        try { return FromJson(text); }
        // A lone surrogate escape in a string (\ud800) is refused with an InvalidOperationException.
        catch (Exception e) when (e is JsonException or InvalidOperationException) { throw new ContentException(path, e.Message); }
    }
}
