/// <summary>Something slow motion acts on: the stage broadcasts these two calls to the whole registry.</summary>
public interface ISlowable
{
    /// <summary>Enters slow motion of the given kind (<see cref="eSlowMode.None"/> releases it).</summary>
    void Slow(eSlowMode mode);

    /// <summary>Returns to normal speed.</summary>
    void ReleaseSlow();
}
