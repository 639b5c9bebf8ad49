using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>Drives a colour property of the material of its object's renderer (this renderer's own copy).</summary>
public sealed class Tween_MaterialColor : Tween
{
    [SerializeField] Color _from = Color.Black;
    [SerializeField] Color _to = Color.White;
    [SerializeField] string _target_property_name = Material.COLOR;
    [SerializeField] Material? _material; // empty: the own copy of the renderer's material
    [NonSerialized] Material? _own_material;

    public Material? material { get => _material; set => _material = value; }
    public string targetPropertyName { get => _target_property_name; set => _target_property_name = value ?? ""; }
    public Color from { get => _from; set => _from = value; }
    public Color to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        Material? material = _material ?? (_own_material ??= TweenTargets.OwnMaterial(this));
        material?.SetColor(_target_property_name, Color.LerpUnclamped(_from, _to, value));
    }
}
