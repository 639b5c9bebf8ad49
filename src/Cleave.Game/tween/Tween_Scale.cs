/*
 * Interpolates a scale per axis and writes it to a transform, which is chosen whenever a call
 * finds no live one stored.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>Drives the local scale of its object.</summary>
public sealed class Tween_Scale : Tween
{
    /// <summary>
    /// Both ends start equal, so the written scale stays constant until one is changed.
    /// </summary>
    [SerializeField] Vector3 _from = _VECTOR3_ONE;
    [SerializeField] Vector3 _to = _VECTOR3_ONE;
    [SerializeField] RectTransform? _target_rect_transform = null; // an interface element: its transform is driven
    [SerializeField] Transform? _target_transform;

    public Vector3 from { get => _from; set => _from = value; }
    public Vector3 to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        // The rectangle is consulted only while no live transform is stored.
        if (_target_transform is null || !_target_transform.IsAlive)
            _target_transform = _target_rect_transform is { IsAlive: true } rect ? rect.Transform : Transform;
        _target_transform.LocalScale = Vector3.Lerp(_from, _to, value);
    }
}
