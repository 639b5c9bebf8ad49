using System.Text;
using Cleave.Engine.Audio;
using Cleave.Engine.Serialization;

namespace Cleave.Engine.Content;

/// <summary>
/// How the bytes of a content file become an asset of a kind, chosen by file extension. Text
/// assets (".json", ".txt", ".bytes", no extension), templates (".json" scene files asked for as a
/// <see cref="SceneObject"/>) and audio clips (".wav") are known; the game
/// registers its own kinds (stage templates, …). A decoder raises an exception for bytes it cannot
/// decode; the fetch then answers nothing and reports the error.
/// </summary>
public static class AssetDecoders
{
    sealed record Entry(Type Kind, string[] Extensions, Func<string, byte[], object> Decode);

    static readonly List<Entry> _entries = new()
    {
        new(typeof(TextAsset), new[] { ".json", ".txt", ".bytes", "" }, (name, bytes) => new TextAsset(name, bytes)),
        new(typeof(AudioClip), new[] { ".wav" }, (name, bytes) => AudioClip.FromWav(name, bytes)),
        new(typeof(SceneObject), new[] { ".json" }, (name, bytes) => SceneFile.BuildTemplate(Encoding.UTF8.GetString(bytes).TrimStart((char)0xFEFF), name + ".json")),
    };

    /// <summary>Registers (or replaces) the decoder of asset kind <typeparamref name="T"/>.</summary>
    public static void Register<T>(string[] extensions, Func<string, byte[], T> decode) where T : class
    {
        lock (_entries)
        {
            _entries.RemoveAll(e => e.Kind == typeof(T));
            _entries.Add(new Entry(typeof(T), extensions.Select(x => x.ToLowerInvariant()).ToArray(), (n, b) => decode(n, b)));
        }
    }

    /// <summary>Whether a file with this extension can become an asset of <paramref name="kind"/>.</summary>
    public static bool Accepts(Type kind, string extension) => Find(kind, extension) is not null;

    /// <summary>Decodes a file of <paramref name="extension"/> into <paramref name="kind"/>.</summary>
    /// <exception cref="NotSupportedException">No decoder of that kind takes the extension.</exception>
    public static object Decode(Type kind, string name, string extension, byte[] bytes)
    {
        Entry entry = Find(kind, extension) ?? throw new NotSupportedException($"no decoder turns \"{extension}\" files into {kind.Name}");
        return entry.Decode(name, bytes);
    }

    static Entry? Find(Type kind, string extension)
    {
        lock (_entries)
        {
            foreach (Entry e in _entries)
                if (kind.IsAssignableFrom(e.Kind) && Array.IndexOf(e.Extensions, extension) >= 0) return e;
            if (kind == typeof(object))
                foreach (Entry e in _entries)
                    if (Array.IndexOf(e.Extensions, extension) >= 0) return e;
        }
        return null;
    }
}
