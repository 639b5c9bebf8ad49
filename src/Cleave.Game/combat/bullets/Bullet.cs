using System.Collections;
using Cleave.Engine;

/// <summary>
/// The plain bullet: cut, it stops where it is while its pieces fly. It may carry a gimmick (a
/// required slash direction, a hit counter, a chest key), whose reaction its cut starts, or a
/// shield in front of it. It teaches the plain bullet the first time one reaches the player, or
/// the shield when it has one and no gimmick of its own.
/// </summary>
public class Bullet : BulletBase
{
    [SerializeField] protected Item_Tutorial.eTutorialKind _tutorial_kind = Item_Tutorial.eTutorialKind.NormalBullet;

    public override eBulletKind Kind => eBulletKind.Bullet1;

    /// <summary>The hint this bullet teaches.</summary>
    public Item_Tutorial.eTutorialKind tutorialKind => _tutorial_kind;

    protected override void _SetUp(ref Cleaner.SetUpInfo? info)
    {
        base._SetUp(ref info);
        _tutorial_kind = gimmick is null && _blocking_barrier is { IsAlive: true, ActiveSelf: true }
            ? Item_Tutorial.eTutorialKind.BlockingBarrier
            : Item_Tutorial.eTutorialKind.NormalBullet;
    }

    /// <summary>The base cut; the bullet stops, its hint completes, and its gimmick reacts (a key is collected).</summary>
    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        base._Defeat(ref info);
        _StopVelocity();
        _TutorialSuccess(_tutorial_kind);
        if (gimmick is { } g) Co.Run(g.GimmickReaction());
    }

    /// <summary>Reaching the player, the bullet shows its hint unless it is cut already (the fever sweep cuts without one).</summary>
    protected override void _Slow(eSlowMode mode)
    {
        base._Slow(mode);
        if (!_is_defeated && mode != eSlowMode.Fever && mode != eSlowMode.None) _PromptTutorial(_tutorial_kind);
    }

    /// <summary>A bullet cut in slow motion stays put when time runs again.</summary>
    protected override void _ReleaseSlow()
    {
        base._ReleaseSlow();
        if (_is_defeated) _StopVelocity();
    }
}
