using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// Drives a position: an interface rectangle's anchored position (x, y) when the object has one;
/// otherwise the transform's world position (<see cref="_is_world"/>) or local position. In local
/// mode an axis whose <see cref="_is_nvalid"/> flag is set is left where it was.
/// </summary>
public sealed class Tween_Position : Tween
{
    [SerializeField] Vector3 _from;
    [SerializeField] Vector3 _to;
    [SerializeField] bool _is_world;
    [SerializeField] RectTransform? _target_rect_transform;
    [SerializeField] Transform? _target_transform;
    [SerializeField] bool[] _is_nvalid = new bool[3];

    public bool isWorld { get => _is_world; set => _is_world = value; }

    /// <summary>Per axis (x, y, z): in local mode, leave that coordinate alone.</summary>
    public bool[] isInvalidAxis { get => _is_nvalid; set => _is_nvalid = value ?? new bool[3]; }

    public Vector3 from { get => _from; set => _from = value; }
    public Vector3 to { get => _to; set => _to = value; }

    public override void UpdateValue(float value)
    {
        Vector3 position = Vector3.Lerp(_from, _to, value);
        if (_TryDriveRect(position)) return;
        if (_target_transform is null || !_target_transform.IsAlive) _target_transform = Transform;
        if (_is_world)
        {
            _target_transform.Position = position;
            return;
        }
        Vector3 before = _target_transform.LocalPosition;
        if (_is_nvalid.Length > 0 && _is_nvalid[0]) position.X = before.X;
        if (_is_nvalid.Length > 1 && _is_nvalid[1]) position.Y = before.Y;
        if (_is_nvalid.Length > 2 && _is_nvalid[2]) position.Z = before.Z;
        _target_transform.LocalPosition = position;
    }

    bool _TryDriveRect(Vector3 position)
    {
        if (TweenTargets.IsMissing(_target_rect_transform)) _target_rect_transform = GetComponent<RectTransform>();
        if (_target_rect_transform is null) return false;
        _target_rect_transform.AnchoredPosition = new Vector2(position.X, position.Y);
        return true;
    }
}
