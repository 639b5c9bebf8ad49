using System.Text.Json;
using Cleave.Engine;

/// <summary>
/// The settings file: "settings.json" in the data folder, plain JSON of <see cref="PlayerSettings"/>
/// (readable and editable by hand), written whole and atomically. A missing file gives the defaults;
/// a broken one gives the defaults too and is reported once on the log; neither touches the save.
/// </summary>
public static class PlayerSettingsFile
{
    public const string FILE_NAME = "settings.json";

    /// <summary>The settings file of a data folder.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FILE_NAME);

    /// <summary>
    /// The settings kept in <paramref name="folder"/>, mended; the defaults when there is no file
    /// or it cannot be read, with <paramref name="problem"/> saying why it could not (null when
    /// the file was read or is simply missing).
    /// </summary>
    public static PlayerSettings Load(string folder, out string? problem)
    {
        problem = null;
        string path = PathIn(folder);
        try
        {
            if (Directory.Exists(path))
            {
                problem = $"{path}: is a folder, not a file";
                return new PlayerSettings();
            }
            if (!File.Exists(path)) return new PlayerSettings();
            PlayerSettings? read = JsonSerializer.Deserialize(File.ReadAllBytes(path), ContentJson.TypeInfo<PlayerSettings>(path));
            if (read is null) problem = $"{path}: holds no settings";
            return (read ?? new PlayerSettings()).Mend();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            problem = $"{path}: {e.Message}";
            return new PlayerSettings();
        }
    }

    /// <summary>Writes <paramref name="settings"/> into <paramref name="folder"/>; answers the reason when it could not (null on success).</summary>
    public static string? Save(string folder, PlayerSettings settings)
    {
        string path = PathIn(folder);
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(settings, ContentJson.TypeInfo<PlayerSettings>(path)));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"{path}: {e.Message}";
        }
    }

    /// <summary>The settings of the current data folder (<see cref="Application.PersistentDataPath"/>).</summary>
    public static PlayerSettings Load(out string? problem) => Load(Application.PersistentDataPath, out problem);
}
