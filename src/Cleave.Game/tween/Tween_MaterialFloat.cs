/*
 * Interpolates a float by the fraction given to UpdateValue and writes it to a named material
 * property. An assigned material takes precedence over the copy obtained through
 * TweenTargets.OwnMaterial.
 */
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Vetra;

/// <summary>Drives a float property of the material of its object's renderer.</summary>
public sealed class Tween_MaterialFloat : Tween
{
    [SerializeField] float _from;
    [SerializeField] float _to;
    [SerializeField] string _target_property_name = "";
    [SerializeField] Material? _material; // empty: the own copy of the renderer's material
    [NonSerialized] Material? _own_material;

    public Material? material { get => _material; set => _material = value; }
    /// <summary>
    /// Null becomes an empty name, which UpdateValue takes as nothing to drive.
    /// </summary>
    public string targetPropertyName { get => _target_property_name; set => _target_property_name = value ?? ""; }
    public float from { get => _from; set => _from = value; }
    public float to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        // The lookup runs only while both fields are null, so a failed one is retried on the next
        // call.
        Material? material = _material ?? (_own_material ??= TweenTargets.OwnMaterial(this));
        if (material is null || _target_property_name.Length == 0) return;
        material.SetFloat(_target_property_name, _from * (1f - value) + _to * value);
    }
}
