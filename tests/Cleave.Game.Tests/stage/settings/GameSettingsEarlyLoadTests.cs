/*
 * Checks the early settings read by pointing the static Application.DataPath at a throwaway folder
 * and looking at what LoadDefault then returns or throws. BeginEarlyLoad starts a read for the
 * folder in force at that moment, LoadDefault takes its result or reads afresh, and EndEarlyLoad
 * drops it. The order in which a test writes the file, switches the folder and begins the read
 * therefore decides what LoadDefault sees.
 */
using Cleave.Engine;

namespace Cleave.Game.Tests.stage;

/// <summary>
/// The start-up reads the settings file on a worker thread ahead of the settings holder; the
/// holder must get exactly what a plain read gives, from the folder in force when it asks.
/// </summary>
public sealed class GameSettingsEarlyLoadTests : IDisposable
{
    readonly string _previous = Application.DataPath;
    readonly string _folder = Path.Combine(Path.GetTempPath(), "cleave-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The early read and the data path outlive the test instance, so a read left untaken would
        // otherwise still be pending for the next test.
        GameSettings.EndEarlyLoad();
        Application.DataPath = _previous;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    void WriteSettings(string json)
    {
        string path = Path.Combine(_folder, GameSettings.PACKAGE_PATH, GameSettings.FILE_NAME + ".json");
        // File.WriteAllText creates no directories. Tests that never write leave _folder absent,
        // hence the existence check in Dispose.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_default_read_matches_a_plain_read_with_or_without_the_early_one(bool early)
    {
        if (early) GameSettings.BeginEarlyLoad();
        GameSettings taken = GameSettings.LoadDefault();
        GameSettings plain = GameSettings.Load(GameSettings.DefaultFilePath);
        Assert.Equal(plain.MaxPlayerHP, taken.MaxPlayerHP);
        Assert.Equal(plain.MaxStageNum, taken.MaxStageNum);
        Assert.Equal(plain.SlowScale, taken.SlowScale);
        Assert.Equal(plain.ResultCoinMagnifications, taken.ResultCoinMagnifications);
    }

    [Fact]
    public void An_early_read_of_another_folder_is_not_taken()
    {
        GameSettings.BeginEarlyLoad(); // the shipped settings
        WriteSettings("{ \"MaxPlayerHP\": 7 }");
        Application.DataPath = _folder;
        // The pending read belongs to the previous path, so 7 can come only from a fresh read of
        // _folder.
        Assert.Equal(7, GameSettings.LoadDefault().MaxPlayerHP);
    }

    [Fact]
    public void An_early_read_is_taken_once_so_a_later_read_sees_the_file_as_it_is_then()
    {
        WriteSettings("{ \"MaxPlayerHP\": 3 }");
        Application.DataPath = _folder;
        GameSettings.BeginEarlyLoad();
        Assert.Equal(3, GameSettings.LoadDefault().MaxPlayerHP);
        WriteSettings("{ \"MaxPlayerHP\": 5 }");
        Assert.Equal(5, GameSettings.LoadDefault().MaxPlayerHP);
    }

    [Theory]
    [InlineData(null)]            // no file
    [InlineData("{ \"MaxPlayerHP\": ")] // broken JSON
    public void A_failed_early_read_surfaces_as_the_same_content_error_when_taken(string? json)
    {
        if (json is not null) WriteSettings(json);
        Application.DataPath = _folder;
        GameSettings.BeginEarlyLoad();
        // BeginEarlyLoad itself must not throw; the failure waits for the caller that takes the
        // result.
        var e = Assert.Throws<ContentException>(() => GameSettings.LoadDefault());
        Assert.Equal(GameSettings.DefaultFilePath, e.File);
    }

    [Fact]
    public void A_failed_early_read_that_is_never_taken_is_dropped_quietly()
    {
        Application.DataPath = _folder; // no settings file there
        GameSettings.BeginEarlyLoad();
        GameSettings.EndEarlyLoad();
        // Written only after the failed read was dropped, so a failure still held would throw here
        // instead of giving 4.
        WriteSettings("{ \"MaxPlayerHP\": 4 }");
        Assert.Equal(4, GameSettings.LoadDefault().MaxPlayerHP);
    }
}
