using Vetra;

/// <summary>
/// The language the user's system speaks, for the first start: Japanese for a Japanese locale
/// ("ja", "ja_JP.UTF-8", "ja-JP"), English for every other. The locale of messages is the first
/// of the environment variables LC_ALL, LC_MESSAGES and LANG that is set and not empty (the
/// order the C library uses); without any, English.
/// </summary>
public static class SystemLocale
{
    static readonly string[] VARIABLES = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The catalogue language of the running process's locale.</summary>
    public static MessageManager.eLanguage Language() => Language(Environment.GetEnvironmentVariable);

    /// <summary>The catalogue language of the locale an environment gives (<paramref name="variable"/> answers a variable's value).</summary>
    public static MessageManager.eLanguage Language(Func<string, string?> variable)
    {
        foreach (string name in VARIABLES)
            if (variable(name) is { Length: > 0 } value) return FromLocaleName(value);
        return MessageManager.eLanguage.US;
    }

    /// <summary>The catalogue language of a locale name: its language part before "_", "-", "." or "@".</summary>
    public static MessageManager.eLanguage FromLocaleName(string locale)
    {
        int end = locale.IndexOfAny(new[] { '_', '-', '.', '@' });
        string language = end < 0 ? locale : locale[..end];
        return language.Equals("ja", StringComparison.OrdinalIgnoreCase) ? MessageManager.eLanguage.JP : MessageManager.eLanguage.US;
    }
}
