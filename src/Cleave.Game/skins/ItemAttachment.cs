using System.Collections;
using System.Numerics;
using Cleave.Engine;

/// <summary>
/// A wearable item (weapons included): the mount point it belongs to and where it sits on it,
/// one local position per body size class and one rotation for all of them.
/// </summary>
public class ItemAttachment : Behaviour
{
    /// <summary>The placement of the item on its mount point.</summary>
    [Serializable]
    public sealed class Info
    {
        /// <summary>Local position per <see cref="eAttachmentSize"/>.</summary>
        public Vector3[] localPositions = new Vector3[(int)eAttachmentSize.Max];
        /// <summary>Local Euler angles in degrees, the same for every size.</summary>
        public Vector3 localAngle;
    }

    /// <summary>How long a glide onto the mount point takes.</summary>
    public const float LERP_DURATION = 0.3f; // seconds

    [SerializeField] protected eAttachmentType _attachment_type = eAttachmentType.Invalid;
    [SerializeField] protected Info _info = new();

    public eAttachmentType AttachmentType { get => _attachment_type; set => _attachment_type = value; }

    public Info info { get => _info; set => _info = value ?? new Info(); }

    /// <summary>Snaps to the placement of <paramref name="size"/>.</summary>
    public void Attach(eAttachmentSize size)
    {
        Transform.LocalPosition = _LocalPosition(size);
        Transform.LocalEulerAngles = _info.localAngle;
    }

    /// <summary>
    /// Routine: glides from the present local placement to that of <paramref name="size"/> over
    /// <see cref="LERP_DURATION"/> seconds of game time, then snaps onto it. The first frame shows
    /// the start.
    /// </summary>
    public IEnumerator LerpAttach(eAttachmentSize size)
    {
        Vector3 begin_pos = Transform.LocalPosition;
        Quaternion begin_rot = Transform.LocalRotation;
        Vector3 end_pos = _LocalPosition(size);
        Quaternion end_rot = MathUtil.Euler(_info.localAngle);
        float elapsed = 0f;
        while (elapsed < LERP_DURATION)
        {
            float t = elapsed / LERP_DURATION;
            Transform.LocalPosition = Vector3.Lerp(begin_pos, end_pos, t);
            Transform.LocalRotation = Quaternion.Slerp(begin_rot, end_rot, t);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        Attach(size);
    }

    Vector3 _LocalPosition(eAttachmentSize size)
    {
        Vector3[]? positions = _info.localPositions;
        int index = (int)size;
        return positions is not null && index >= 0 && index < positions.Length ? positions[index] : Vector3.Zero;
    }
}
