using System.Diagnostics;
using Cleave.Engine;
using Vetra;

namespace Cleave.Game.Tests.Content;

/// <summary>
/// A save that cannot be written is told, on the console and by a notice that stays, and the
/// record stays in memory: once the folder takes writes again, the next save point writes it.
/// Each case makes the folder unwritable the way a player's machine might; where this machine
/// cannot make that state for real (permission bits do not bind a privileged process; changing
/// attributes or mounts may be refused), the same error the system gives is raised at the write.
/// </summary>
public class SaveWriteFailureTests
{
    /// <summary>One way the save folder refuses writes: made, then undone.</summary>
    public sealed record Case(string Name, Func<ContentFixture, Action?> Make)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Case> Unwritable => new()
    {
        new Case("a folder in the save's place", f =>
        {
            File.Delete(f.SaveFile);
            Directory.CreateDirectory(f.SaveFile);
            return () => Directory.Delete(f.SaveFile);
        }),
        new Case("a leftover temporary folder", f =>
        {
            Directory.CreateDirectory(f.SaveFile + ".tmp");
            return () => Directory.Delete(f.SaveFile + ".tmp");
        }),
        new Case("an immutable save file", f => Run("chattr", "+i", f.SaveFile) ? () => Run("chattr", "-i", f.SaveFile) : null),
        new Case("an immutable folder", f => Run("chattr", "+i", f.DataFolder) ? () => Run("chattr", "-i", f.DataFolder) : null),
        new Case("a read-only folder", f =>
        {
            if (OperatingSystem.IsWindows()) return null;
            File.SetUnixFileMode(f.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
#pragma warning disable CA1416 // guarded above
            Action undo_mode = () => File.SetUnixFileMode(f.DataFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
#pragma warning restore CA1416
            if (SaveDataBase.FolderProblem(f.DataFolder) is not null) return undo_mode;
            // The mode does not bind this process: the folder is mounted read-only instead.
            if (Run("mount", "--bind", f.DataFolder, f.DataFolder))
            {
                if (Run("mount", "-o", "remount,ro,bind", f.DataFolder)) return () => { Run("umount", f.DataFolder); undo_mode(); };
                Run("umount", f.DataFolder);
            }
            undo_mode();
            return null;
        }),
    };

    static bool Run(string command, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_save_is_told_on_screen_and_console_and_written_at_the_next_save_point_once_possible(Case unwritable)
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = SaveDataHolder.instance;
        f.Host.Step();
        Assert.True(File.Exists(f.SaveFile));
        Assert.Null(holder.writeProblem);

        Action? undo = unwritable.Make(f);
        bool simulated = undo is null;
        if (simulated) SaveDataBase._before_replace = _ => throw new UnauthorizedAccessException($"{unwritable.Name} (simulated)");
        var console = new List<string>();
        Action<string> sink = Log.Sink;
        Log.Sink = console.Add;
        try
        {
            holder.system_data.coinNum = 4321;
            holder.SystemSave();
            f.Host.Step();
            Assert.NotNull(holder.writeProblem);
            Assert.Contains(console, line => line.StartsWith("error: save: not written", StringComparison.Ordinal));
            Assert.Contains("could not be saved", SaveNotice.Find()?.shownText);
            Assert.Equal(4321, holder.system_data.coin_num);  // kept in memory

            // Still failing: the notice stays, the console is not flooded with the same line.
            holder.SystemSave();
            f.Host.Step();
            Assert.Single(console, line => line.StartsWith("error: save: not written", StringComparison.Ordinal));
            Assert.NotNull(SaveNotice.Find()?.shownText);
        }
        finally
        {
            undo?.Invoke();
            SaveDataBase._before_replace = null;
            Log.Sink = sink;
        }

        holder.SystemSave();
        f.Host.Step();
        Assert.Null(holder.writeProblem);
        Assert.Null(SaveNotice.Find()?.shownText);
        SystemSaveData? reread = null;
        Co.Run(SaveDataBase.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, d => reread = d));
        Assert.Equal(4321, reread!.coin_num);
    }

    [Fact]
    public void A_failing_save_point_tries_a_bounded_number_of_times()
    {
        using var f = new ContentFixture();
        SaveDataHolder holder = SaveDataHolder.instance;
        f.Host.Step();
        int writes = 0;
        SaveDataBase._before_replace = _ => { writes++; throw new IOException("the disk went away"); };
        holder.SystemSave();
        Assert.Equal(SaveDataHolder.MAX_FORCE_ATTEMPTS, writes);
        Assert.Contains("the disk went away", holder.writeProblem);
    }

    public static TheoryData<string> UnusableFolders => new() { "/proc/cleave-no-such", "/dev/null", "a regular file", "/proc" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_folder_that_cannot_hold_the_save_is_named_with_the_reason(string folder)
    {
        using var f = new ContentFixture();
        if (folder == "a regular file")
        {
            folder = Path.Combine(f.DataFolder, "file");
            File.WriteAllText(folder, "not a folder");
        }
        Assert.False(string.IsNullOrWhiteSpace(SaveDataBase.FolderProblem(folder)));
        Assert.Null(SaveDataBase.FolderProblem(Path.Combine(f.DataFolder, "new", "folder")));
        Assert.Empty(Directory.GetFiles(Path.Combine(f.DataFolder, "new", "folder")));
    }
}
