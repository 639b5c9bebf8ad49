using Cleave.Engine;
using Vetra;

/// <summary>The start scene: the objects that exist before the first frame (the part manager).</summary>
public sealed class StartSceneSource : ISceneSource
{
    public const string SCENE_NAME = "start";

    public bool TryBuild(string name, Scene scene)
    {
        if (name != SCENE_NAME) return false;
        new SceneObject(PartManager.OBJECT_NAME, scene).AddComponent<PartManager>();
        return true;
    }
}
