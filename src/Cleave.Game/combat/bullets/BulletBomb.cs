using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Vetra;

/// <summary>
/// A burning bomb. Cut through its body, it bursts into heavy pieces that fall and vanish, and
/// the player's count of defeated bombs grows; slashed on its failure part (the fuse), it blows up
/// whole, and the slash input hurts the player.
/// </summary>
public class BulletBomb : BulletBase
{
    public const string EXPLOSION_EFFECT_NAME = "EffectExplosion00";
    const float PIECE_MASS = 0.6f;           // kg
    const float EXPLOSION_FORCE = 2.8f;      // N·s
    const float EXPLOSION_RADIUS = 3f;       // m
    const float EXPLOSION_UPWARD = 0f;       // m
    /// <summary>Seconds the pieces' containers live after the cut.</summary>
    public const float PIECE_LIFETIME_BOMB = 1.5f;

    [SerializeField] protected Collider? _failure_collider;
    [SerializeField] protected SceneObject? _fire_effect_obj;
    [SerializeField] protected Item_Tutorial.eTutorialKind _tutorial_kind = Item_Tutorial.eTutorialKind.Bomb;

    public override eBulletKind Kind => eBulletKind.Bomb;

    /// <summary>The hint this bomb teaches: the first bomb's, or the second one's once the player has cut a bomb.</summary>
    public Item_Tutorial.eTutorialKind tutorialKind => _tutorial_kind;

    public Collider? failureCollider { get => _failure_collider; set => _failure_collider = value; }
    public SceneObject? fireEffectObj { get => _fire_effect_obj; set => _fire_effect_obj = value; }

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        if (_failure_collider is { IsAlive: true }) _failure_collider.Enabled = true;
        if (_fire_effect_obj is { IsAlive: true }) _fire_effect_obj.SetActive(true);
        _tutorial_kind = SaveDataHolder.IsAvailable() && SaveDataHolder.instance.system_data.bombDefeatNum > 0
            ? Item_Tutorial.eTutorialKind.Bomb2
            : Item_Tutorial.eTutorialKind.Bomb;
    }

    /// <summary>Reaching the player, the bomb shows its hint at its middle unless it is cut already.</summary>
    protected override void _Slow(eSlowMode mode)
    {
        base._Slow(mode);
        if (!_is_defeated && mode != eSlowMode.Fever && mode != eSlowMode.None) _PromptTutorial(_tutorial_kind);
    }

    protected override System.Numerics.Vector3 _TutorialPoint() => _ColliderCentre();

    /// <summary>The bomb's own cut: its pieces are heavy, fall at once, burst from its centre and are gone 1.5 s later.</summary>
    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        _is_defeated = true;
        _SwitchOff();
        _StopVelocity();
        if (_failure_collider is { IsAlive: true }) _failure_collider.Enabled = false;
        if (_fire_effect_obj is { IsAlive: true }) _fire_effect_obj.SetActive(false);
        var centre = _ColliderCentre();
        foreach (SceneObject piece in info.cutObjects)
        {
            if (piece is not { IsAlive: true }) continue;
            if (piece.GetComponent<Collider>() is null) piece.AddComponent<BoxCollider>();
            Rigidbody body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
            body.Mass = PIECE_MASS;
            body.AddExplosionForce(EXPLOSION_FORCE, centre, EXPLOSION_RADIUS, EXPLOSION_UPWARD, ForceMode.Impulse);
            SceneObject.Destroy(piece.Transform.Parent?.SceneObject ?? piece, PIECE_LIFETIME_BOMB);
        }
        _PlayDefeatEffect();
        _HideInactiveObjs();
        _TutorialSuccess(_tutorial_kind);
        if (SaveDataHolder.IsAvailable())
        {
            SaveDataHolder.instance.system_data.bombDefeatNum = SystemSaveData.Incremented(SaveDataHolder.instance.system_data.bombDefeatNum);
            SaveDataHolder.instance.SystemSave();
        }
    }

    /// <summary>
    /// The fuse was slashed: the bomb stops, counts as defeated at once (so the rest of the drag
    /// passes it by) and blows up whole in the pooled explosion effect.
    /// </summary>
    protected override IEnumerator _FailureReaction()
    {
        _StopVelocity();
        if (_failure_collider is { IsAlive: true }) _failure_collider.Enabled = false;
        _is_defeated = true;
        if (_collider is { IsAlive: true }) _collider.Enabled = false;
        if (_renderer is { IsAlive: true }) _renderer.Enabled = false;
        if (_fire_effect_obj is { IsAlive: true }) _fire_effect_obj.SetActive(false);
        _HideInactiveObjs();

        ResourcePack? pack = ResourcePack.instance;
        ParticleEmitter? explosion = pack?.Rent<ParticleEmitter>(EXPLOSION_EFFECT_NAME);
        if (explosion is null) yield break;
        explosion.Transform.Position = Transform.Position;
        yield return explosion.PlayWhileEnd(-1f, is_destroy: false);
        if (explosion.IsAlive) pack!.Return(explosion);
    }

    // The bomb is gone either way: its extra parts (the fuse) must not float on where it was.
    void _HideInactiveObjs()
    {
        foreach (SceneObject obj in _inactive_objs)
            if (obj is { IsAlive: true }) obj.SetActive(false);
    }

    /// <summary>A bomb cut in slow motion stays put when time runs again.</summary>
    protected override void _ReleaseSlow()
    {
        base._ReleaseSlow();
        if (_is_defeated) _StopVelocity();
    }
}
