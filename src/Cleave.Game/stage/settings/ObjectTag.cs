/// <summary>The scene-object tags the contact and swipe code branches on.</summary>
public static class ObjectTag
{
    public const string SlowObject = "SlowObject";
    public const string FailureObject = "FailureObject";
    public const string GimmickObject = "GimmickObject";
    public const string Character = "Character";
    public const string Item = "Item";
    public const string BossWeapon = "BossWeapon";
    public const string Player = "Player";
    public const string GoalArea = "GoalArea";
}
