/*
 * Feeds edited copies of shipped content to the table, settings, message and scene readers. Each
 * test reads its seed text, lets Mutations edit it and passes the result to one reader. An
 * exception type that a test does not catch fails the sample, so the catch clauses state which
 * failures are allowed. Samples run on one thread because they share static instances, the host's
 * world or a temporary file.
 */
using CsCheck;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;
using Vetra;

namespace Cleave.Game.Tests.Fuzz;

/// <summary>
/// The content readers against fuzzed copies of the shipped files: every input either loads or
/// fails with the content error of its reader, naming the file; no other exception escapes.
/// </summary>
[Trait("Category", "Fuzz")]
public sealed class ContentFuzzTests : IDisposable
{
    readonly HeadlessHost _host = new(1080, 1920, 7);

    public void Dispose() => _host.Dispose();

    static string Shipped(params string[] parts) => File.ReadAllText(Path.Combine([Application.DataPath, .. parts]));

    [Fact]
    public void Fuzzed_tables_decode_or_fail_naming_the_file()
    {
        var seeds = MasterDataManager.TABLES.Select(t => (t.Table, Text: Shipped(MasterDataManager.ASSETBUNDLE_PATH, t.File + ".json"))).ToArray();
        // The table type travels with its text, so an edited file is decoded as the table it came
        // from.
        Gen.Int[0, seeds.Length - 1].SelectMany(i => Mutations.Of(seeds[i].Text).Select(text => (seeds[i].Table, text)))
            .Sample((table, text) =>
            {
                // Only a label handed to the decoder; the test checks that it comes back as the
                // prefix of the error message.
                const string SOURCE = "AssetBundles/InApp/Parameter/fuzzed";
                try { Assert.NotNull(MasterDataManager.Decode(table, text, SOURCE)); }
                catch (ContentException e) { Assert.StartsWith(SOURCE + ": ", e.Message); }
            }, iter: Mutations.SUITE_ITERATIONS, threads: 1);
    }

    [Fact]
    public void Fuzzed_settings_decode_or_fail_naming_the_file()
    {
        string settings = Shipped(MasterDataManager.ASSETBUNDLE_PATH, "game_settings.json");
        // The process id keeps test processes running at the same time from overwriting each
        // other's file.
        string path = Path.Combine(Path.GetTempPath(), $"cleave-fuzz-settings-{Environment.ProcessId}.json");
        try
        {
            Mutations.Of(settings).Sample(text =>
            {
                File.WriteAllText(path, text);
                try { Assert.NotNull(GameSettings.Load(path)); }
                catch (ContentException e) { Assert.StartsWith(path + ": ", e.Message); }
            }, iter: Mutations.SUITE_ITERATIONS / 3, threads: 1);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Fuzzed_catalogues_keep_the_first_text_of_every_number_and_never_throw()
    {
        string catalogue = Shipped(MessageManager.RESOURCES_PATH, "JP_msg_text.txt");
        MessageManager messages = MessageManager.instance;
        // The sink is static, so it is put back in the finally block; otherwise later tests would
        // lose their log output.
        Action<string> sink = Log.Sink;
        Log.Sink = _ => { };  // the gaps a fuzzed catalogue has are told on the console
        try
        {
            Mutations.Of(catalogue).Sample(text =>
            {
                // The message manager is shared between samples. Without clearing, numbers left
                // from the previous text would already be taken and the added count would fall
                // short.
                messages.Clear();
                int added = messages.AddTable(text);
                // A second, simpler parser gives the expected result. The lines "5|a|b" and "5|c"
                // give number 5 the text a, newline, b; the second line is ignored because TryAdd
                // keeps the first.
                var first = new Dictionary<int, string>();
                foreach (string line in text.Split('\n'))
                {
                    string[] fields = line.Split('|');
                    if (int.TryParse(fields[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
                        first.TryAdd(id, string.Join("\n", fields.Skip(1)));
                }
                Assert.Equal(first.Count, added);
                foreach ((int id, string message) in first) Assert.Equal(message, messages.GetMessage(id, false));
                // The result is dropped because only the absence of an exception matters; one
                // argument looks like a placeholder itself.
                foreach (int id in first.Keys.Take(20)) _ = MessegeManagerUtility.ToMessage(id, new[] { "7", "[%0000]" });
                Assert.Equal("", messages.GetMessage(-12345));
            }, iter: Mutations.SUITE_ITERATIONS, threads: 1);
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void Fuzzed_templates_and_stage_layouts_load_or_fail_naming_the_file()
    {
        AssetRegistry assets = SceneFiles.Install(_host.World);
        GameBoot.RegisterAssets(assets);
        string folder = Path.Combine(Application.DataPath, TemplateLibrary.DEFAULT_FOLDER);
        // Directory listings have no guaranteed order. Sorting by ordinal keeps each index on the
        // same file, so a replayed seed edits the same template.
        var seeds = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Append(Path.Combine(Application.DataPath, "AssetBundles/InApp/Part/Stage/Stage01.json"))
            .Select(path => (File: SceneFile.DisplayName(path), Text: File.ReadAllText(path))).ToArray();
        Gen.Int[0, seeds.Length - 1].SelectMany(i => Mutations.Of(seeds[i].Text).Select(text => (seeds[i].File, text)))
            .Sample((file, text) =>
            {
                try
                {
                    SceneObject template = SceneFile.BuildTemplate(text, file, assets);
                    // Each built template is destroyed at once, so that objects do not pile up in
                    // the world over the samples.
                    SceneObject.DestroyImmediate(template);
                }
                catch (SceneFileException e)
                {
                    Assert.StartsWith(file, e.Message);
                    Assert.NotEmpty(e.Errors);
                    Assert.All(e.Errors, error => Assert.Equal(file, error.File));
                }
            }, iter: Mutations.SUITE_ITERATIONS, threads: 1);
    }
}
