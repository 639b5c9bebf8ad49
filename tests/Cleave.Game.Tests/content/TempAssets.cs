/*
 * Points the static Application.DataPath at a private copy of the resources while the object
 * lives, so it must exist before any content is read.
 */
using Cleave.Engine;

namespace Cleave.Game.Tests.Content;

/// <summary>A copy of the shipped resources folder that a test may break; the original path comes back on dispose.</summary>
public sealed class TempAssets : IDisposable
{
    readonly string _original;

    public TempAssets()
    {
        _original = Application.DataPath;
        // The fresh GUID keeps a folder left by an earlier run from mixing with this one.
        Root = Path.Combine(Path.GetTempPath(), "cleave-assets-" + Guid.NewGuid().ToString("N"));
        Copy(_original, Root);
        Application.DataPath = Root;
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first, since File.Copy does not create them.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        Application.DataPath = _original;
        // A file still held open leaves the copy behind in the temporary folder and does not fail
        // the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
