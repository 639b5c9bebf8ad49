using System.Numerics;
using Cleave.Engine;

namespace Vetra;

/// <summary>Drives the local scale of its object.</summary>
public sealed class Tween_Scale : Tween
{
    [SerializeField] Vector3 _from = _VECTOR3_ONE;
    [SerializeField] Vector3 _to = _VECTOR3_ONE;
    [SerializeField] Transform? _target_transform;

    public Vector3 from { get => _from; set => _from = value; }
    public Vector3 to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        if (_target_transform is null || !_target_transform.IsAlive) _target_transform = Transform;
        _target_transform.LocalScale = Vector3.Lerp(_from, _to, value);
    }
}
