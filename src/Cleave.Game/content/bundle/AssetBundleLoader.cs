// content/bundle/: content packages, opened from bundle files or the built-in resources.

using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Content;

namespace Vetra;

/// <summary>
/// One content package, opened from its bundle file in the streaming-assets folder or, when
/// there is no such file, answered from the built-in resources under the same path. Users of the
/// same path share one loader while it is registered. Given to the scheduler, the loader keeps
/// the giver waiting until the package is open; the scheduler parks only one routine on one wait
/// object, so a user that may share the loader with another waits with
/// <c>while (loader.keepWaiting) yield return null;</c> instead. Throttles: at most six bundle files opening at
/// once, one asynchronous asset request started per frame across all loaders.
/// </summary>
public sealed class AssetBundleLoader : IEnumerator
{
    const int _LOADABLE_COUNT_IN_TIME = 5;

    /// <summary>The loaders and throttles of one world.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, AssetBundleLoader> loading = new(32);
        public int currentLoadFileCount;
        public int lastLoadAssetFrame = -1;
        public float lastLoadAssetTime;
        public int lastAsyncFrameCount = -1;
    }

    // The state lives in the world (WorldState), so that a new world starts without the loaders
    // and throttles of another; these read and write the current world's.
    static State World => WorldState<State>.Current;
    static Dictionary<string, AssetBundleLoader> _loading_assetbundles => World.loading;
    static int _current_load_file_count { get => World.currentLoadFileCount; set => World.currentLoadFileCount = value; }
    static int _last_load_asset_frame { get => World.lastLoadAssetFrame; set => World.lastLoadAssetFrame = value; }
    static float _last_load_asset_time { get => World.lastLoadAssetTime; set => World.lastLoadAssetTime = value; }
    static int _last_async_farmecount { get => World.lastAsyncFrameCount; set => World.lastAsyncFrameCount = value; }

    readonly string _assetbundle_path;
    bool _is_loaded;
    AssetBundle? _assetbundle;
    bool _is_loading_asset;

    AssetBundleLoader(string assetbundle_path) => _assetbundle_path = assetbundle_path;

    public string assetbundle_path => _assetbundle_path;
    /// <summary>A bundle file was opened (otherwise assets come from the built-in resources).</summary>
    public bool isAssetBundle => _assetbundle is not null;
    public bool isLoadingAsset => _is_loading_asset;
    public bool keepWaiting => !_is_loaded;
    /// <summary>Why the bundle file could not be opened, or null.</summary>
    public string? openError { get; private set; }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => keepWaiting;
    void IEnumerator.Reset() { }

    /// <summary>The registered loader of the path, or a new one whose opening starts now (in the frame queue).</summary>
    public static AssetBundleLoader Create(string assetbundle_path)
    {
        if (_loading_assetbundles.TryGetValue(assetbundle_path, out AssetBundleLoader? existing)) return existing;
        var loader = new AssetBundleLoader(assetbundle_path);
        _loading_assetbundles.Add(assetbundle_path, loader);
        Co.Run(loader._Open());
        return loader;
    }

    /// <summary>Frame and real time of the first asset fetch of the latest frame that made one.</summary>
    internal static (int Frame, float Time) lastLoadAsset => (_last_load_asset_frame, _last_load_asset_time);

    /// <summary>Number of registered loaders (tests).</summary>
    internal static int registeredCount => _loading_assetbundles.Count;

    IEnumerator _Open()
    {
        string path = AssetBundlePath.GetStreamingLoadPath(_assetbundle_path);
        if (_assetbundle is not null || path.Length == 0 || !File.Exists(path))
        {
            _is_loaded = true;
            yield break;
        }
        while (_current_load_file_count > _LOADABLE_COUNT_IN_TIME) yield return null;
        _current_load_file_count++;
        AsyncOperation<AssetBundle> op = AssetBundle.LoadFromFileAsync(path);
        while (!op.IsDone) yield return null;
        _assetbundle = op.Result;
        if (op.Error is not null)
        {
            openError = op.Error;
            Log.Warn($"content bundle {op.Error}; using the built-in resources of {_assetbundle_path}");
        }
        _current_load_file_count--;
        _is_loaded = true;
    }

    /// <summary>Waits until no asynchronous request was started in the current frame, then claims the frame.</summary>
    static IEnumerator WaitPreventAsynPerFrame()
    {
        while (_last_async_farmecount == Time.FrameCount) yield return null;
        _last_async_farmecount = Time.FrameCount;
    }

    void NoteFetch()
    {
        _is_loading_asset = true;
        if (Time.FrameCount != _last_load_asset_frame)
        {
            _last_load_asset_frame = Time.FrameCount;
            _last_load_asset_time = Time.UnscaledElapsed;
        }
    }

    /// <summary>
    /// Fetches one asset and calls <paramref name="action"/> with it, or with null when it is
    /// missing or not a <typeparamref name="T"/>; <paramref name="on_error"/> hears why.
    /// </summary>
    public IEnumerator LoadAssetRoutine<T>(string file_name, Action<T?>? action, Action<string>? on_error = null) where T : class
    {
        NoteFetch();
        yield return WaitPreventAsynPerFrame();
        AsyncOperation<T> op = _assetbundle is not null
            ? _assetbundle.LoadAssetAsync<T>(file_name)
            : Resources.LoadAsync<T>(_assetbundle_path + "/" + file_name);
        while (!op.IsDone) yield return null;
        if (op.Error is not null) on_error?.Invoke(op.Error);
        action?.Invoke(op.Result);
        _is_loading_asset = false;
    }

    /// <summary>Fetches every asset of kind <typeparamref name="T"/> in the package (bundle order, or path order for built-in resources).</summary>
    public IEnumerator LoadAllAssetsRoutine<T>(Action<T[]>? action, Action<string>? on_error = null) where T : class
    {
        NoteFetch();
        T[] assets;
        if (_assetbundle is not null)
        {
            yield return WaitPreventAsynPerFrame();
            AsyncOperation<T[]> op = _assetbundle.LoadAllAssetsAsync<T>();
            while (!op.IsDone) yield return null;
            if (op.Error is not null) on_error?.Invoke(op.Error);
            assets = op.Result ?? Array.Empty<T>();
        }
        else
        {
            try { assets = Resources.LoadAll<T>(_assetbundle_path + "/"); }
            catch (ContentLoadException e)
            {
                on_error?.Invoke(e.Message);
                assets = Array.Empty<T>();
            }
        }
        action?.Invoke(assets);
        _is_loading_asset = false;
    }

    /// <summary>Fetches one asset at once (null when missing).</summary>
    public T? LoadAsset<T>(string file_name) where T : class =>
        _assetbundle is not null ? _assetbundle.LoadAsset<T>(file_name) : Resources.Load<T>(_assetbundle_path + "/" + file_name);

    /// <summary>Fetches every asset of the kind at once.</summary>
    public T[] LoadAllAssets<T>() where T : class =>
        _assetbundle is not null ? _assetbundle.LoadAllAssets<T>() : Resources.LoadAll<T>(_assetbundle_path + "/");

    /// <summary>Unregisters the loader; an opened bundle is closed one tick later, keeping the assets taken from it.</summary>
    public void Dispose()
    {
        if (_loading_assetbundles.TryGetValue(_assetbundle_path, out AssetBundleLoader? registered) && registered == this)
            _loading_assetbundles.Remove(_assetbundle_path);
        if (_assetbundle is not null)
        {
            AssetBundle bundle = _assetbundle;
            Co.Run(_CloseLater(bundle));
        }
    }

    static IEnumerator _CloseLater(AssetBundle bundle)
    {
        yield return null;
        bundle.Unload(false);
    }
}
