using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

/// <summary>
/// The ordinary gun: after its delay it flashes its muzzle effect, copies its bullet, sets it up
/// with its speed (and, for a group, its tween durations), puts it at the gun's position and
/// rotation and launches it, with the shot's sound.
/// </summary>
public class Gun : GunBase
{
    [SerializeField] protected ParticleSystem? _effect_resource;
    [SerializeField] protected float _speed = 2f;   // m/s handed to the bullet
    [SerializeField] protected Transform? _effect_root;
    [SerializeField] protected List<TweenDurationInfo>? _tween_duration_list = new() { new TweenDurationInfo { groupName = "", duration = 0f } };
    // Given to a bullet by the gimmick it carries: the roll of a required slash direction (degrees),
    // the hits of a counter, the splashes of a paint sac.
    [SerializeField] protected float _bullet_angle;
    [SerializeField] protected int _max_slash_num = 1;
    [SerializeField] protected int _max_obstacle_num = 1;
    [SerializeField] protected bool _is_enable_blocking_barrier;
    [NonSerialized] protected ParticleSystem? _effect;

    public float speed { get => _speed; set => _speed = value; }
    public ParticleSystem? effectResource { get => _effect_resource; set => _effect_resource = value; }
    public Transform? effectRoot { get => _effect_root; set => _effect_root = value; }
    public List<TweenDurationInfo>? tweenDurationList { get => _tween_duration_list; set => _tween_duration_list = value; }
    public bool isEnableBlockingBarrier { get => _is_enable_blocking_barrier; set => _is_enable_blocking_barrier = value; }
    public float bulletAngle { get => _bullet_angle; set => _bullet_angle = value; }
    public int maxSlashNum { get => _max_slash_num; set => _max_slash_num = value; }
    public int maxObstacleNum { get => _max_obstacle_num; set => _max_obstacle_num = value; }

    /// <summary>The current muzzle effect copy.</summary>
    public ParticleSystem? effect => _effect;

    /// <summary>The bullet fired last, or null.</summary>
    public BulletBase? lastBullet { get; private set; }

    public override IEnumerator Shoot()
    {
        yield return _ShootDelay();

        if (_effect is { IsDestroyed: false }) SceneObject.Destroy(_effect.SceneObject);
        _effect = null;
        if (_effect_resource is { IsDestroyed: false })
        {
            _effect = SceneObject.Instantiate(_effect_resource, _effect_root ?? Transform);
            _effect.SceneObject.SetActive(true);
            _effect.Play();
        }

        if (_bullet_origin is not { IsAlive: true }) yield break;
        BulletBase bullet = SceneObject.Instantiate(_bullet_origin);
        bullet.SceneObject.SetActive(true);
        bullet.SetUp(_speed, ref _tween_duration_list, null, _is_enable_blocking_barrier);
        bullet.Transform.Position = Transform.Position;
        bullet.Transform.Rotation = Transform.Rotation;
        _SetUpGimmick(bullet);
        bullet.ShootMove();
        lastBullet = bullet;
        SoundManager.instance.PlaySE(GameConstant.eSE.Shoot, false, true);
    }

    /// <summary>
    /// Gives the bullet's gimmick what this gun holds for it: a required slash direction rolls the
    /// bullet (its local z rotation) to the gun's angle, a counter gets its hits, a paint sac its
    /// splashes; other gimmicks take nothing.
    /// </summary>
    protected void _SetUpGimmick(BulletBase bullet)
    {
        switch (bullet.gimmick)
        {
            case GimmickSlashAngle:
                Vector3 euler = bullet.Transform.LocalEulerAngles;
                bullet.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, _bullet_angle);
                break;
            case GimmickNumberSlash counter:
                counter.SetUp(_max_slash_num);
                break;
            case GimmickObstacleSplash splash:
                splash.SetUp(_max_obstacle_num);
                break;
        }
    }

    protected override void _TearDown()
    {
        base._TearDown();
        if (_effect is { IsDestroyed: false }) SceneObject.Destroy(_effect.SceneObject);
        _effect = null;
    }
}
