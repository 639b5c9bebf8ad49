namespace Cleave.Engine;

/// <summary>
/// Everything one run of the game lives in: scenes and their objects, the clocks, the pointer,
/// the random source, the engine systems (physics, …) and the frame loop. There is one current
/// world per process; making a new one retires the previous one (its objects count as destroyed),
/// unless it is made beside it (<see cref="CreateBeside"/>).
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    static GameWorld? _current;
    // On a worker thread doing work for a world (see RunAsCurrent), that world; null elsewhere.
    [ThreadStatic] static GameWorld? _workedFor;

    readonly List<Scene> _scenes = new();
    readonly List<object> _systems = new();
    readonly List<ISceneSource> _sceneSources = new();

    /// <summary>
    /// The world the static fronts (<see cref="Time"/>, <see cref="Input"/>, …) read. On a thread
    /// inside <see cref="RunAsCurrent{T}"/>, the world that work is for.
    /// </summary>
    public static GameWorld Current => _workedFor ?? (_current ??= new GameWorld());

    /// <summary>
    /// Runs <paramref name="work"/> on the calling thread (a worker building objects ahead for this
    /// world) with <see cref="Current"/> answering this world there, so that what it makes belongs
    /// here even when another world has become current meanwhile. The work must keep to objects
    /// no other thread touches yet (templates it builds, assets through thread-safe look-ups).
    /// </summary>
    internal T RunAsCurrent<T>(Func<T> work)
    {
        GameWorld? previous = _workedFor;
        _workedFor = this;
        try
        {
            return work();
        }
        finally
        {
            _workedFor = previous;
        }
    }

    /// <summary>Makes a new, empty world the current one and disposes the previous one.</summary>
    public static GameWorld Create(int seed = 12345)
    {
        _current?.Dispose();
        _current = new GameWorld(seed);
        return _current;
    }

    /// <summary>
    /// Makes a new, empty world beside the current one, which stays current and alive (tests that
    /// run two worlds side by side); <see cref="MakeCurrent"/> switches between them.
    /// </summary>
    public static GameWorld CreateBeside(int seed = 12345) => new(seed);

    /// <summary>Makes this world the one the static fronts read; the previous one stays alive.</summary>
    /// <exception cref="ObjectDisposedException">The world was disposed.</exception>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _current = this;
    }

    GameWorld(int seed = 12345)
    {
        Random = new RandomSource(seed);
        ActiveScene = new Scene(this, "Main", loaded: true);
        _scenes.Add(ActiveScene);
    }

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public bool IsFocused { get; private set; } = true;
    public bool QuitRequested { get; set; }
    /// <summary>The window as the game sees it and asks for it (full screen, where it stands).</summary>
    public DisplayState Display { get; } = new();
    public bool IsDisposed { get; private set; }

    /// <summary>The scene new objects go to: the first scene loaded.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Where <see cref="SceneManager"/> looks for scenes, in order.</summary>
    public IList<ISceneSource> SceneSources => _sceneSources;

    /// <summary>The engine system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (object s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The engine system of type <typeparamref name="T"/>, made with <paramref name="create"/> on first use.</summary>
    public T GetOrAddSystem<T>(Func<GameWorld, T> create) where T : class
    {
        T? existing = GetSystem<T>();
        if (existing is not null) return existing;
        T made = create(this);
        _systems.Add(made);
        return made;
    }

    /// <summary>Switches the focus; behaviours hear of a change through their focus callback.</summary>
    public void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        foreach (Behaviour b in LiveBehaviours())
            if (b.IsActiveAndEnabled) b.CallOnApplicationFocus(focused);
    }

    bool _quitting;

    /// <summary>
    /// The application is about to end (the window was closed, the game quit or the host ran its
    /// frames): every active behaviour hears of it once through its quit callback, so that it
    /// can keep what it owes. Later calls do nothing.
    /// </summary>
    public void NotifyQuitting()
    {
        if (_quitting) return;
        _quitting = true;
        GameWorld? previous = _current;
        _current = this;
        try
        {
            foreach (Behaviour b in LiveBehaviours())
            {
                if (!b.IsActiveAndEnabled) continue;
                if (!CatchCallbackErrors) { b.CallOnApplicationQuit(); continue; }
                // One failing listener must not keep the others from keeping what they owe.
                try { b.CallOnApplicationQuit(); }
                catch (Exception e) { Log.Error($"{b}: OnApplicationQuit failed: {e}"); }
            }
        }
        finally
        {
            if (previous is { IsDisposed: false }) _current = previous;
        }
    }

    List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (Scene scene in _scenes)
            foreach (SceneObject root in scene.RootObjects)
                root.GetComponentsInChildren(list);
        return list;
    }

    internal Scene? LoadSceneNow(string name, LoadSceneMode mode, out string? error)
    {
        error = null;
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in _scenes.ToArray())
                foreach (SceneObject root in s.RootObjects.ToArray())
                    SceneObject.DestroyImmediate(root);
            _scenes.Clear();
        }
        var scene = new Scene(this, name, loaded: false);
        bool built = false;
        try
        {
            foreach (ISceneSource source in _sceneSources)
                if (source.TryBuild(name, scene)) { built = true; break; }
            if (!built) error = $"no scene named \"{name}\"";
        }
        catch (Exception e)
        {
            error = e.Message;
            Log.Error($"scene \"{name}\" failed to load: {e.Message}");
        }
        if (error is not null)
        {
            foreach (SceneObject root in scene.RootObjects.ToArray()) SceneObject.DestroyImmediate(root);
            if (mode == LoadSceneMode.Single)
            {
                ActiveScene = new Scene(this, "Main", loaded: true);
                _scenes.Add(ActiveScene);
            }
            return null;
        }
        _scenes.Add(scene);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        scene.MarkLoaded();
        return scene;
    }

    /// <summary>Makes an empty loaded scene at once (tests and code-built scenes).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name, loaded: true);
        _scenes.Add(scene);
        return scene;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (object s in _systems)
            (s as IDisposable)?.Dispose();
        _systems.Clear();
        if (_current == this) _current = null;
    }
}

/// <summary>An engine system stepped inside each physics step, after the behaviours' physics callbacks.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>An engine system run every frame after the physics steps, just before the behaviours' <c>Update</c>.</summary>
public interface IPreUpdateSystem
{
    void PreUpdate();
}

/// <summary>An engine system told about each frame's end, after deferred destruction.</summary>
public interface IFrameEndSystem
{
    void OnFrameEnd();
}
