using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>
/// Fits a camera to the screen's shape once when enabled, then switches itself off: on a screen
/// narrower than the target resolution it widens the view so that the target's width stays
/// visible (a larger orthographic size, or a wider vertical field of view); on a wider screen it
/// keeps the authored size.
/// </summary>
public sealed class CameraScaler : Behaviour
{
    const float MIN_ORTHOGRAPHIC_SIZE = 0.1f;

    [SerializeField] System.Numerics.Vector2 _target_resolution = new(1920f, 1080f); // pixels (width, height)
    [SerializeField] Camera? _camera;
    [SerializeField] float _default_size; // orthographic size, or vertical field of view in degrees; 0: take the camera's

    public System.Numerics.Vector2 targetResolution { get => _target_resolution; set => _target_resolution = value; }

    protected override void Awake()
    {
        _camera ??= GetComponent<Camera>();
        if (_default_size <= 0f && _camera is not null)
            _default_size = _camera.Orthographic ? MathF.Max(MIN_ORTHOGRAPHIC_SIZE, _camera.OrthographicSize) : _camera.FieldOfView;
    }

    protected override void OnEnable()
    {
        Fit(Screen.Width, Screen.Height);
        Enabled = false;
    }

    /// <summary>Stores a new authored size and fits again.</summary>
    public void SetSize(float size)
    {
        _default_size = size;
        Enabled = false;
        Enabled = true;
    }

    public float GetSize() => _default_size;

    /// <summary>Applies the fit for a screen of the given size in pixels.</summary>
    public void Fit(float screen_width, float screen_height)
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || screen_height <= 0f || _target_resolution.Y <= 0f) return;
        float aspect = screen_width / screen_height;
        float target = _target_resolution.X / _target_resolution.Y;
        if (aspect > target)
        {
            _camera.OrthographicSize = _default_size;
            _camera.FieldOfView = _default_size;
            return;
        }
        float ratio = aspect / target;
        if (_camera.Orthographic) _camera.OrthographicSize = _default_size / ratio;
        else _camera.FieldOfView = FittedFieldOfView(_default_size, ratio);
    }

    /// <summary>The vertical field of view (degrees) that shows at a width ratio <paramref name="ratio"/> what <paramref name="fov"/> shows at 1.</summary>
    public static float FittedFieldOfView(float fov, float ratio) =>
        2f * MathF.Abs(MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) / ratio)) * 180f / MathF.PI;
}
