using Cleave.Engine;
using Cleave.Game.Tests.Content;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// The settings file in the data folder: what is written is read back; a file that is missing,
/// broken or holds values out of range gives sound settings (the defaults where a value is
/// unusable) and leaves the progress record's file as it was.
/// </summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly ContentFixture _f = new();
    readonly List<string> _log = new();
    readonly Action<string> _sink = Log.Sink;

    public SettingsFileTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        Log.Sink = _sink;
        _f.Dispose();
    }

    string SettingsFile => PlayerSettingsFile.PathIn(_f.DataFolder);

    static string Fields(PlayerSettings s) =>
        FormattableString.Invariant($"{s.musicVolume} {s.effectVolume} {s.cameraShake} {s.language} {s.fullScreen} {s.windowPlaced} {s.windowX} {s.windowY} {s.windowWidth} {s.windowHeight}");

    /// <summary>A progress record on disk, as a player's earlier run left it; answers its bytes.</summary>
    byte[] WriteRecord()
    {
        var record = new SystemSaveData { coin_num = 4321 };
        record.OnLoaded();
        Co.Run(SaveDataHolder.instance.Save(SaveDataHolder.SYSTEM_DATA_NAME, record, false));
        return File.ReadAllBytes(_f.SaveFile);
    }

    [Fact]
    public void Settings_written_are_read_back_and_no_temporary_file_is_left()
    {
        var written = new PlayerSettings
        {
            musicVolume = 0.25f, effectVolume = 0.5f, cameraShake = false, language = "JP", fullScreen = true,
            windowPlaced = true, windowX = -300, windowY = 40, windowWidth = 720, windowHeight = 1280,
        };
        Assert.Null(PlayerSettingsFile.Save(_f.DataFolder, written));
        PlayerSettings read = PlayerSettingsFile.Load(_f.DataFolder, out string? problem);
        Assert.Null(problem);
        Assert.Equal(Fields(written), Fields(read));
        Assert.Equal(new[] { SettingsFile }, Directory.GetFiles(_f.DataFolder));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_problem()
    {
        PlayerSettings read = PlayerSettingsFile.Load(_f.DataFolder, out string? problem);
        Assert.Null(problem);
        Assert.Equal(Fields(new PlayerSettings()), Fields(read));
    }

    // Broken files: each gives the defaults, names the file in its problem and leaves the record alone.
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"musicVolume\": \"loud\"}")]
    [InlineData("{\"cameraShake\": 1}")]
    [InlineData("{\"windowX\": 1e40}")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_broken_file_gives_the_defaults_and_leaves_the_save_alone(string content)
    {
        byte[] record = WriteRecord();
        File.WriteAllText(SettingsFile, content);
        PlayerSettings read = PlayerSettingsFile.Load(_f.DataFolder, out string? problem);
        Assert.Equal(Fields(new PlayerSettings()), Fields(read));
        Assert.NotNull(problem);
        Assert.Contains(PlayerSettingsFile.FILE_NAME, problem);
        Assert.Equal(record, File.ReadAllBytes(_f.SaveFile));
    }

    // Values out of range are mended one by one; the rest of the file is kept.
    [Theory]
    [InlineData("{\"musicVolume\": 7, \"effectVolume\": -3, \"language\": \"JP\"}", "1 0 True JP False False 0 0 0 0")]
    [InlineData("{\"musicVolume\": \"NaN\", \"effectVolume\": \"Infinity\", \"cameraShake\": false}", "0.7 1 False  False False 0 0 0 0")]
    [InlineData("{\"language\": \"KO\", \"fullScreen\": true}", "0.7 1 True  True False 0 0 0 0")]
    [InlineData("{\"language\": \"jp\"}", "0.7 1 True  False False 0 0 0 0")]
    [InlineData("{\"windowPlaced\": true, \"windowX\": 10, \"windowY\": 20, \"windowWidth\": 5, \"windowHeight\": 900}", "0.7 1 True  False False 0 0 0 0")]
    [InlineData("{\"windowPlaced\": true, \"windowX\": 10, \"windowY\": 20, \"windowWidth\": 600, \"windowHeight\": 99999}", "0.7 1 True  False False 0 0 0 0")]
    [InlineData("{\"windowPlaced\": false, \"windowX\": 10, \"windowWidth\": 600}", "0.7 1 True  False False 0 0 0 0")]
    [InlineData("{\"windowPlaced\": true, \"windowX\": -50, \"windowY\": 20, \"windowWidth\": 600, \"windowHeight\": 900, \"unknown\": [1]}", "0.7 1 True  False True -50 20 600 900")]
    public void Values_out_of_range_are_mended(string content, string expected)
    {
        File.WriteAllText(SettingsFile, content);
        PlayerSettings read = PlayerSettingsFile.Load(_f.DataFolder, out string? problem);
        Assert.Null(problem);
        Assert.Equal(expected, Fields(read));
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_a_problem_to_read_and_to_write()
    {
        Directory.CreateDirectory(SettingsFile);
        Assert.Equal(Fields(new PlayerSettings()), Fields(PlayerSettingsFile.Load(_f.DataFolder, out string? problem)));
        Assert.NotNull(problem);
        Assert.NotNull(PlayerSettingsFile.Save(_f.DataFolder, new PlayerSettings()));
        Assert.True(Directory.Exists(SettingsFile));
    }
}
