using Cleave.Engine;

/// <summary>Starts the game in a world: registers the game's scenes and loads the start scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// Registers the scene sources in <paramref name="world"/> (the current world) and loads the
    /// start scene in place of what is loaded. The start-up runs from the next frame on.
    /// </summary>
    public static Scene Start(GameWorld world)
    {
        if (!ReferenceEquals(world, GameWorld.Current))
            throw new ArgumentException("the game starts in the current world", nameof(world));
        if (!world.SceneSources.Any(static s => s is StartSceneSource))
            world.SceneSources.Add(new StartSceneSource());
        return SceneManager.LoadScene(StartSceneSource.SCENE_NAME, LoadSceneMode.Single)
            ?? throw new InvalidOperationException($"the start scene \"{StartSceneSource.SCENE_NAME}\" could not be built");
    }
}
