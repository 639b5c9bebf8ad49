namespace Cleave.Engine;

/// <summary>Loads scenes by name into the current world, from the world's scene sources.</summary>
public static class SceneManager
{
    static GameWorld W => GameWorld.Current;

    /// <summary>The scene new objects go to.</summary>
    public static Scene ActiveScene => W.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => W.Scenes;

    public static Scene? GetSceneByName(string name)
    {
        foreach (Scene s in W.Scenes)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Starts loading a scene; it is built at the end of the current frame, its objects are awoken
    /// then, and the operation completes. When no source knows the name, the operation completes
    /// with an error and nothing changes.
    /// </summary>
    public static AsyncOperation<Scene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new AsyncOperation<Scene>();
        GameWorld world = W;
        world.AtEndOfFrame(() =>
        {
            Scene? scene = world.LoadSceneNow(name, mode, out string? error);
            op.Complete(scene, error);
        });
        return op;
    }

    /// <summary>Loads a scene at once; answers null when no source knows the name.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Additive) =>
        W.LoadSceneNow(name, mode, out _);

    /// <summary>Loads a scene at once; answers null, and why in <paramref name="error"/>, when no source knows the name or its file has mistakes.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode, out string? error) =>
        W.LoadSceneNow(name, mode, out error);
}
