/// <summary>A stage object that its owner sets up at the start of a stage and that is torn down at its end.</summary>
public interface ICleanable
{
    /// <summary>Prepares the object for a stage; <paramref name="info"/> is its stored set-up record (may be null).</summary>
    void SetUp(ref Cleaner.SetUpInfo? info);

    /// <summary>Undoes the set-up at the end of a stage.</summary>
    void TearDown();
}
