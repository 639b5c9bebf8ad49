/*
 * Each case starts the game as a process of its own through GameProcess and judges it from
 * outside: by its exit code, its captured output and the files left in its save folder. Whatever a
 * case writes goes under _root, a path that differs for each instance; xUnit builds one instance
 * per case and disposes it afterwards, so cases share no files. The content cases need a fixed
 * order: copy the game, run it whole to get a save, break one file, run again and compare.
 */
namespace Cleave.Desktop.Tests;

/// <summary>
/// A run that stops on an error says so with its exit code and one line that names the cause:
/// 2 a bad option, 3 content the game cannot read, 4 progress left unsaved. Content is broken in a
/// copy of the game, so that the shipped files stay whole for the other tests.
/// </summary>
public sealed class ExitCodeTests : IDisposable
{
    /// <summary>
    /// The limit covers one game process, not a whole test. A run that exceeds it is killed and
    /// throws TimeoutException, so a hang never reaches the exit code assertions.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _root = Path.Combine(Path.GetTempPath(), $"cleave-exit-{Environment.ProcessId}-{Guid.NewGuid():N}");

    string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        // A case that returned early or wrote nothing has no _root; the DirectoryNotFoundException
        // this raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Member data is static and cannot know an instance's _root, so "a regular file" is only a
    /// marker, which the test swaps for a real path.
    /// </summary>
    public static TheoryData<string> UnusableDataFolders => new() { "/dev/null", "/proc/cleave-no-such-folder", "/proc", "a regular file" };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void An_unusable_data_folder_is_refused_at_start_with_exit_2_and_a_one_line_reason(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (folder == "a regular file")
        {
            Directory.CreateDirectory(_root);
            folder = Path.Combine(_root, "file");
            File.WriteAllText(folder, "not a folder");
        }
        GameProcess.Result r = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", folder);
        Assert.Equal(2, r.ExitCode);
        // Dropping empty entries removes the final line break, so a second line of any kind, such
        // as a warning or a stack frame, fails here.
        string line = Assert.Single(r.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Cleave: --data-dir {folder} cannot hold the save data: ", line);
    }

    [Fact]
    public void A_stage_past_the_last_one_is_refused_with_exit_2()
    {
        GameProcess.Result r = GameProcess.Run(Timeout, "--headless", "--frames", "600", "--stage", "99999", "--data-dir", Data);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--stage 99999 is past the last stage", r.Errors);
    }

    public static TheoryData<string, string, bool> BrokenContent => new()
    {
        // file, what it is broken with, run with --frames
        { "AssetBundles/InApp/Parameter/stage_table.json", "{ not json", true },
        { "AssetBundles/InApp/Parameter/stage_table.json", "{ not json", false },
        { "AssetBundles/InApp/Parameter/skin.json", """{"skin":[{"\ud800":1}]}""", false },
        { "scenes/start.json", """{"objects":[{"name":"\ud800"}]}""", true },
        { "scenes/start.json", "[", false },
        { "AssetBundles/InApp/Part/Stage/Stage01.json", "{ not json", false },
        { "AssetBundles/InApp/Part/Stage/Stage01.json", """{"objects":[{"name":"Stage01","components":[{"type":"Stagex"}]}]}""", true },
        { "templates/Bullet.json", """{"objects":[{"name":"Bullet","components":[{"type":"Nope"}]}]}""", false },
        { "templates/EffectExplosion00.json", "{", false },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_that_cannot_be_read_ends_a_headless_run_with_exit_3_naming_the_file_and_leaves_the_save_alone(string file, string content, bool with_frames)
    {
        string game = GameProcess.CopyGame(Path.Combine(_root, "game"));
        // A player's save from an earlier run, which the stopped run must leave as it was.
        GameProcess.Result earlier = GameProcess.RunIn(game, Timeout, "--headless", "--frames", "200", "--data-dir", Data);
        Assert.True(earlier.ExitCode == 0, earlier.Errors);
        string save = Assert.Single(Directory.GetFiles(Data));
        byte[] before = File.ReadAllBytes(save);
        // This must follow the earlier run, which needs whole content to produce the save.
        File.WriteAllText(Path.Combine(game, "assets", file), content);
        // Without --frames there is no frame limit to end the run, so only the content error can
        // stop it before the timeout.
        string[] args = with_frames
            ? ["--headless", "--frames", "3000", "--data-dir", Data]
            : ["--headless", "--data-dir", Data];
        GameProcess.Result r = GameProcess.RunIn(game, Timeout, args);
        Assert.Equal(3, r.ExitCode);
        // "scenes/start.json" is looked for as "scenes/start", which matches a message with or
        // without the extension.
        Assert.Contains(Path.ChangeExtension(file, null), r.Errors);  // tables are named without their extension
        Assert.DoesNotContain("   at ", r.Errors);  // told, not a stack trace
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Single(Directory.GetFiles(Data));
    }

    [Fact]
    public void Progress_that_could_not_be_saved_ends_the_run_with_exit_4()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_root);
        string blocked = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocked, "the data home is a file");
        // No --data-dir is given, so the save location comes from the environment, which is
        // changed for the child process only. Unlike an unusable --data-dir, refused with 2, this
        // ends with 4.
        GameProcess.Result r = GameProcess.Run(Timeout, env => { env["XDG_DATA_HOME"] = blocked; }, "--headless", "--frames", "300");
        Assert.Equal(4, r.ExitCode);
        Assert.Contains("cannot hold the save data", r.Errors);
        Assert.Contains("error: save: not written", r.Errors);
        Assert.Contains("the progress of this run could not be saved", r.Errors);
    }

    [Fact]
    public void Soak_plays_the_stages_and_reports_memory_objects_and_routines()
    {
        GameProcess.Result r = GameProcess.Run(Timeout, "--autoplay", "--headless", "--soak", "2", "--data-dir", Data);
        Assert.True(r.ExitCode == 0, r.Errors);
        // Two stages at most can be cleared or lost, so one digit is enough for each; the split
        // between them is left open, as the test does not depend on how well the built-in player
        // does.
        Assert.Matches(@"soak: 2 stages \(\d cleared, \d lost\), managed memory \d+\.\d MiB, working set \d+\.\d MiB, live objects \d+, routines \d+", r.Output);
    }
}
