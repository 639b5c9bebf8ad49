using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>Keeps its object at the main camera's position and rotation after every frame: effects that play in front of the view, such as the special skill's sweep.</summary>
public sealed class CameraFollower : Behaviour
{

    protected override void OnEnable() => _Follow();

    protected override void LateUpdate() => _Follow();

    void _Follow()
    {
        Camera? camera = CameraHolder.IsAvailable() ? CameraHolder.instance.GetCamera(ObjectNames.MAIN_CAMERA) : null;
        if (camera is null) return;
        Transform.Position = camera.Transform.Position;
        Transform.Rotation = camera.Transform.Rotation;
    }
}
