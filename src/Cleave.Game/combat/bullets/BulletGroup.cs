using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Vetra;

/// <summary>
/// Several bullets fired as one: at launch the group copies each of its member bullets onto its
/// point and launches it, and plays its own tweens (the formation's movement) at the group's slow
/// scale. Cutting any member marks the group defeated, which stops the tweens following the slow
/// scale; the other members fly on.
/// </summary>
public class BulletGroup : BulletBase
{
    /// <summary>One member: the bullet to copy and the point it rides on.</summary>
    [Serializable]
    public sealed class GroupInfo
    {
        /// <summary>Identifier of the member in the stage data; not read.</summary>
        public int bulletID;
        public BulletBase? bulletOrigin;
        public Transform? point;
    }

    [SerializeField] protected GroupInfo[] _groups_info = Array.Empty<GroupInfo>();
    [SerializeField] protected Tween[] _tweens = Array.Empty<Tween>();
    [NonSerialized] protected bool _is_enable_blocking_barrier;
    [NonSerialized] IEnumerator? _tween_slow_co;
    [NonSerialized] readonly List<BulletBase> _members = new();

    public override eBulletKind Kind => eBulletKind.Group;

    public GroupInfo[] groupsInfo { get => _groups_info; set => _groups_info = value ?? Array.Empty<GroupInfo>(); }
    public Tween[] tweens { get => _tweens; set => _tweens = value ?? Array.Empty<Tween>(); }

    /// <summary>The members launched by the last <see cref="ShootMove"/>, in order.</summary>
    public IReadOnlyList<BulletBase> members => _members;

    protected override void Reset()
    {
        base.Reset();
        if (_tweens.Length == 0) _tweens = TweenUtility.GetTweens(Transform);
    }

    /// <summary>
    /// The group itself takes no group and no shield; its tweens are reset, those of each listed
    /// group name get that entry's duration and full speed, and all wait paused for the launch.
    /// The shield flag is handed to the members.
    /// </summary>
    public override void SetUp(float speed, ref List<TweenDurationInfo>? tween_duration_list, BulletBase? group, bool is_enable_blocking_barrier)
    {
        base.SetUp(speed, ref tween_duration_list, null, false);
        TweenUtility.Reset(_tweens);
        if (tween_duration_list is not null)
        {
            foreach (TweenDurationInfo entry in tween_duration_list)
            {
                if (entry is null) continue;
                foreach (Tween tween in _tweens)
                {
                    if (tween is null || tween.groupName != entry.groupName) continue;
                    tween.SetDuration(entry.duration);
                    tween.SlowScale = 1f;
                }
            }
        }
        TweenUtility.Pause(_tweens);
        _is_enable_blocking_barrier = is_enable_blocking_barrier;
    }

    /// <summary>Plays the formation's tweens, copies and launches every member on its point, then keeps the tweens at the group's slow scale.</summary>
    public override void ShootMove()
    {
        TweenUtility.PlayForward(_tweens);
        _members.Clear();
        foreach (GroupInfo info in _groups_info)
        {
            if (info?.bulletOrigin is not { IsAlive: true } origin) continue;
            BulletBase member = SceneObject.Instantiate(origin);
            member.SceneObject.SetActive(true);
            List<TweenDurationInfo>? no_durations = null;
            member.SetUp(_speed, ref no_durations, this, _is_enable_blocking_barrier);
            if (info.point is { IsAlive: true } point) member.Transform.SetParent(point, worldPositionStays: false);
            member.Transform.LocalPosition = Vector3.Zero;
            member.Transform.LocalRotation = Quaternion.Identity;
            member.ShootMove();
            _members.Add(member);
        }
        Co.End(ref _tween_slow_co);
        _tween_slow_co = Co.Run(_UpdateTweenSlow());
    }

    /// <summary>Until the group is defeated: tweens paused in a freeze, otherwise running at the group's slow scale.</summary>
    IEnumerator _UpdateTweenSlow()
    {
        if (_tweens.Length == 0) yield break;
        bool is_paused = false;
        while (!_is_defeated)
        {
            if (_slow_scale <= 0f)
            {
                if (!is_paused) TweenUtility.Pause(_tweens);
                is_paused = true;
            }
            else
            {
                if (is_paused) TweenUtility.Resume(_tweens);
                is_paused = false;
                foreach (Tween tween in _tweens)
                    if (tween is not null) tween.SlowScale = _slow_scale;
            }
            yield return null;
        }
    }

    protected override void _TearDown()
    {
        Co.End(ref _tween_slow_co);
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        base._TearDown();
    }
}
