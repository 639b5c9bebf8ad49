// frame/parts/: start-up and the scene parts: GameBoot starts the game in a world, PartManager enters
// Part_Logo (loading) and Part_Main (the menus, never left); SingletonComponent is the managers' base.

using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Serialization;

/// <summary>Starts the game in a world: registers the game's scenes and assets and loads the start scene.</summary>
public static class GameBoot
{
    public const string START_SCENE = "start";

    /// <summary>
    /// Registers the scene and template files of the content folder and the interface sprites in
    /// <paramref name="world"/> (the current world) and loads the start scene
    /// (<c>scenes/start.json</c>) in place of what is loaded. The start-up runs from the next
    /// frame on. The code-made assets are registered on worker threads (look-ups of the world's
    /// asset registry wait for them); the resource scene and the physics are prepared ahead.
    /// A start scene that cannot be built is a start-up error (<see cref="StartupError"/>, naming
    /// the file and the problem) and answers null.
    /// </summary>
    public static Scene? Start(GameWorld world)
    {
        if (!ReferenceEquals(world, GameWorld.Current))
            throw new ArgumentException("the game starts in the current world", nameof(world));
        // The start scene's settings holder reads the settings file; the first decoding of a
        // file is slow, so it runs on a worker thread while the sprites are drawn.
        GameSettings.BeginEarlyLoad();
        // The master-data tables, fetched over the first frames, are decoded meanwhile as well.
        Vetra.MasterDataEarlyRead.Begin();
        // So are the save store's cipher, with the file name of the progress record the save
        // holder looks up first, and that record.
        Vetra.Aes.BeginEarlyLoad(Vetra.SaveDataHolder.SYSTEM_DATA_NAME);
        Vetra.SaveDataBase.BeginEarlyLoad<Vetra.SystemSaveData>(Vetra.SaveDataHolder.SYSTEM_DATA_NAME);
        try
        {
            // The sprites are drawn on worker threads while the start scene is built and the
            // first frames run; whatever looks an asset up waits for them.
            SceneFiles.Install(world).RegisterInBackground(RegisterAssets);
            // The logo part loads the resource scene two frames from now; its many templates are
            // read and built on a worker thread meanwhile, so that the load only places them.
            SceneFiles.Prepare(world, Part_Logo.RESOURCE_SCENE);
            // The title's stage is the first user of physics; the first physics world of a
            // process is slow to make, so it is made on a worker thread too.
            PhysicsWorld.Prepare(world);
            Scene? start = SceneManager.LoadScene(START_SCENE, LoadSceneMode.Single, out string? error);
            if (start is null) StartupError.Report(error ?? $"the start scene \"{START_SCENE}\" could not be built");
            return start;
        }
        finally
        {
            GameSettings.EndEarlyLoad();
            Vetra.Aes.EndEarlyLoad();
        }
    }

    /// <summary>
    /// Registers the assets the game builds in code (interface sprites, the result screen's
    /// pictures and skin icons, the chest room's and the tutorial hints' pictures, the models) with <paramref name="assets"/>, so that the scene and
    /// template files can name them. Code that loads the game's files without starting it calls this.
    /// </summary>
    public static void RegisterAssets(AssetRegistry assets)
    {
        // The sprite sets are drawn pixel by pixel on first use, each on its own and without
        // shared state; drawing them side by side shortens the start-up. The registration below
        // then runs in the same order as ever.
        Task.WaitAll(
            Task.Run(() => ResultSprites.All),
            Task.Run(() => TitleSprites.All),
            Task.Run(() => UiSprites.All),
            Task.Run(() => SkinSprites.All),
            Task.Run(() => ChestSprites.All),
            Task.Run(() => TutorialSprites.All));
        UiSprites.Register(assets);
        ResultSprites.Register(assets);
        SkinSprites.Register(assets);
        ChestSprites.Register(assets);
        TutorialSprites.Register(assets);
        ModelLibrary.Register(assets);
    }
}
