namespace Cleave.Engine.Serialization;

/// <summary>Puts the content folder's scene, template and animation files at a world's disposal.</summary>
public static class SceneFiles
{
    /// <summary>
    /// Adds a <see cref="SceneFileSource"/> for <c>scenes/</c>, a <see cref="TemplateLibrary"/> for
    /// <c>templates/</c> and an <see cref="Animation.AnimationLibrary"/> for <c>animation/</c> of
    /// <paramref name="contentFolder"/> (default: the application's content folder) to
    /// <paramref name="world"/>, once. Answers the world's asset registry.
    /// </summary>
    public static AssetRegistry Install(GameWorld world, string? contentFolder = null)
    {
        string root = contentFolder ?? Application.DataPath;
        AssetRegistry assets = world.GetOrAddSystem(static _ => new AssetRegistry());
        string scenes = Path.Combine(root, SceneFileSource.DEFAULT_FOLDER);
        if (!world.SceneSources.Any(s => s is SceneFileSource f && f.Folder == scenes))
            world.SceneSources.Add(new SceneFileSource(scenes, assets));
        string templates = Path.Combine(root, TemplateLibrary.DEFAULT_FOLDER);
        if (!assets.Resolvers.Any(r => r is TemplateLibrary t && t.Folder == templates))
            assets.AddResolver(new TemplateLibrary(templates, assets));
        string animation = Path.Combine(root, Animation.AnimationLibrary.DEFAULT_FOLDER);
        if (!assets.Resolvers.Any(r => r is Animation.AnimationLibrary a && a.Folder == animation))
            assets.AddResolver(new Animation.AnimationLibrary(animation, assets));
        return assets;
    }

    /// <summary>
    /// Starts building scene <paramref name="name"/> ahead on a worker thread with the first of
    /// <paramref name="world"/>'s scene-file sources that has its file (see
    /// <see cref="SceneFileSource.Prepare"/>); <paramref name="world"/> must be the current world.
    /// Answers whether a build was started.
    /// </summary>
    public static bool Prepare(GameWorld world, string name)
    {
        if (!ReferenceEquals(world, GameWorld.Current)) throw new ArgumentException("scenes are prepared for the current world", nameof(world));
        foreach (ISceneSource source in world.SceneSources)
            if (source is SceneFileSource files && files.PathOf(name) is { } path && File.Exists(path))
                return files.Prepare(name);
        return false;
    }
}
