// content/: what the game reads and keeps: bundle/ (content packages), masterdata/ (the tables),
// save/ (the save store and the progress record), message/, sound/, models/ (procedural models); here
// the JSON reading of content and the start-up errors.

using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

/// <summary>
/// The JSON conventions of the game's content and save files: members named exactly as the
/// fields, fields included, unknown members ignored, missing members keeping the constructor's
/// values, comments and trailing commas allowed, named float literals ("NaN", "Infinity"),
/// compact output in declared order. The readers and writers are the compiled ones of
/// <see cref="ContentJsonContext"/>; nothing here falls back to reflection.
/// </summary>
public static class ContentJson
{
    /// <summary>The options of the compiled context (read-only; they answer only the classes the context lists).</summary>
    public static JsonSerializerOptions Options => ContentJsonContext.Default.Options;

    /// <summary>The compiled reader and writer of a content or save class.</summary>
    /// <param name="source">The file being read or written, named by the error; the class's name when omitted.</param>
    /// <exception cref="ContentException">The class is not listed in <see cref="ContentJsonContext"/>.</exception>
    public static JsonTypeInfo TypeInfo(Type type, string? source = null) =>
        ContentJsonContext.Default.GetTypeInfo(type)
        ?? throw new ContentException(source ?? type.FullName ?? type.Name,
            $"the class {type.FullName} has no compiled JSON reader; list it with [JsonSerializable(typeof({type.Name}))] on {nameof(ContentJsonContext)}");

    /// <inheritdoc cref="TypeInfo(Type, string?)"/>
    public static JsonTypeInfo<T> TypeInfo<T>(string? source = null) => (JsonTypeInfo<T>)TypeInfo(typeof(T), source);

    /// <summary>The text of a content file.</summary>
    /// <exception cref="ContentException">The file is missing or unreadable; the message names it.</exception>
    public static string ReadText(string path)
    {
        if (!File.Exists(path)) throw new ContentException(path, "file not found");
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, e.Message);
        }
    }
}
