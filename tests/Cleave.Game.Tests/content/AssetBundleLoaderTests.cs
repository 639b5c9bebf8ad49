/*
 * Exercises the loading of packaged assets: how a resource path becomes a bundle path, how loaders
 * are shared, opened and disposed, and what they fall back on without a readable bundle. A loader
 * opens its bundle over host frames, so tests that need it open run the host until keepWaiting is
 * false, and fetch routines likewise need steps to deliver. Bundles are zip archives, which lets a
 * test write a broken or odd one to disk itself.
 */
using System.IO.Compression;
using Cleave.Engine;
using Cleave.Engine.Content;
using Vetra;

namespace Cleave.Game.Tests.Content;

public class AssetBundleLoaderTests
{
    /// <summary>
    /// The AssetBundles prefix is dropped, the rest lowercased and the platform folder put in
    /// front. InApp must match as a whole folder name, so InAppX gives an empty path, just as a
    /// path without the prefix does.
    /// </summary>
    [Fact]
    public void Bundle_path_rule()
    {
        Assert.Equal(Application.StreamingAssetsPath + "/Android/inapp/sound", AssetBundlePath.GetStreamingLoadPath("AssetBundles/InApp/Sound"));
        Assert.Equal("", AssetBundlePath.GetStreamingLoadPath("Sounds/BGM"));
        Assert.Equal("", AssetBundlePath.GetStreamingLoadPath("AssetBundles/InAppX/Sound"));
        Assert.Equal("Android/inapp/part/stage", AssetBundlePath.GetServerLoadPath("AssetBundles/InApp/Part/Stage"));
        Assert.True(AssetBundlePath.IsAssetBundleResource("AssetBundles/InApp/Sound"));
        Assert.False(AssetBundlePath.IsAssetBundleResource("AssetBundles/InApp/Sound.meta"));
    }

    [Fact]
    public void Users_of_a_path_share_one_loader_until_it_is_disposed()
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        string path = MasterDataManager.ASSETBUNDLE_PATH;
        // The bundle has to be on disk before Create, or the loader would have none to open.
        AssetBundle.Pack(assets.PathOf(path), AssetBundlePath.GetStreamingLoadPath(path));

        AssetBundleLoader a = AssetBundleLoader.Create(path);
        AssetBundleLoader b = AssetBundleLoader.Create(path);
        Assert.Same(a, b);
        Assert.True(f.Host.RunUntil(() => !a.keepWaiting, 10));
        Assert.True(a.isAssetBundle);
        TextAsset? taken = a.LoadAsset<TextAsset>("skin");
        a.Dispose();
        // Users are not counted: the one Dispose ends the sharing for b as well, which is the same
        // object, and the path gets a new loader.
        AssetBundleLoader c = AssetBundleLoader.Create(path);
        Assert.NotSame(a, c);
        Assert.True(f.Host.RunUntil(() => !c.keepWaiting, 10));
        Assert.True(c.isAssetBundle);

        // The first loader's bundle closes one tick after the dispose; assets taken before stay.
        f.Host.Step(2);
        Assert.Null(a.LoadAsset<TextAsset>("skin"));
        Assert.Contains("\"skin\"", taken!.Text);
    }

    [Fact]
    public void An_unreadable_bundle_file_falls_back_to_the_built_in_resources_and_says_why()
    {
        using var assets = new TempAssets();
        using var f = new ContentFixture();
        string file = AssetBundlePath.GetStreamingLoadPath(MessageManager.RESOURCES_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "not a zip archive");
        var console = new List<string>();
        Action<string> sink = Log.Sink;
        // The sink is static, so the finally block puts it back; otherwise a failed assertion
        // would leave later tests logging into this list.
        Log.Sink = console.Add;
        try
        {
            AssetBundleLoader loader = AssetBundleLoader.Create(MessageManager.RESOURCES_PATH);
            Assert.True(f.Host.RunUntil(() => !loader.keepWaiting, 10));
            Assert.False(loader.isAssetBundle);
            Assert.NotNull(loader.openError);
            Assert.Contains(console, l => l.Contains("inapp/message", StringComparison.Ordinal));
            Assert.NotNull(loader.LoadAsset<TextAsset>("US_msg_text"));
            loader.Dispose();
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void A_package_outside_the_in_app_folder_is_ready_in_its_first_step_and_reads_built_in_resources()
    {
        using var f = new ContentFixture();
        AssetBundleLoader loader = AssetBundleLoader.Create("Sounds/BGM");
        // No host step lies between Create and this check, so the loader must be ready without
        // waiting for a frame.
        Assert.False(loader.keepWaiting);
        Assert.False(loader.isAssetBundle);
        loader.Dispose();
    }

    [Fact]
    public void Two_fetches_started_in_one_frame_start_their_requests_in_consecutive_frames()
    {
        using var f = new ContentFixture();
        AssetBundleLoader loader = AssetBundleLoader.Create(MasterDataManager.ASSETBUNDLE_PATH);
        var arrived = new List<(string, int)>();
        Co.Run(loader.LoadAssetRoutine<TextAsset>("skin", t => arrived.Add((t!.Name, Time.FrameCount))));
        Co.Run(loader.LoadAssetRoutine<TextAsset>("chest_room", t => arrived.Add((t!.Name, Time.FrameCount))));
        f.Host.Step(6);
        Assert.Equal(2, arrived.Count);
        // The frame is compared with itself here, so this line checks just the name; the next one
        // checks that the second asset came exactly one frame later.
        Assert.Equal(("skin", arrived[0].Item2), arrived[0]);
        Assert.Equal(("chest_room", arrived[0].Item2 + 1), arrived[1]);
        loader.Dispose();
    }

    [Fact]
    public void Missing_and_escaping_names_find_nothing_and_say_why()
    {
        using var f = new ContentFixture();
        AssetBundleLoader loader = AssetBundleLoader.Create(MasterDataManager.ASSETBUNDLE_PATH);
        var errors = new List<string>();
        bool called = false;
        foreach (string name in new[] { "no_such_table", "../../Settings/save_store", "/etc/passwd" })
            Co.Run(loader.LoadAssetRoutine<TextAsset>(name, t => { called = true; Assert.Null(t); }, errors.Add));
        // Fetches started together begin in successive frames, so a single step would not finish
        // all three.
        f.Host.Step(8);
        Assert.True(called);
        // One callback is enough to set called; the three errors show that each name failed.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("not found", e));
        loader.Dispose();
    }

    [Fact]
    public void Archive_entries_that_climb_out_of_the_package_are_ignored()
    {
        using var f = new ContentFixture();
        string file = Path.Combine(f.DataFolder, "evil.zip");
        // The archive must be closed before it is loaded, because a zip's directory is written on
        // dispose. Each entry's writer is closed in turn too, as create mode allows one open entry
        // at a time.
        using (var zip = ZipFile.Open(file, ZipArchiveMode.Create))
        {
            foreach (string name in new[] { "../outside.txt", "/rooted.txt", "ok.txt" })
                using (var w = new StreamWriter(zip.CreateEntry(name).Open())) w.Write(name);
        }
        AssetBundle bundle = AssetBundle.LoadFromFile(file);
        Assert.Equal(new[] { "ok.txt" }, bundle.GetAllAssetNames());
    }
}
