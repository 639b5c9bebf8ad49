/*
 * Blends two colours by the fraction passed to UpdateValue and writes the result to one target.
 * Each call tries the graphic first and turns to the renderer's material only when
 * _TryDriveGraphic returns false. Targets found by component lookup are kept in the fields for
 * later calls.
 */
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>Drives a colour: an interface graphic's colour when the object has one, else its renderer's material colour.</summary>
public sealed class Tween_Color : Tween
{
    [SerializeField] Color _from = Color.White;
    [SerializeField] Color _to = Color.White;
    [SerializeField] Graphic? _target_ui_renderer;
    [SerializeField] Renderer? _target_renderer;
    [NonSerialized] Material? _own_material;

    public Color from { get => _from; set => _from = value; }
    public Color to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        Color color = Color.LerpUnclamped(_from, _to, value);
        if (_TryDriveGraphic(color)) return;
        if (TweenTargets.IsMissing(_target_renderer)) _target_renderer = GetComponent<Renderer>();
        if (_target_renderer is null) return;
        // Taken from the renderer on first use and then reused; a null result is asked for again
        // on the next call.
        _own_material ??= _target_renderer.Material;
        if (_own_material is not null) _own_material.Color = color;
    }

    bool _TryDriveGraphic(Color color)
    {
        if (TweenTargets.IsMissing(_target_ui_renderer)) _target_ui_renderer = GetComponent<Graphic>();
        if (_target_ui_renderer is null) return false;
        _target_ui_renderer.Color = color;
        return true;
    }
}
