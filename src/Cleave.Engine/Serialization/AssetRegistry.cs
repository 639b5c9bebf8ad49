namespace Cleave.Engine.Serialization;

/// <summary>
/// The world's registry of named assets for scene files: assets added by code (procedural meshes,
/// sprites drawn at start-up) and the resolvers that content sources register. A look-up asks the
/// code-added assets first, then each resolver in the order they were added.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<string, List<object>> _named = new(StringComparer.Ordinal);
    readonly List<IAssetResolver> _resolvers = new();

    /// <summary>The current world's registry, made on first use.</summary>
    public static AssetRegistry Current => GameWorld.Current.GetOrAddSystem(static _ => new AssetRegistry());

    public IReadOnlyList<IAssetResolver> Resolvers => _resolvers;

    /// <summary>Adds a resolver (once; adding it again does nothing).</summary>
    public void AddResolver(IAssetResolver resolver)
    {
        if (!_resolvers.Contains(resolver)) _resolvers.Add(resolver);
    }

    public bool RemoveResolver(IAssetResolver resolver) => _resolvers.Remove(resolver);

    /// <summary>
    /// Registers an asset made by code under <paramref name="name"/>. Assets of different classes
    /// may share a name (a mesh and a material called "Crate"); a second asset of the same class
    /// and name replaces the first.
    /// </summary>
    public void Add(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!_named.TryGetValue(name, out List<object>? list)) _named[name] = list = new List<object>(1);
        for (int i = 0; i < list.Count; i++)
            if (list[i].GetType() == asset.GetType()) { list[i] = asset; return; }
        list.Add(asset);
    }

    /// <summary>Removes the code-added assets of that name (of every class).</summary>
    public bool Remove(string name) => _named.Remove(name);

    /// <summary>The asset named <paramref name="name"/> that fits a field of <paramref name="type"/>.</summary>
    public bool TryResolve(Type type, string name, out object? asset)
    {
        if (_named.TryGetValue(name, out List<object>? list))
            foreach (object candidate in list)
                if (type.IsInstanceOfType(candidate)) { asset = candidate; return true; }
        foreach (IAssetResolver resolver in _resolvers)
            if (resolver.TryResolve(type, name, out asset) && asset is not null && type.IsInstanceOfType(asset))
                return true;
        asset = null;
        return false;
    }

    /// <summary>The asset of class <typeparamref name="T"/> named <paramref name="name"/>, or null.</summary>
    public T? Resolve<T>(string name) where T : class => TryResolve(typeof(T), name, out object? a) ? (T?)a : null;
}
