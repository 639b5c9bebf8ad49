using Cleave.Engine;
using Vetra;

/// <summary>
/// The start scene: the objects that exist before the first frame (the part manager, the
/// settings holder that publishes the settings at its creation, and the save holder that loads
/// the progress record when it starts).
/// </summary>
public sealed class StartSceneSource : ISceneSource
{
    public const string SCENE_NAME = "start";

    public bool TryBuild(string name, Scene scene)
    {
        if (name != SCENE_NAME) return false;
        new SceneObject(PartManager.OBJECT_NAME, scene).AddComponent<PartManager>();
        new SceneObject(nameof(GameConstant), scene).AddComponent<GameConstant>();
        new SceneObject(SaveDataHolder.objectName, scene).AddComponent<SaveDataHolder>();
        return true;
    }
}
