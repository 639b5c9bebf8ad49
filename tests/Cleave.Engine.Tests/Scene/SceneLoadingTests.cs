/*
 * Checks loading scenes by name through the sources registered with the world, and what becomes of
 * objects when a new world takes over. LoadSceneAsync returns an operation that stays open until
 * the end of the next frame, so each loading test steps the host before it reads the outcome.
 * CodeScenes builds its scene in code, and Marker counts how often its objects wake.
 */
using Cleave.Engine;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Scene;

public class SceneLoadingTests
{
    sealed class CodeScenes : ISceneSource
    {
        public bool TryBuild(string name, Cleave.Engine.Scene scene)
        {
            // False says that this source doesn't know the name.
            if (name != "resource") return false;
            new SceneObject("Pack", scene).AddComponent<Marker>();
            return true;
        }
    }

    sealed class Marker : Behaviour
    {
        public static int AwakeCount;
        protected override void Awake() => AwakeCount++;
    }

    [Fact]
    public void An_additive_load_builds_at_the_frame_end_and_awakes_its_objects()
    {
        using var host = new HeadlessHost();
        host.World.SceneSources.Add(new CodeScenes());
        // The count is static and has to be reset before the load.
        Marker.AwakeCount = 0;
        AsyncOperation<Cleave.Engine.Scene> op = SceneManager.LoadSceneAsync("resource");
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.Succeeded);
        Assert.Equal(1, Marker.AwakeCount);
        Assert.NotNull(SceneObject.Find("Pack"));
        // The host's own scene "Main" stays loaded beside the new one and remains the active
        // scene.
        Assert.Equal(2, SceneManager.LoadedScenes.Count);
        Assert.Equal("Main", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void An_unknown_scene_completes_with_an_error_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        AsyncOperation<Cleave.Engine.Scene> op = SceneManager.LoadSceneAsync("nowhere");
        host.Step();
        Assert.True(op.IsDone);
        // A failed load is reported through the operation and not thrown by Step.
        Assert.Contains("nowhere", op.Error);
        Assert.Null(op.Result);
        Assert.Single(SceneManager.LoadedScenes);
    }

    [Fact]
    public void A_new_world_retires_the_objects_of_the_old_one()
    {
        SceneObject old;
        // The first host is disposed as soon as the object is made, so "old" outlives its world as
        // a plain reference.
        using (new HeadlessHost()) old = new SceneObject("old");
        using var host = new HeadlessHost();
        Assert.True(old.IsDestroyed);
        Assert.Null(SceneObject.Find("old"));
    }
}
