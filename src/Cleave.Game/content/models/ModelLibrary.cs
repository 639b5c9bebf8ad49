// content/models/: the game's own procedural models and materials, built on demand by name.

using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;

/// <summary>
/// The game's procedural models by name ("Mesh_" + model name), built the first time a scene or
/// template file asks for them and kept afterwards. Registered with the asset registry at start-up
/// together with the materials (<see cref="GameMaterials"/>) and the skins' shared settings.
/// </summary>
public sealed class ModelLibrary : IAssetResolver
{
    public const string PREFIX = "Mesh_";
    /// <summary>The bone names every character skin shares (the children of its "Body").</summary>
    public const string SKIN_ATTACHMENT_SETTINGS = "SkinAttachmentSettings";

    readonly object _gate = new();
    readonly Dictionary<string, Func<Mesh>> _makers = new(StringComparer.Ordinal);
    // One build per model even when two threads ask at once (a worker building ahead, the main thread).
    readonly Dictionary<string, Lazy<Mesh>> _built = new(StringComparer.Ordinal);

    public ModelLibrary()
    {
        CharacterModels.AddTo(this);
        WeaponModels.AddTo(this);
        CombatModels.AddTo(this);
        GimmickModels.AddTo(this);
        DecorationModels.AddTo(this);
        BambooModels.AddTo(this);
        MapModels.AddTo(this);
        SweepModels.AddTo(this);
        GalleryModels.AddTo(this);
        BossModels.AddTo(this);
    }

    /// <summary>Every model name this library can build (with the prefix).</summary>
    public IEnumerable<string> Names
    {
        get { lock (_gate) return _makers.Keys.ToArray(); }
    }

    /// <summary>Adds a model under "Mesh_" + <paramref name="name"/>.</summary>
    public void Add(string name, Func<Mesh> make)
    {
        lock (_gate) _makers[PREFIX + name] = make;
    }

    /// <summary>
    /// The model of that full name, built on first use; null when there is none. Any thread may
    /// ask; a model being built on another thread is waited for. A build that throws is not kept:
    /// the next request builds anew.
    /// </summary>
    public Mesh? Get(string full_name)
    {
        Lazy<Mesh> build;
        lock (_gate)
        {
            if (!_built.TryGetValue(full_name, out build!))
            {
                if (!_makers.TryGetValue(full_name, out Func<Mesh>? make)) return null;
                _built[full_name] = build = new Lazy<Mesh>(() =>
                {
                    Mesh mesh = make();
                    mesh.Name = full_name;
                    return mesh;
                });
            }
        }
        try
        {
            return build.Value;
        }
        catch
        {
            lock (_gate)
                if (_built.TryGetValue(full_name, out Lazy<Mesh>? kept) && kept == build) _built.Remove(full_name);
            throw;
        }
    }

    /// <summary>Whether the model of that full name has been built or is being built.</summary>
    public bool IsMade(string full_name)
    {
        lock (_gate) return _built.ContainsKey(full_name);
    }

    /// <summary>
    /// Starts building the models of <paramref name="full_names"/> on a worker thread, one after
    /// the other, so that their first use finds them made (or waits for the one in progress).
    /// Names the library lacks are skipped; a model whose build fails there is built again, and
    /// fails as ever, when it is first asked for. The task ends when all have been tried.
    /// </summary>
    public Task Prepare(IEnumerable<string> full_names)
    {
        string[] names = full_names.ToArray();
        return Task.Run(() =>
        {
            foreach (string name in names)
            {
                try { Get(name); }
                catch (Exception) { } // reported by the request that needs the model
            }
        });
    }

    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = null;
        if (!type.IsAssignableFrom(typeof(Mesh)) || !name.StartsWith(PREFIX, StringComparison.Ordinal)) return false;
        asset = Get(name);
        return asset is not null;
    }

    /// <summary>Registers the materials, the skins' bone names and a library in <paramref name="assets"/>; answers the library.</summary>
    public static ModelLibrary Register(AssetRegistry assets)
    {
        foreach (IAssetResolver r in assets.Resolvers)
            if (r is ModelLibrary existing) return existing;
        GameMaterials.Register(assets);
        assets.Add(SKIN_ATTACHMENT_SETTINGS, new SkinAttachmentSettings("Head", "Mouth", "Eye", "HandL", "HandR"));
        var library = new ModelLibrary();
        assets.AddResolver(library);
        return library;
    }
}
