using System.Text;
using CsCheck;
using Cleave.Game.Tests.Content;
using Vetra;

namespace Cleave.Game.Tests.Fuzz;

/// <summary>
/// The save reader against fuzzed files: whatever the file holds, the load ends (it never
/// throws), the record it hands on lies within the ranges the game works in, and the bytes the
/// reader was given are still on disk afterwards, in place or kept beside the save.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class SaveReaderFuzzTests : IDisposable
{
    readonly ContentFixture _fixture = new();
    readonly SaveDataHolder _holder;
    readonly string _json;

    public SaveReaderFuzzTests()
    {
        Aes.EnsureConfigured();
        _holder = SaveDataHolder.instance;
        var record = new SystemSaveData { coin_num = 321, username = "Fuzz" };
        record.OnLoaded();
        record.stage = 3;
        record.tutorialSuccessfulList.Add(true);
        record.skinList!.Add(new SaveData_Skin { id = 4, isOpen = true, isNew = true });
        record.analytics_stage_in.Add(new SystemSaveData.StageAnalytics { stage_id = 2, is_send = true });
        _json = Encoding.UTF8.GetString(record.ToBytes());
    }

    public void Dispose() => _fixture.Dispose();

    void LoadAndCheck(byte[] file)
    {
        string path = _fixture.SaveFile;
        File.WriteAllBytes(path, file);
        SystemSaveData? loaded = null;
        var load = Co.Run(_holder.Load<SystemSaveData>(SaveDataHolder.SYSTEM_DATA_NAME, null, d => loaded = d, true));
        Assert.False(Co.IsRun(load));

        bool kept = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(file);
        if (!kept)
        {
            string[] copies = SaveDataBase.KeptCopies(SaveDataHolder.SYSTEM_DATA_NAME);
            Assert.True(copies.Length > 0, "the file given was neither left in place nor kept aside");
            Assert.Equal(file, File.ReadAllBytes(copies[^1]));
        }
        if (loaded is not null)
        {
            loaded.MendRanges();
            Assert.Empty(loaded.MendRanges());
            Assert.NotNull(loaded.username);
            Assert.NotNull(loaded.tutorialSuccessfulList);
        }
    }

    [Fact]
    public void Fuzzed_records_load_as_sound_records_and_the_file_is_never_lost() =>
        Mutations.Of(_json).Sample(text => LoadAndCheck(Aes.Encrypt(Encoding.UTF8.GetBytes(text), true)),
            iter: Mutations.SUITE_ITERATIONS, threads: 1);

    [Fact]
    public void Fuzzed_file_bytes_never_stop_the_load_and_the_file_is_never_lost() =>
        Mutations.Bytes(Aes.Encrypt(Encoding.UTF8.GetBytes(_json), true), 600).Sample(LoadAndCheck,
            iter: Mutations.SUITE_ITERATIONS, threads: 1);
}
