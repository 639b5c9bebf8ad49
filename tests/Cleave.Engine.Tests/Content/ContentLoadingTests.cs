/*
 * Exercises loading from loose files and from packed bundles against a small content tree on disk.
 * The constructor writes the tree and points the static data path at it; Dispose undoes both.
 * Asynchronous loads are started first and finish when the host steps, so results and errors are
 * read only after a step. The tree holds one deliberately broken wave file, which the failure
 * checks need and the bundle test deletes before packing.
 */
using Cleave.Engine.Audio;
using Cleave.Engine.Content;
using Cleave.Engine.Hosting;

namespace Cleave.Engine.Tests.Content;

public sealed class ContentLoadingTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs from meeting each other's files.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "cleave-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the constructor body replaces the path, so Dispose can put the old value back.
    /// </summary>
    readonly string _previous = Application.DataPath;
    readonly HeadlessHost _host = new();

    public ContentLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "pack", "sub"));
        File.WriteAllText(Path.Combine(_root, "pack", "b_table.json"), "{\"b\":1}");
        File.WriteAllText(Path.Combine(_root, "pack", "a_text.txt"), "\uFEFFhello");
        File.WriteAllBytes(Path.Combine(_root, "pack", "sub", "SE_01.wav"), WavFile.Write16(8000, 1, new float[80]));
        // Two letters cannot form a wave header, so decoding this file has to fail.
        File.WriteAllText(Path.Combine(_root, "pack", "broken.wav"), "no");
        Application.DataPath = _root;
    }

    public void Dispose()
    {
        _host.Dispose();
        Application.DataPath = _previous;
        Directory.Delete(_root, true);
    }

    sealed class Marker(string name) { public string Name { get; } = name; }

    [Fact]
    public void Built_in_fetch_completes_at_the_end_of_the_frame_and_reports_what_went_wrong()
    {
        AsyncOperation<TextAsset> text = Resources.LoadAsync<TextAsset>("pack/a_text");
        AsyncOperation<AudioClip> broken = Resources.LoadAsync<AudioClip>("pack/broken");
        AsyncOperation<TextAsset> missing = Resources.LoadAsync<TextAsset>("pack/nothing");
        Assert.False(text.IsDone);
        _host.Step();
        Assert.Equal("hello", text.Result!.Text);  // the byte-order mark is dropped
        Assert.Null(broken.Result);
        Assert.Contains("broken.wav", broken.Error);
        Assert.Contains("not found", missing.Error);
        // The name climbs out of the root and back in, so it points at a file that exists; null
        // shows the climb itself is refused.
        Assert.Null(Resources.Load<TextAsset>("../" + Path.GetFileName(_root) + "/pack/a_text"));
        // One undecodable file makes the whole folder load throw rather than return the good
        // clips.
        Assert.Throws<ContentLoadException>(() => Resources.LoadAll<AudioClip>("pack"));
    }

    [Fact]
    public void Bundle_answers_by_name_ignoring_case_and_kind_and_keeps_archive_order()
    {
        File.Delete(Path.Combine(_root, "pack", "broken.wav"));
        string file = Path.Combine(_root, "out", "pack");
        AssetBundle.Pack(Path.Combine(_root, "pack"), file);
        AsyncOperation<AssetBundle> open = AssetBundle.LoadFromFileAsync(file);
        _host.Step();
        AssetBundle bundle = open.Result!;
        Assert.Equal(new[] { "a_text.txt", "b_table.json", "sub/SE_01.wav" }, bundle.GetAllAssetNames());
        Assert.NotNull(bundle.LoadAsset<TextAsset>("B_TABLE"));
        // The name exists but belongs to a wave file, so asking for text finds nothing.
        Assert.Null(bundle.LoadAsset<TextAsset>("SE_01"));
        Assert.Equal("SE_01", bundle.LoadAsset<AudioClip>("sub/SE_01")!.Name);
        Assert.Equal(new[] { "a_text", "b_table" }, bundle.LoadAllAssets<TextAsset>().Select(t => t.Name));
        bundle.Unload(false);
        Assert.Empty(bundle.LoadAllAssets<TextAsset>());

        // A plain text file is no bundle: the operation still completes, with a null result and an
        // error.
        AsyncOperation<AssetBundle> bad = AssetBundle.LoadFromFileAsync(Path.Combine(_root, "pack", "a_text.txt"));
        _host.Step();
        Assert.Null(bad.Result);
        Assert.NotNull(bad.Error);
    }

    [Fact]
    public void A_registered_kind_takes_its_files_while_text_assets_keep_theirs()
    {
        AssetDecoders.Register<Marker>(new[] { ".json" }, (name, _) => new Marker(name));
        Assert.Equal("b_table", Resources.Load<Marker>("pack/b_table")!.Name);
        Assert.Equal("{\"b\":1}", Resources.Load<TextAsset>("pack/b_table")!.Text);
        // The file exists, but Marker was registered for .json and this one is .txt.
        Assert.Null(Resources.Load<Marker>("pack/a_text"));
    }
}
