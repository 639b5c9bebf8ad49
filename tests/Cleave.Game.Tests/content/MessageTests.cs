/*
 * Checks the message catalogue behind MessageManager.instance: how table text becomes numbered
 * messages, how placeholders are filled on lookup, and how catalogues load by language. Tests
 * either feed a small table straight to AddTable or go through Loaded, which picks the language,
 * starts LoadAll and runs the host until loading ends. The manager is reached through a static
 * instance, so each test opens a ContentFixture before using it.
 */
using Vetra;

namespace Cleave.Game.Tests.Content;

public class MessageTests
{
    /// <summary>
    /// The wait ends when isLoading turns false, which also happens for a missing catalogue, so
    /// returning from here does not prove that messages were loaded.
    /// </summary>
    static MessageManager Loaded(ContentFixture f, MessageManager.eLanguage language = MessageManager.eLanguage.JP)
    {
        MessageManager m = MessageManager.instance;
        m.language = language;
        m.LoadAll();
        Assert.True(f.Host.RunUntil(() => !m.isLoading, 30));
        return m;
    }

    [Fact]
    public void Lines_split_at_bars_into_numbered_messages_and_the_first_of_a_number_wins()
    {
        using var f = new ContentFixture();
        MessageManager m = MessageManager.instance;
        // In row 12 the first bar ends the number and the second becomes a line break. Row x has
        // no number and is skipped, 13 without a bar is a message with empty text, and the second
        // 12 is ignored. Rows split at \n alone, so 14 keeps its \r. That leaves 12, 13 and 14, a
        // count of 3.
        m.AddTable("12|Tap to|start\nx|skipped\n13\n12|second\n14|crlf\r\n#comment|no");
        Assert.Equal("Tap to\nstart", m.GetMessage(12));
        Assert.Equal("", m.GetMessage(13));
        Assert.Equal("crlf\r", m.GetMessage(14));
        Assert.Equal("", m.GetMessage(99));
        Assert.Equal(3, m.count);
    }

    [Fact]
    public void A_number_the_catalogue_lacks_shows_blank_and_is_named_on_the_console_once()
    {
        using var f = new ContentFixture();
        MessageManager m = Loaded(f);
        string cut = File.ReadAllText(Path.Combine(Cleave.Engine.Application.DataPath, MessageManager.RESOURCES_PATH, "JP_msg_text.txt"));
        // The full catalogue is in memory by now, so without Clear message 902 would still be
        // found.
        m.Clear();
        m.AddTable(cut[..(cut.Length / 2)]);  // a catalogue cut in half
        var console = new List<string>();
        // The sink is static, so the finally block puts it back; otherwise later tests would log
        // into this list.
        Action<string> sink = Cleave.Engine.Log.Sink;
        Cleave.Engine.Log.Sink = console.Add;
        try
        {
            Assert.Equal("", m.GetMessage(902));
            Assert.Equal("", m.GetMessage(902));
            Assert.Equal("", m.GetMessage(-1));  // "no text" on purpose: not a gap
        }
        finally
        {
            Cleave.Engine.Log.Sink = sink;
        }
        string line = Assert.Single(console);
        Assert.Contains("JP_msg_text", line);
        Assert.Contains("no message 902", line);
    }

    [Fact]
    public void User_placeholders_replace_once_and_global_ones_stay()
    {
        using var f = new ContentFixture();
        MessageManager m = MessageManager.instance;
        m.AddTable("1|Score [%0000]\n2|[%0000] and [%0000] of [%0001]\n3|[%d001] [%0007]");
        // A user code lasts for one lookup: the first GetMessage uses up 15 and the second shows
        // the bare placeholder.
        m.userControlCode.Add(0, "15");
        Assert.Equal("Score 15", m.GetMessage(1));
        Assert.Equal("Score [%0000]", m.GetMessage(1));

        m.globalControlCode.Add(1, "all");
        // The array supplies user code 0, which fills both [%0000] marks, while [%0001] comes from
        // the global codes.
        Assert.Equal("x and x of all", MessegeManagerUtility.ToMessage(2, new[] { "x" }));
        Assert.Equal("[%0000] and [%0000] of all", m.GetMessage(2));

        m.globalControlCode.Add(1, "d");
        m.globalControlCode.Add(7, "seven");
        Assert.Equal("[%d001] seven", m.GetMessage(3));
        // Passing false leaves global codes out, so [%0007] stays as written.
        Assert.Equal("[%d001] [%0007]", m.GetMessage(3, false));
    }

    [Fact]
    public void Catalogues_load_at_start_up_in_both_languages_and_fill_placeholders()
    {
        using (var f = new ContentFixture())
        {
            MessageManager m = Loaded(f);
            Assert.Equal("タップしてスタート", m.GetMessage(100));
            Assert.False(StartupError.HasError);
        }
        using (var f = new ContentFixture())
        {
            MessageManager m = Loaded(f, MessageManager.eLanguage.US);
            Assert.Equal("Tap to start", m.GetMessage(100));
            Assert.Equal("Slash the bullets\nbefore they reach you", m.GetMessage(307));
            Assert.Equal("Claim x3", MessegeManagerUtility.ToMessage(407, new[] { "3" }));
            Assert.Equal("Lv[%0000]", MessegeManagerUtility.ToMessage(205));
        }
    }

    [Fact]
    public void Both_catalogues_hold_the_same_numbers()
    {
        using var f = new ContentFixture();
        string folder = Path.Combine(Cleave.Engine.Application.DataPath, MessageManager.RESOURCES_PATH);
        // Keeps file order and repeats, so the two catalogues must agree in sequence as well as in
        // content.
        int[] Numbers(string file) => File.ReadAllLines(Path.Combine(folder, file))
            .Select(l => l.Split('|')[0]).Where(n => int.TryParse(n, out _)).Select(int.Parse).ToArray();
        Assert.Equal(Numbers("JP_msg_text.txt"), Numbers("US_msg_text.txt"));
    }

    [Fact]
    public void A_missing_catalogue_ends_loading_with_an_error_naming_it()
    {
        using var f = new ContentFixture();
        MessageManager m = Loaded(f, MessageManager.eLanguage.KO);
        Assert.Equal(0, m.count);
        Assert.Contains("AssetBundles/InApp/Message/KO_msg_text", StartupError.Message);
    }

    [Fact]
    public void SimpleMessage_shows_its_catalogue_text_or_the_empty_text()
    {
        using var f = new ContentFixture();
        MessageManager.instance.AddTable("5|Hello");
        var o = new Cleave.Engine.SceneObject("label");
        var text = o.AddComponent<Cleave.Engine.UI.Text>();
        var label = o.AddComponent<SimpleMessage>();
        Assert.Equal("", text.Value);
        label.MessageID = 5;
        // Switching the object off and on after the ID is set makes the label fetch its text
        // again.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("Hello", text.Value);
    }
}
