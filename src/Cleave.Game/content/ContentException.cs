/// <summary>A content file (table, settings, catalogue, sound) that is missing or cannot be decoded.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem)
        : base($"{file}: {problem}")
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The file or asset path at fault.</summary>
    public string File { get; }
    public string Problem { get; }
}
