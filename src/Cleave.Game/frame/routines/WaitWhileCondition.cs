using System.Collections;

/// <summary>
/// A reusable wait object: given to the scheduler it keeps the giver waiting, one tick at a time,
/// while its condition holds. Unlike an iterator it can be given any number of times.
/// </summary>
public sealed class WaitWhileCondition(Func<bool> condition) : IEnumerator
{
    public bool keepWaiting => condition();
    public object? Current => null;
    public bool MoveNext() => condition();
    public void Reset() { }
}
