// frame/cameras/: the cameras by name and their fit to the screen.

using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>
/// The registry of named cameras: menus find the camera that draws them by its object's name
/// ("UICamera"). The cameras listed in the scene are registered when the holder is created; the
/// first camera registered under a name keeps it.
/// </summary>
public sealed class CameraHolder : SingletonComponent<CameraHolder>
{
    [SerializeField] List<Camera> _cameras = new();
    readonly Dictionary<string, Camera> _camera_table = new(StringComparer.Ordinal);

    public IReadOnlyList<Camera> cameras => _cameras;

    protected override void OnAwake()
    {
        foreach (Camera camera in _cameras)
            if (camera is not null && camera.IsAlive) Register(camera.Name, camera);
    }

    // A holder made on first use before the scene's one loaded keeps its place; the scene's
    // duplicate, which removes itself, hands its cameras over so that none is lost.
    protected override void OnDestroy()
    {
        if (!IsAvailable() || ReferenceEquals(instance, this)) return;
        foreach (Camera camera in _cameras)
            if (camera is not null && camera.IsAlive) instance.Register(camera.Name, camera);
    }

    /// <summary>Registers a camera under a name; a name already taken keeps its first camera.</summary>
    public void Register(string object_name, Camera camera)
    {
        if (camera is null || string.IsNullOrEmpty(object_name)) return;
        if (_camera_table.TryGetValue(object_name, out Camera? known) && known.IsAlive) return;
        _camera_table[object_name] = camera;
    }

    /// <summary>The camera registered under the name, or null.</summary>
    public Camera? GetCamera(string? object_name)
    {
        if (object_name is null) return null;
        return _camera_table.TryGetValue(object_name, out Camera? camera) && camera.IsAlive ? camera : null;
    }

    /// <summary>Activates or deactivates the object of the camera of that name, if it is known.</summary>
    public void SetActiveCamera(string object_name, bool is_enable) => GetCamera(object_name)?.SceneObject.SetActive(is_enable);
}
