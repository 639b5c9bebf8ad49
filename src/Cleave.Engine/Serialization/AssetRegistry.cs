namespace Cleave.Engine.Serialization;

/// <summary>
/// The world's registry of named assets for scene files: assets added by code (procedural meshes,
/// sprites drawn at start-up) and the resolvers that content sources register. A look-up asks the
/// code-added assets first, then each resolver in the order they were added. Look-ups and
/// registrations may come from several threads (a scene prepared on a worker thread while the
/// main thread runs); the resolvers themselves answer from any thread. Assets that take long to
/// make can be registered in the background; look-ups wait for them.
/// </summary>
public sealed class AssetRegistry
{
    readonly object _gate = new();
    readonly Dictionary<string, List<object>> _named = new(StringComparer.Ordinal);
    // Replaced, never changed, so that a look-up walks it without the lock.
    IAssetResolver[] _resolvers = [];
    // Registrations running on other threads; look-ups wait for them.
    Task _pending = Task.CompletedTask;
    [ThreadStatic] static AssetRegistry? _registering;

    /// <summary>The current world's registry, made on first use.</summary>
    public static AssetRegistry Current => GameWorld.Current.GetOrAddSystem(static _ => new AssetRegistry());

    /// <summary>The resolvers in look-up order (once the background registrations are done).</summary>
    public IReadOnlyList<IAssetResolver> Resolvers
    {
        get
        {
            WaitForRegistrations();
            return Volatile.Read(ref _resolvers);
        }
    }

    /// <summary>The resolvers added so far, without waiting for the background registrations.</summary>
    internal IReadOnlyList<IAssetResolver> ResolversSoFar => Volatile.Read(ref _resolvers);

    /// <summary>Adds a resolver (once; adding it again does nothing).</summary>
    public void AddResolver(IAssetResolver resolver)
    {
        lock (_gate)
            if (Array.IndexOf(_resolvers, resolver) < 0) Volatile.Write(ref _resolvers, [.. _resolvers, resolver]);
    }

    public bool RemoveResolver(IAssetResolver resolver)
    {
        lock (_gate)
        {
            int index = Array.IndexOf(_resolvers, resolver);
            if (index < 0) return false;
            Volatile.Write(ref _resolvers, [.. _resolvers[..index], .. _resolvers[(index + 1)..]]);
            return true;
        }
    }

    /// <summary>
    /// Runs <paramref name="register"/> (code that makes assets and adds them here, such as
    /// sprites drawn pixel by pixel) on a worker thread, so that the caller can go on meanwhile.
    /// Every look-up waits until it has finished (look-ups that <paramref name="register"/> makes
    /// on its own thread do not; it must not wait for other threads that look assets up); if it
    /// failed, look-ups throw its exception.
    /// </summary>
    public void RegisterInBackground(Action<AssetRegistry> register)
    {
        lock (_gate)
        {
            Task before = _pending;
            _pending = Task.Run(() =>
            {
                before.GetAwaiter().GetResult();
                _registering = this;
                try { register(this); }
                finally { _registering = null; }
            });
        }
    }

    /// <summary>Waits for the registrations started with <see cref="RegisterInBackground"/>; rethrows a failure of one.</summary>
    public void WaitForRegistrations()
    {
        if (_registering == this) return;
        Task pending;
        lock (_gate) pending = _pending;
        if (!pending.IsCompletedSuccessfully) pending.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Registers an asset made by code under <paramref name="name"/>. Assets of different classes
    /// may share a name (a mesh and a material called "Crate"); a second asset of the same class
    /// and name replaces the first.
    /// </summary>
    public void Add(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate)
        {
            if (!_named.TryGetValue(name, out List<object>? list)) _named[name] = list = new List<object>(1);
            for (int i = 0; i < list.Count; i++)
                if (list[i].GetType() == asset.GetType()) { list[i] = asset; return; }
            list.Add(asset);
        }
    }

    /// <summary>Removes the code-added assets of that name (of every class).</summary>
    public bool Remove(string name)
    {
        lock (_gate) return _named.Remove(name);
    }

    /// <summary>The asset named <paramref name="name"/> that fits a field of <paramref name="type"/>.</summary>
    public bool TryResolve(Type type, string name, out object? asset)
    {
        WaitForRegistrations();
        lock (_gate)
        {
            if (_named.TryGetValue(name, out List<object>? list))
                foreach (object candidate in list)
                    if (type.IsInstanceOfType(candidate)) { asset = candidate; return true; }
        }
        // Outside the lock: a resolver may build what it answers (a template, a model) and look up more.
        foreach (IAssetResolver resolver in Volatile.Read(ref _resolvers))
            if (resolver.TryResolve(type, name, out asset) && asset is not null && type.IsInstanceOfType(asset))
                return true;
        asset = null;
        return false;
    }

    /// <summary>The asset of class <typeparamref name="T"/> named <paramref name="name"/>, or null.</summary>
    public T? Resolve<T>(string name) where T : class => TryResolve(typeof(T), name, out object? a) ? (T?)a : null;
}
