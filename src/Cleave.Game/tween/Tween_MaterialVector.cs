/*
 * Interpolates four components by one fraction and writes them to a named material property. The
 * material is the assigned one if there is one, otherwise the copy that TweenTargets.OwnMaterial
 * returns, kept in _own_material after the first successful lookup.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>Drives a 4-vector property of the material of its object's renderer.</summary>
public sealed class Tween_MaterialVector : Tween
{
    [SerializeField] Vector4 _from;
    [SerializeField] Vector4 _to;
    [SerializeField] string _target_property_name = "";
    [SerializeField] Material? _material; // empty: the own copy of the renderer's material
    [NonSerialized] Material? _own_material;

    public Material? material { get => _material; set => _material = value; }
    public string targetPropertyName { get => _target_property_name; set => _target_property_name = value ?? ""; }
    public Vector4 from { get => _from; set => _from = value; }
    public Vector4 to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        Material? material = _material ?? (_own_material ??= TweenTargets.OwnMaterial(this));
        // An empty name, the default, ends the call here without writing to the material.
        if (material is null || _target_property_name.Length == 0) return;
        material.SetVector(_target_property_name, Vector4.Lerp(_from, _to, value));
    }
}
