using CsCheck;

namespace Cleave.Game.Tests.Fuzz;

/// <summary>
/// Fuzzed inputs made from a sound file: one to four edits of its text (a span cut out, a JSON
/// token put in or put in place of a span, the text cut short, a span doubled). The tokens are
/// the ones readers trip on: brackets and quotes out of place, numbers past every range, named
/// floats, lone surrogate escapes, control characters, deep nesting, and the format's own keys.
/// </summary>
/// <remarks>
/// The fuzz tests run a bounded sample in the suite; <c>CsCheck_Time=600 dotnet test --filter
/// Category=Fuzz</c> runs each for ten minutes (README). A failure prints the seed that replays it.
/// </remarks>
public static class Mutations
{
    /// <summary>Samples each fuzz test takes in the suite.</summary>
    public const int SUITE_ITERATIONS = 1500;

    static readonly string[] TOKENS =
    {
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "0", "-1", "1.5", "-0.0",
        "1e400", "-1e400", "2147483648", "-2147483649", "9223372036854775808", "1e-400",
        "\"\\ud800\"", "\\ud800", "\"\\udfff\\ud800\"", "\\u0000", "\"\\u", "NaN", "\"NaN\"", "\"-Infinity\"",
        "\"x\"", "\"\"", "//", "/*", "\u0000", "\uFEFF", "\u00e9", "\n", "\r", "|", "[%0000]", "123|",
        new string('[', 70), new string('{', 30), "\"objects\"", "\"components\"", "\"type\"", "\"fields\"",
        "\"children\"", "\"template\"", "{\"ref\":\"a/b\"}", "{\"asset\":\"x\"}", "{\"template\":\"Gun\"}",
        "\"position\":[1,2]", "\"layer\":99", "\"name\":\"\"", "[[0,1],[1,0]]",
    };

    /// <summary>Edited copies of <paramref name="seed"/>.</summary>
    public static Gen<string> Of(string seed) =>
        Gen.Select(Gen.Int[0, 4], Gen.Double[0.0, 1.0], Gen.Int[0, 40], Gen.Int[0, TOKENS.Length - 1])
            .Array[1, 4]
            .Select(edits =>
            {
                string text = seed;
                foreach ((int kind, double where, int length, int token) in edits)
                {
                    int at = (int)(where * text.Length);
                    int span = Math.Min(length, text.Length - at);
                    text = kind switch
                    {
                        0 => text.Remove(at, span),
                        1 => text.Insert(at, TOKENS[token]),
                        2 => text.Remove(at, span).Insert(at, TOKENS[token]),
                        3 => text[..at],
                        _ => text.Insert(at, text.Substring(at, span)),
                    };
                }
                return text;
            });

    /// <summary>Edited copies of one of <paramref name="seeds"/>.</summary>
    public static Gen<string> Of(IReadOnlyList<string> seeds) =>
        Gen.Int[0, seeds.Count - 1].SelectMany(i => Of(seeds[i]));

    /// <summary>Byte strings of up to <paramref name="max"/> bytes, random or edited copies of <paramref name="seed"/>.</summary>
    public static Gen<byte[]> Bytes(byte[] seed, int max) =>
        Gen.Frequency(
            (1, Gen.Byte.Array[0, max]),
            (3, Gen.Select(Gen.Int[0, Math.Max(0, seed.Length - 1)], Gen.Byte, Gen.Int[0, 2]).Array[1, 6].Select(edits =>
            {
                var bytes = new List<byte>(seed);
                foreach ((int at, byte value, int kind) in edits)
                {
                    if (bytes.Count == 0) break;
                    int i = Math.Min(at, bytes.Count - 1);
                    if (kind == 0) bytes[i] ^= (byte)(1 << (value & 7));
                    else if (kind == 1) bytes.RemoveRange(i, bytes.Count - i);
                    else bytes.Insert(i, value);
                }
                return bytes.ToArray();
            })));
}
