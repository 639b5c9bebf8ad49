namespace Cleave.Engine;

/// <summary>
/// Facts about the running application: where its content and data live, focus, quitting.
/// </summary>
public static class Application
{
    static string? _dataPath;
    static string? _persistentDataPath;

    /// <summary>The built-in resources folder shipped beside the executable ("assets").</summary>
    public static string DataPath
    {
        get => _dataPath ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => _dataPath = value;
    }

    /// <summary>Folder of content bundles ("StreamingAssets" inside the resources folder).</summary>
    public static string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");

    /// <summary>
    /// Folder for the player's data: <c>$XDG_DATA_HOME/Cleave</c> or <c>~/.local/share/Cleave</c>
    /// on Linux, the roaming application-data folder elsewhere; the host may set another.
    /// </summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultPersistentDataPath();
        set => _persistentDataPath = value;
    }

    public static bool IsFocused => GameWorld.Current.IsFocused;
    public static bool IsQuitRequested => GameWorld.Current.QuitRequested;
    public static void Quit() => GameWorld.Current.QuitRequested = true;

    /// <summary>Releases cached assets nothing refers to; completes in the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.CompletedNextFrame();

    static string DefaultPersistentDataPath()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "Cleave");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Cleave");
    }
}
