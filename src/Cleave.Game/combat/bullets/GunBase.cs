using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// Base of the guns placed in a stage (and carried by the boss): after its delay a gun fires one
/// bullet of its kind along its forward axis. The wave starts <see cref="Shoot"/> when the player
/// passes the wave's marker.
/// </summary>
public abstract class GunBase : StageObjectBase
{
    [SerializeField] protected float _shoot_delay;   // seconds of game time before the shot
    [SerializeField] protected int _bullet_id;       // identifier in the stage data; not read
    [SerializeField] protected BulletBase? _bullet_origin;
    // An aid for whoever lays out a stage: the line a bullet takes, drawn this long in this colour.
    [SerializeField] protected float _gizmo_ballistic_dist;
    [SerializeField] protected Color _gizmo_color = new(1f, 0f, 1f, 1f);

    public float shootDelay { get => _shoot_delay; set => _shoot_delay = value; }
    public BulletBase? bulletOrigin { get => _bullet_origin; set => _bullet_origin = value; }

    /// <summary>Routine: waits for the delay and fires.</summary>
    public abstract IEnumerator Shoot();

    /// <summary>Routine: waits while the delay is longer than the game time since it started (the stage's slow scale does not stretch it).</summary>
    // The routine that waits _shoot_delay (the field) seconds. The clock is read in double
    // precision: the difference of two single-precision readings is rounded by how far the clock
    // has run, so a delay of a whole number of frames would end a frame early or late depending on
    // when the stage began.
    protected IEnumerator _ShootDelay()
    {
        TimeState clock = GameWorld.Current.Time;
        double start = clock.ElapsedPrecise;
        while (_shoot_delay > clock.ElapsedPrecise - start) yield return null;
    }
}
