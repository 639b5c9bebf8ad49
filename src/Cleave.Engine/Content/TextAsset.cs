using System.Text;

namespace Cleave.Engine.Content;

/// <summary>A text or binary file of a content package (tables, catalogues, layouts).</summary>
public sealed class TextAsset
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public string Name { get; }
    public ReadOnlySpan<byte> Bytes => _bytes;
    public byte[] GetBytes() => (byte[])_bytes.Clone();

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}
