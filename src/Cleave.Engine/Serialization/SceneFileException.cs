namespace Cleave.Engine.Serialization;

/// <summary>
/// One mistake found in a scene or template file: where it is (the file, the path of the object
/// within the file, the component and the field) and what is wrong.
/// </summary>
public sealed record SceneFileError(string File, string ObjectPath, string? Component, string? Field, string Problem)
{
    public override string ToString()
    {
        var where = new System.Text.StringBuilder(File);
        if (ObjectPath.Length > 0) where.Append(": object \"").Append(ObjectPath).Append('"');
        if (Component is not null) where.Append(", component ").Append(Component);
        if (Field is not null) where.Append(", field \"").Append(Field).Append('"');
        return where.Append(": ").Append(Problem).ToString();
    }
}

/// <summary>
/// A scene or template file could not be loaded. <see cref="Errors"/> lists every mistake the
/// loader found (it reads the whole file before giving up); the message names each with its file,
/// object path and field, one per line.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, IReadOnlyList<SceneFileError> errors)
        : base(Describe(file, errors))
    {
        File = file;
        Errors = errors;
    }

    /// <summary>The file as the loader names it (relative to the content folder when it lies inside it).</summary>
    public string File { get; }

    public IReadOnlyList<SceneFileError> Errors { get; }

    static string Describe(string file, IReadOnlyList<SceneFileError> errors) => errors.Count switch
    {
        0 => $"{file}: cannot be loaded",
        1 => errors[0].ToString(),
        _ => $"{file}: {errors.Count} mistakes\n  " + string.Join("\n  ", errors),
    };
}
