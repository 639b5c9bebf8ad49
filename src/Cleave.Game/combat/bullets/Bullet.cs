/// <summary>The plain bullet: cut, it stops where it is while its pieces fly.</summary>
public class Bullet : BulletBase
{
    public override eBulletKind Kind => eBulletKind.Bullet1;

    protected override void _Defeat(ref DefeatObjectInfo info)
    {
        base._Defeat(ref info);
        _StopVelocity();
    }

    /// <summary>A bullet cut in slow motion stays put when time runs again.</summary>
    protected override void _ReleaseSlow()
    {
        base._ReleaseSlow();
        if (_is_defeated) _StopVelocity();
    }
}
