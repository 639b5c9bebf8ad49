/*
 * Turns the fraction passed to UpdateValue into an orthographic size and writes it to a camera,
 * looked up on the tween's own object if no live one is assigned.
 */
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>Drives a camera's orthographic size.</summary>
public sealed class Tween_CameraSize : Tween
{
    [SerializeField] float _from;
    [SerializeField] float _to;
    [SerializeField] Camera? _target_camera;

    public float from { get => _from; set => _from = value; }
    public float to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        if (_target_camera is null || !_target_camera.IsAlive) _target_camera = GetComponent<Camera>();
        if (_target_camera is null) return;
        // Not clamped: from 5 to 10, a value of 1.2 gives 11.
        _target_camera.OrthographicSize = _from * (1f - value) + _to * value;
    }
}
