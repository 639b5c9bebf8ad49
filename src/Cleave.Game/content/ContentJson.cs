using System.Text.Json;

/// <summary>
/// The JSON conventions of the game's content and save files: members named exactly as the
/// fields, fields included, unknown members ignored, missing members keeping the constructor's
/// values, compact output in declared order.
/// </summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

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
