/// <summary>Base of the enemies (the boss); a defeat object with nothing of its own yet.</summary>
public abstract class EnemyBase : DefeatObjectBase
{
}
