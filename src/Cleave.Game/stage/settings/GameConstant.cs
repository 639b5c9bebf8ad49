// stage/settings/: the settings record, its holder, the shared enumerations and object tags.

using Cleave.Engine;

/// <summary>
/// Holder of the settings record: the one in the start scene publishes its record as
/// <see cref="settings"/> when it is created. When the scene assigns no record, the holder reads
/// the settings file of the built-in resources; a file that cannot be read is reported as a
/// start-up error (the defaults are published so that nothing else breaks on the way to the report).
/// </summary>
public sealed class GameConstant : Behaviour
{
    /// <summary>Sound-effect numbers passed to the sound manager.</summary>
    public enum eSE
    {
        None = 0,
        Shoot = 1,
        Swing = 2,
        Slash = 3,
        DrawnSword = 4,
        StorageSword = 5,
        StorageSwordEnd = 6,
        BossDefeat = 7,
        PlayerDamage = 8,
        InGameClear = 9,
        GameOver = 10,
    }

    /// <summary>Width of the reference screen, pixels.</summary>
    public static readonly float SCREEN_WIDTH = 1080f;
    /// <summary>Height of the reference screen, pixels.</summary>
    public static readonly float SCREEN_HEIGHT = 1920f;

    /// <summary>The settings published in one world.</summary>
    internal sealed class Published
    {
        public GameSettings? settings;
    }

    // The published record lives in the world (WorldState); this reads and writes the current world's.
    static GameSettings? _settings { get => WorldState<Published>.Current.settings; set => WorldState<Published>.Current.settings = value; }

    [SerializeField] GameSettings? _parameter;

    /// <summary>The published settings; null until the first holder has been created.</summary>
    public static GameSettings settings => _settings!;

    /// <summary>Whether a holder has published its record.</summary>
    public static bool HasSettings => _settings is not null;

    /// <summary>The record this holder publishes (tests and code-built scenes assign it before creation).</summary>
    public GameSettings? parameter { get => _parameter; set => _parameter = value; }

    protected override void Awake()
    {
        if (_parameter is null)
        {
            try
            {
                _parameter = GameSettings.LoadDefault();
            }
            catch (ContentException e)
            {
                StartupError.Report(e.Message);
                _parameter = new GameSettings();
            }
        }
        _settings = _parameter;
    }

    /// <summary>Publishes a record without a scene (tests, tools).</summary>
    internal static void Publish(GameSettings? record) => _settings = record;
}
