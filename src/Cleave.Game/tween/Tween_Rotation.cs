/*
 * Interpolates three angles component by component and writes them to a transform's local
 * rotation. UpdateValue settles the target first, because a frozen axis takes its angle from that
 * same transform before the write.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>Drives the local rotation angles (degrees) of its object; a frozen axis keeps its current angle.</summary>
public sealed class Tween_Rotation : Tween
{
    [SerializeField] Vector3 _from;
    [SerializeField] Vector3 _to;
    [SerializeField] bool _is_freeze_x;
    [SerializeField] bool _is_freeze_y;
    [SerializeField] bool _is_freeze_z;
    [SerializeField] RectTransform? _target_rect_transform = null; // an interface element: its transform is driven
    [SerializeField] Transform? _target_transform;

    public bool isFreezeX { get => _is_freeze_x; set => _is_freeze_x = value; }
    public bool isFreezeY { get => _is_freeze_y; set => _is_freeze_y = value; }
    public bool isFreezeZ { get => _is_freeze_z; set => _is_freeze_z = value; }

    public Vector3 from { get => _from; set => _from = value; }
    public Vector3 to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        // A live _target_transform wins; otherwise a live rectangle's transform, or failing that
        // the tween's own, is stored and reused while it lives.
        if (_target_transform is null || !_target_transform.IsAlive)
            _target_transform = _target_rect_transform is { IsAlive: true } rect ? rect.Transform : Transform;
        Vector3 angles = Vector3.Lerp(_from, _to, value);
        // With only Y frozen, from (0, 0, 0), to (90, 90, 0) and value 0.5 write (45, current Y,
        // 0).
        if (_is_freeze_x || _is_freeze_y || _is_freeze_z)
        {
            Vector3 current = _target_transform.LocalEulerAngles;
            if (_is_freeze_x) angles.X = current.X;
            if (_is_freeze_y) angles.Y = current.Y;
            if (_is_freeze_z) angles.Z = current.Z;
        }
        _target_transform.LocalEulerAngles = angles;
    }
}
