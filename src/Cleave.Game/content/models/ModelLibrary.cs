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

    readonly Dictionary<string, Func<Mesh>> _makers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh> _built = new(StringComparer.Ordinal);

    public ModelLibrary()
    {
        CharacterModels.AddTo(this);
        WeaponModels.AddTo(this);
        CombatModels.AddTo(this);
        DecorationModels.AddTo(this);
        MapModels.AddTo(this);
    }

    /// <summary>Every model name this library can build (with the prefix).</summary>
    public IEnumerable<string> Names => _makers.Keys;

    /// <summary>Adds a model under "Mesh_" + <paramref name="name"/>.</summary>
    public void Add(string name, Func<Mesh> make) => _makers[PREFIX + name] = make;

    /// <summary>The model of that full name, built on first use; null when there is none.</summary>
    public Mesh? Get(string full_name)
    {
        if (_built.TryGetValue(full_name, out Mesh? mesh)) return mesh;
        if (!_makers.TryGetValue(full_name, out Func<Mesh>? make)) return null;
        mesh = make();
        mesh.Name = full_name;
        _built[full_name] = mesh;
        return mesh;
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
