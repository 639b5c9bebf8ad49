using System.Collections;
using System.Numerics;
using Cleave.Engine;

/// <summary>
/// Shakes its object sideways and up and down around a rest position, on the unscaled clock (a
/// shake is never slowed). Shakes may overlap: a shake started while another runs shakes around
/// the same rest position, and each puts the object back at rest when it ends. A paused stage holds a shake where it is.
/// </summary>
public class CameraShaker : Behaviour
{
    protected bool _is_shake;
    protected Vector3 _begin_pos;

    /// <summary>Whether a shake moved the object in its latest frame.</summary>
    public bool isShake => _is_shake;

    /// <summary>The local position shakes return to.</summary>
    public Vector3 beginPos => _begin_pos;

    /// <summary>Starts a shake of <paramref name="magnitude"/> (local units) for <paramref name="duration"/> unscaled seconds in the frame queue; answers its handle.</summary>
    public IEnumerator? Shake(float magnitude, float duration) => Co.Run(_Shake(magnitude, duration));

    IEnumerator _Shake(float magnitude, float duration)
    {
        Vector3 origin;
        if (_is_shake)
        {
            origin = _begin_pos;
        }
        else
        {
            origin = Transform.LocalPosition;
            _begin_pos = origin;
        }
        if (duration <= 0f)
        {
            Transform.LocalPosition = _begin_pos;
            _is_shake = false;
            yield break;
        }
        float elapsed = 0f;
        while (elapsed < duration)
        {
            _is_shake = true;
            float u = GameRandom.Range(-1f, 1f), v = GameRandom.Range(-1f, 1f);
            Transform.LocalPosition = new Vector3(origin.X + u * magnitude, origin.Y + v * magnitude, origin.Z);
            yield return null;
            if (IsDestroyed) yield break;
            // A paused stage holds its shake where it is.
            while (GamePause.IsPausedNow())
            {
                yield return null;
                if (IsDestroyed) yield break;
            }
            elapsed += Time.UnscaledDeltaTime;
        }
        Transform.LocalPosition = _begin_pos;
        _is_shake = false;
    }
}
