using System.Globalization;
using System.Text.RegularExpressions;

namespace Vetra;

/// <summary>
/// Values for the placeholders of catalogue texts. A placeholder is "[%", one free character,
/// three decimal digits and "]"; the four characters after "[%" read as a decimal number name
/// the entry ("[%0002]" is entry 2; "[%d001]" never matches an entry).
/// </summary>
public sealed partial class ControlCodeStore
{
    public const string CTRL_CODE_REGEX = @"\[%.[0-9]{3}]";

    /// <summary>One placeholder value.</summary>
    public sealed class Info
    {
        public int _code_id;
        public string _message = "";
    }

    [GeneratedRegex(CTRL_CODE_REGEX)]
    private static partial Regex ControlCode();

    readonly List<Info> _control_codes = new();

    public IReadOnlyList<Info> control_codes => _control_codes;

    /// <summary>Sets the value of entry <paramref name="id"/> (an earlier value is replaced).</summary>
    public void Add(int id, string message)
    {
        _control_codes.RemoveAll(c => c._code_id == id);
        _control_codes.Add(new Info { _code_id = id, _message = message ?? "" });
    }

    /// <summary>Removes the first entry with the id.</summary>
    public void Remove(int id)
    {
        int at = _control_codes.FindIndex(c => c._code_id == id);
        if (at >= 0) _control_codes.RemoveAt(at);
    }

    public void Clear() => _control_codes.Clear();

    /// <summary>
    /// Replaces each placeholder that has an entry by the entry's text (every occurrence of it);
    /// with <paramref name="is_delete_control_code"/> each entry used is removed.
    /// </summary>
    public string Replace(string message, bool is_delete_control_code)
    {
        if (string.IsNullOrEmpty(message)) return message ?? "";
        string result = message;
        foreach (Match match in ControlCode().Matches(message))
        {
            string digits = match.Value.Substring(2, 4);
            if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            Info? entry = _control_codes.Find(c => c._code_id == id);
            if (entry is null) continue;
            result = result.Replace(match.Value, entry._message, StringComparison.Ordinal);
            if (is_delete_control_code) _control_codes.Remove(entry);
        }
        return result;
    }
}
