using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>Drives the colour of its object's renderer's material (the sprite's tint for a sprite drawn on a quad).</summary>
public sealed class Tween_SpriteColor : Tween
{
    [SerializeField] Color _from = Color.Black;
    [SerializeField] Color _to = Color.Black;
    [SerializeField] Renderer? _target_renderer;
    [NonSerialized] Material? _own_material;

    public Color from { get => _from; set => _from = value; }
    public Color to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        if (TweenTargets.IsMissing(_target_renderer)) _target_renderer = GetComponent<Renderer>();
        if (_target_renderer is null) return;
        _own_material ??= _target_renderer.Material;
        if (_own_material is not null) _own_material.Color = Color.LerpUnclamped(_from, _to, value);
    }
}
