using Cleave.Engine.Serialization;

namespace Cleave.Engine.Animation;

/// <summary>
/// Answers animation clips and animator controllers by name from data files: the asset "name" is
/// <c>name.json</c> in <see cref="Folder"/> (by default <c>animation/</c> in the content folder),
/// holding <c>{"clip": {…}}</c> or <c>{"controller": {…}}</c> with the asset's fields (the format is
/// described in docs/animation-files.md). A controller names its clips as assets
/// (<c>"Clip": {"asset": "DrawnSword"}</c>), found through the same registry. Each file is read
/// once and its asset shared; a clip or controller without a name takes the file's. A file with
/// mistakes throws its <see cref="SceneFileException"/> to whoever asked for it.
/// It answers from any thread (one reading at a time).
/// </summary>
public sealed class AnimationLibrary : IAssetResolver
{
    public const string DEFAULT_FOLDER = "animation";

    static readonly Dictionary<string, Type> Kinds = new()
    {
        ["clip"] = typeof(AnimationClip),
        ["controller"] = typeof(AnimatorController),
    };

    readonly object _gate = new();
    readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public AnimationLibrary(string? folder = null, AssetRegistry? assets = null)
    {
        Folder = folder ?? Path.Combine(Application.DataPath, DEFAULT_FOLDER);
        Assets = assets;
    }

    public string Folder { get; }
    public AssetRegistry? Assets { get; }

    /// <summary>Whether a file for the asset exists.</summary>
    public bool Contains(string name) => SceneFile.IsPlainName(name) && File.Exists(Path.Combine(Folder, name + ".json"));

    /// <summary>The clip named <paramref name="name"/>, read on first use; null when there is none (or the file holds a controller).</summary>
    public AnimationClip? GetClip(string name) => Get(name) as AnimationClip;

    /// <summary>The controller named <paramref name="name"/>, read on first use; null when there is none.</summary>
    public AnimatorController? GetController(string name) => Get(name) as AnimatorController;

    /// <summary>The asset of the file <paramref name="name"/>, read on first use; null when there is no such file.</summary>
    public object? Get(string name)
    {
        lock (_gate) return Load(name);
    }

    object? Load(string name)
    {
        if (_loaded.TryGetValue(name, out object? cached)) return cached;
        if (!Contains(name)) return null;
        string path = Path.Combine(Folder, name + ".json");
        string file = SceneFile.DisplayName(path);
        if (!_loading.Add(name))
            throw new SceneFileException(file, [new SceneFileError(file, "", null, null, $"animation asset \"{name}\" refers to itself")]);
        try
        {
            string json;
            try
            {
                json = File.ReadAllText(path);
            }
            catch (IOException e)
            {
                throw new SceneFileException(file, [new SceneFileError(file, "", null, null, $"cannot be read: {e.Message}")]);
            }
            object asset = new SceneFileReader(file, Assets ?? AssetRegistry.Current, scene: null).ReadRecord(json, Kinds);
            switch (asset)
            {
                case AnimationClip { Name: "" } clip: clip.Name = name; break;
                case AnimatorController { Name: "" } controller: controller.Name = name; break;
            }
            _loaded[name] = asset;
            return asset;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = null;
        if (!type.IsAssignableFrom(typeof(AnimationClip)) && !type.IsAssignableFrom(typeof(AnimatorController))) return false;
        object? found = Get(name);
        if (found is null || !type.IsInstanceOfType(found)) return false;
        asset = found;
        return true;
    }
}
