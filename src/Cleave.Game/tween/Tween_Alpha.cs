using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// Drives opacity: a canvas group's alpha (the first one on the object or below it), else an
/// interface graphic's colour alpha, else the renderer's material colour alpha (on this renderer's
/// own material copy); the other colour channels are kept.
/// </summary>
public sealed class Tween_Alpha : Tween
{
    [SerializeField] float _from;
    [SerializeField] float _to = 1f;
    [SerializeField] CanvasGroup? _target_canvas_group;
    [SerializeField] Graphic? _target_ui_renderer;
    [SerializeField] Renderer? _target_renderer;
    [NonSerialized] Material? _own_material;
    [NonSerialized] Color _temp_color;

    public float from { get => _from; set => _from = value; }
    public float to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        float alpha = _from * (1f - value) + _to * value;
        if (_TryDriveInterface(alpha)) return;
        if (TweenTargets.IsMissing(_target_renderer)) _target_renderer = GetComponent<Renderer>();
        if (_target_renderer is null) return;
        _own_material ??= _target_renderer.Material;
        if (_own_material is null) return;
        _temp_color = _own_material.Color;
        _temp_color.A = alpha;
        _own_material.Color = _temp_color;
    }

    bool _TryDriveInterface(float alpha)
    {
        if (TweenTargets.IsMissing(_target_canvas_group)) _target_canvas_group = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        if (_target_canvas_group is not null)
        {
            _target_canvas_group.Alpha = alpha;
            return true;
        }
        if (TweenTargets.IsMissing(_target_ui_renderer)) _target_ui_renderer = GetComponent<Graphic>();
        if (_target_ui_renderer is null) return false;
        _temp_color = _target_ui_renderer.Color;
        _temp_color.A = alpha;
        _target_ui_renderer.Color = _temp_color;
        return true;
    }
}
