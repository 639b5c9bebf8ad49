namespace Cleave.Engine.Serialization;

/// <summary>
/// A scene source that reads scene files: the scene "name" is the file <c>name.json</c> in
/// <see cref="Folder"/> (by default <c>scenes/</c> in the content folder). A name without a file is
/// not this source's (the next source is asked); a file with mistakes fails the load with a
/// <see cref="SceneFileException"/>, which the world's scene loading logs.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public const string DEFAULT_FOLDER = "scenes";

    public SceneFileSource(string? folder = null, AssetRegistry? assets = null)
    {
        Folder = folder ?? Path.Combine(Application.DataPath, DEFAULT_FOLDER);
        Assets = assets;
    }

    public string Folder { get; }

    /// <summary>The registry the files' assets come from; null: the current world's.</summary>
    public AssetRegistry? Assets { get; }

    /// <summary>The file of a scene name, or null for a name that is not a plain file name.</summary>
    public string? PathOf(string name) => SceneFile.IsPlainName(name) ? Path.Combine(Folder, name + ".json") : null;

    public bool TryBuild(string name, Scene scene)
    {
        string? path = PathOf(name);
        if (path is null || !File.Exists(path)) return false;
        SceneFile.LoadScene(path, scene, Assets ?? AssetRegistry.Current);
        return true;
    }
}
