namespace Cleave.Game.Tests.options;

/// <summary>Sets the process's locale variables for a test (LANG to a value, LC_ALL and LC_MESSAGES unset) and puts them back when disposed.</summary>
public sealed class Locale : IDisposable
{
    static readonly string[] VARIABLES = { "LC_ALL", "LC_MESSAGES", "LANG" };
    readonly string?[] _before = VARIABLES.Select(Environment.GetEnvironmentVariable).ToArray();

    public Locale(string? lang)
    {
        Environment.SetEnvironmentVariable("LC_ALL", null);
        Environment.SetEnvironmentVariable("LC_MESSAGES", null);
        Environment.SetEnvironmentVariable("LANG", lang);
    }

    public void Dispose()
    {
        for (int i = 0; i < VARIABLES.Length; i++) Environment.SetEnvironmentVariable(VARIABLES[i], _before[i]);
    }
}
