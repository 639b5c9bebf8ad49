/*
 * Loads menu templates straight from their JSON files and checks their geometry as numbers,
 * without drawing or stepping a frame. Load sizes the root, At finds a part by its path, and
 * Bounds turns it into a plain rectangle that the tests compare for overlap, containment or
 * distance from the top. The text tests put a message from Message into the Text component and
 * compare its preferred width with the room there is. Any scaling or text has to be set before the
 * measurement that depends on it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The shipped menu templates laid out on the 1080 × 1920 reference screen: parts that sit side by
/// side do not overlap, and catalogue texts fit their boxes in every language the game ships,
/// measured with the engine's text measurer.
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    /// <summary>
    /// Each entry is the start of a catalogue's file name, "JP" for JP_msg_text.txt. Adding one
    /// here extends both text tests to that language.
    /// </summary>
    static readonly string[] LANGUAGES = { "JP", "US" };

    readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts the game on a host of
    /// its own and disposes it afterwards.
    /// </summary>
    public MenuLayoutTests() => GameBoot.Start(_host.World);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Template names use forward slashes on all platforms: "menus/Canvas_Title" becomes templates,
    /// menus, Canvas_Title.json joined with the local separator.
    /// </summary>
    static string TemplatePath(string template) =>
        Path.Combine(Application.DataPath, "templates", template.Replace('/', Path.DirectorySeparatorChar) + ".json");

    // The template's root as a full reference screen, so that anchored parts land where they do in play.
    static SceneObject Load(string template)
    {
        SceneObject root = SceneFile.LoadTemplate(TemplatePath(template));
        // Must come before any part is measured, because parts anchored to the root take their
        // place from its size. The root needs a RectTransform, otherwise this throws.
        root.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1080, 1920);
        return root;
    }

    /// <summary>
    /// A path that leads nowhere fails the test with the root's name and the path, so a renamed or
    /// moved widget shows up as such and not as a null reference.
    /// </summary>
    static RectTransform At(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>()
        ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no part {path}");

    // (min, max) of a part's rectangle in world units.
    static (Vector2 min, Vector2 max) Bounds(RectTransform rect)
    {
        // World corners include the scale of the part and of its parents, which is what makes a
        // pulsing button measurable. A rotated part gives the upright box around it.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner replace both values, so the
        // order of the corners does not matter. Corners (10,20), (10,60), (110,60) and (110,20)
        // give min (10,20) and max (110,60).
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }

    // The catalogue's text of a message in a language, placeholders filled with three digits.
    static string Message(string language, int id)
    {
        // The manager is a shared instance, emptied first so that an id missing from this language
        // is not answered from the table loaded before it. After the call it holds the messages of
        // this language.
        MessageManager messages = MessageManager.instance;
        messages.Clear();
        messages.AddTable(File.ReadAllText(Path.Combine(Application.DataPath, MessageManager.RESOURCES_PATH, language + "_msg_text.txt")));
        string text = messages.GetMessage(id, false);
        // An empty text would fit any box, so without this check a missing message would pass the
        // width tests.
        Assert.False(string.IsNullOrEmpty(text), $"{language} catalogue has no message {id}");
        // Each placeholder gets the same three digits whatever its number: "[%1] / [%12]" is
        // measured as "000 / 000".
        return Regex.Replace(text, @"\[%\d+\]", "000");
    }

    // Parts laid side by side; `pulsing` names a part scaled by `scale` first (a button that pulses).
    [Theory]
    [InlineData("menus/Canvas_InGame", "StageUI/Fever/Button/Ring", "StageUI/Fever/Button/Label", "", 1f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Fever/Button/Ring", "StageUI/Fever/Gauge", "StageUI/Fever/Button", 1.12f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Fever/Button/Label", "StageUI/Fever/Gauge", "StageUI/Fever/Button", 1.12f)]
    [InlineData("Canvas_Result", "Root/TitleComplete/LevelBadge/Caption", "Root/TitleComplete/LevelBadge/LevelNum", "", 1f)]
    [InlineData("Canvas_Result", "Root/TitleFailed/LevelBadge/Caption", "Root/TitleFailed/LevelBadge/LevelNum", "", 1f)]
    [InlineData("Canvas_Result", "Root/Finish/Combo/Caption", "Root/Finish/Combo/Num", "", 1f)]
    [InlineData("Canvas_Result", "Root/Finish/RibbonShadow", "Root/Finish/Comment", "", 1f)]
    [InlineData("Canvas_Result", "Root/Normal/CoinRewardButton/Video", "Root/Normal/CoinRewardButton/Coin", "", 1f)]
    [InlineData("Canvas_Result", "Root/Normal/CoinRewardButton/Coin", "Root/Normal/CoinRewardButton/Text", "", 1f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Top/LevelNum", "StageUI/Top/HitPoints", "StageUI/Top/HitPoints/Heart0", 1.3f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Top/ProgressBar/GoalIcon", "StageUI/Top/HitPoints", "StageUI/Top/HitPoints/Heart0", 1.3f)]
    [InlineData("menus/Canvas_ChestKey", "Bar/Slots/Key1", "Bar/Slots/Key2", "", 1f)]
    [InlineData("menus/Canvas_ChestKey", "Bar/Slots/Key2", "Bar/Slots/Key3", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Title", "Root/BestPrize", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/BestPrize", "Root/Keys", "Root/BestPrize", 1.05f)]
    [InlineData("menus/Canvas_Chest", "Root/Keys", "Root/Hint", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Hint", "Root/Prizes/Prize1", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Prizes/Prize0", "Root/Prizes/Prize1", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Prizes/Prize0", "Root/Prizes/Prize3", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Prizes/Prize7", "Root/Bottom/VideoButton", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Prizes/Prize7", "Root/Bottom/NextButton", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Bottom/VideoButton/Unavailable/Caption", "Root/Bottom/NoThanksButton", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Bottom/VideoButton/Video", "Root/Bottom/VideoButton/Label", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/BestPrize/Coin/Icon", "Root/BestPrize/Coin/Text", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/BestPrize/Caption", "Root/BestPrize/Coin/Icon", "", 1f)]
    [InlineData("menus/Canvas_Chest", "Root/Keys/Slots/Key0", "Root/Keys/Slots/Key1", "", 1f)]
    [InlineData("menus/Item_ChestPrize", "RewardRoot/Coin/Icon", "RewardRoot/Coin/Plate", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Panel/NamePlate", "Panel/TabBar", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Panel/TabBar", "Panel/View", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Panel/View", "Panel/Dots", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Panel/Dots", "Panel/Bottom/Buy", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Panel/Bottom/Buy/BuyButton/Coin", "Panel/Bottom/Buy/BuyButton/Price", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Panel/Bottom/Buy/BuyButton", "Panel/Bottom/Buy/VideoButton", "", 1f)]
    [InlineData("menus/Canvas_SkinList", "Header/BackButton", "Header/Title", "", 1f)]
    [InlineData("menus/Canvas_Gallery", "Info/Page", "Hint", "", 1f)]
    [InlineData("menus/Canvas_Gallery", "Hint", "Buttons/Main", "", 1f)]
    [InlineData("menus/Canvas_Gallery", "Buttons/Main/UnlockCoin/Coin", "Buttons/Main/UnlockCoin/Price", "", 1f)]
    [InlineData("menus/Canvas_Title", "Side/SkinButton/Caption", "Side/GalleryButton", "", 1f)]
    public void Parts_side_by_side_do_not_overlap(string template, string a, string b, string pulsing, float scale)
    {
        SceneObject root = Load(template);
        // Set before the rectangles are read. At a scale of 1.12, a ring 100 wide inside the
        // pulsing button is measured as 112 wide, so the pair is compared at the size given in the
        // case. An empty path scales nothing.
        if (pulsing != "") At(root, pulsing).Transform.LocalScale = new Vector3(scale, scale, 1);
        var (a_min, a_max) = Bounds(At(root, a));
        var (b_min, b_max) = Bounds(At(root, b));
        // Rectangles overlap only when their spans cross on both axes. The comparisons are strict,
        // so parts that merely touch pass: with one spanning X 0 to 100 and the other 100 to 200,
        // 100 < 100 is false.
        bool overlap = a_min.X < b_max.X && b_min.X < a_max.X && a_min.Y < b_max.Y && b_min.Y < a_max.Y;
        Assert.False(overlap, $"{a} [{a_min} – {a_max}] overlaps {b} [{b_min} – {b_max}]");
    }

    // What the display shows during play at the top stays inside its top band (HudLayout), which
    // the level rule keeps free of scenery at a wave and the player's sight leaves out.
    [Theory]
    [InlineData("menus/Canvas_InGame", "StageUI/Top", "", 1f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Top/HitPoints", "StageUI/Top/HitPoints/Heart0", 1.3f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Top/ProgressBar/GoalIcon", "StageUI/Top/ProgressBar/GoalIcon", 1.12f)]
    [InlineData("menus/Canvas_ChestKey", "Bar", "", 1f)]
    [InlineData("Canvas_Coin", "BackGround", "", 1f)]
    public void The_top_of_the_display_stays_inside_its_band(string template, string part, string pulsing, float scale)
    {
        SceneObject root = Load(template);
        if (pulsing != "") At(root, pulsing).Transform.LocalScale = new Vector3(scale, scale, 1);
        // Taken from the root and not assumed to be 1920, since the world origin need not lie at
        // the bottom of the screen.
        float top = Bounds(root.GetComponent<RectTransform>()!).max.Y;
        var (min, max) = Bounds(At(root, part));
        // Y grows upward, so the distance from the top is top minus Y. With the top at 960, a part
        // from 860 to 940 spans 20 to 100 px. Both ends must lie within the band, so a part that
        // sticks out above the screen fails as well.
        Assert.True(max.Y <= top && min.Y >= top - HudLayout.TOP_BAND_HEIGHT,
            $"{part} spans {top - max.Y} to {top - min.Y} px from the top, outside the {HudLayout.TOP_BAND_HEIGHT} px band");
    }

    // Parts that must lie wholly inside a panel, `margin` units clear of its edges.
    [Theory]
    [InlineData("Canvas_Result", "Root/Normal/CoinRewardButton/Text", "Root/Normal/CoinRewardButton", 0f)]
    [InlineData("Canvas_Result", "Root/Normal/CoinRewardButton/Video", "Root/Normal/CoinRewardButton", 20f)]
    [InlineData("Canvas_Result", "Root/Failed/SkipButton/Label", "Root/Failed/SkipButton", 0f)]
    [InlineData("menus/Canvas_ChestKey", "Bar/Slots", "Bar", 0f)]
    [InlineData("menus/Canvas_Chest", "Root/Bottom/VideoButton/Label", "Root/Bottom/VideoButton", 0f)]
    [InlineData("menus/Canvas_Chest", "Root/BestPrize/Coin/Text", "Root/BestPrize/Card", 0f)]
    [InlineData("menus/Canvas_Chest", "Root/BestPrize/Skin/Icon", "Root/BestPrize/Card", 0f)]
    [InlineData("menus/Canvas_Chest", "Root/Keys/Slots", "Root/Keys", 0f)]
    [InlineData("menus/Item_ChestPrize", "RewardRoot/Coin/Plate", "Halo", 0f)]
    [InlineData("Item_FillBox", "Mask/Reward/Reward", "Card", 0f)]
    [InlineData("Item_FillBox", "Mask/Progress/Caption", "Card", 0f)]
    [InlineData("Item_FillBox", "Complete/Label", "Card", 0f)]
    [InlineData("menus/Canvas_SkinList", "Panel/View", "Panel/TabBg", 0f)]
    [InlineData("menus/Canvas_SkinList", "Panel/Bottom/Buy/BuyButton/Price", "Panel/Bottom/Buy/BuyButton", 0f)]
    public void Parts_stay_inside_their_panel(string template, string part, string panel, float margin)
    {
        SceneObject root = Load(template);
        var (p_min, p_max) = Bounds(At(root, part));
        var (o_min, o_max) = Bounds(At(root, panel));
        // The margin counts on the left and right only; above and below, the part may reach the
        // panel's edge. With a panel from X 0 to 400 and a margin of 20, the part must lie within
        // 20 to 380.
        Assert.True(p_min.X >= o_min.X + margin && p_max.X <= o_max.X - margin && p_min.Y >= o_min.Y && p_max.Y <= o_max.Y,
            $"{part} [{p_min} – {p_max}] is not inside {panel} [{o_min} – {o_max}] with {margin} to spare");
    }

    // A catalogue text measured at its font size, against a panel it must fit with `margin` on each side.
    [Theory]
    [InlineData("Canvas_Result", "Root/Finish/Ribbon/Label", "Root/Finish/Ribbon", 60f)]
    [InlineData("Canvas_Result", "Root/TitleComplete/Ribbon/Label", "Root/TitleComplete/Ribbon", 60f)]
    [InlineData("Canvas_Result", "Root/TitleFailed/Ribbon/Label", "Root/TitleFailed/Ribbon", 60f)]
    [InlineData("Canvas_Result", "Root/TitleWin/Ribbon/Label", "Root/TitleWin/Ribbon", 60f)]
    [InlineData("Canvas_Result", "Root/TitleLose/Ribbon/Label", "Root/TitleLose/Ribbon", 60f)]
    [InlineData("Canvas_Result", "Root/Failed/SkipButton/Label", "Root/Failed/SkipButton", 150f)]
    [InlineData("menus/Canvas_Title", "TapToStart/Hint/Text/Label", "TapToStart/Hint/Plate", 40f)]
    [InlineData("menus/Canvas_InGame", "StageUI/Fever/Button/Label", "StageUI/Fever", 0f)]
    [InlineData("menus/Item_StatsButton", "Body/Name", "Body", 10f)]
    [InlineData("menus/Canvas_Chest", "Root/BestPrize/Caption", "Root/BestPrize/Card", 20f)]
    [InlineData("menus/Canvas_Chest", "Root/Bottom/NextButton/Label", "Root/Bottom/NextButton", 40f)]
    [InlineData("menus/Canvas_Chest", "NewSkinDialog/Text/Label", "NewSkinDialog", 60f)]
    public void Texts_fit_their_panel_in_every_language(string template, string text_path, string panel, float margin)
    {
        SceneObject root = Load(template);
        RectTransform rect = At(root, text_path);
        Text text = rect.SceneObject.GetComponent<Text>()!;
        // The message id is read from the widget itself, so the test follows a template that
        // switches to another message. The widget must carry both a Text and a SimpleMessage.
        int id = rect.SceneObject.GetComponent<SimpleMessage>()!.MessageID;
        var (min, max) = Bounds(At(root, panel));
        // A panel 600 wide with a margin of 60 leaves 480. Only widths are compared; where the
        // label sits within the panel plays no part.
        float room = max.X - min.X - 2 * margin;
        foreach (string language in LANGUAGES)
        {
            // Replaces the template's own text, and must come before PreferredWidth is read, which
            // depends on it.
            text.Value = Message(language, id);
            Assert.True(text.PreferredWidth <= room, $"{language} \"{text.Value}\" is {text.PreferredWidth} wide at {text.FontSize}; {panel} leaves {room}");
        }
    }

    /// <summary>
    /// Supplies names in the form Load accepts, from the templates folder and its subfolders, so a
    /// new template with catalogue texts is tested without being listed anywhere. It is static and
    /// reads only files, so it does not need the game that the constructor starts.
    /// </summary>
    public static TheoryData<string> TemplatesWithMessages()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(Application.DataPath, "templates"), "*.json", SearchOption.AllDirectories))
        {
            // Undoes TemplatePath: the path below the templates folder loses its extension and
            // gets forward slashes, so menus\Canvas_Title.json becomes menus/Canvas_Title.
            string template = Path.ChangeExtension(Path.GetRelativePath(Path.Combine(Application.DataPath, "templates"), file), null).Replace('\\', '/');
            string json = File.ReadAllText(file);
            // A plain search for the quoted type name, which avoids loading the template. A stray
            // match does no harm, as the test then finds no such component and passes.
            if (!json.Contains("\"SimpleMessage\"")) continue;
            data.Add(template);
        }
        return data;
    }

    // Every catalogue text of a template fits the box it is written in (texts overflow their
    // boxes rather than wrap, so a longer one would run into what is beside it).
    [Theory]
    [MemberData(nameof(TemplatesWithMessages))]
    public void Every_catalogue_text_fits_its_own_box_in_every_language(string template)
    {
        SceneObject root = Load(template);
        // Texts that are too wide are collected over all widgets and languages and shown together.
        // A message missing from a catalogue does not join them: the check in Message ends the
        // test at once.
        var faults = new List<string>();
        // Inactive widgets are included, so dialogs and panels that start hidden are measured too.
        foreach (SimpleMessage message in root.GetComponentsInChildren<SimpleMessage>(true))
        {
            Text? text = message.SceneObject.GetComponent<Text>();
            RectTransform? rect = message.SceneObject.GetComponent<RectTransform>();
            // Without a Text there is nothing to measure, and without a RectTransform there is no
            // box to measure it against.
            if (text is null || rect is null) continue;
            // Measured once, before any text is replaced, so both languages are held to the box as
            // the template lays it out.
            var (min, max) = Bounds(rect);
            foreach (string language in LANGUAGES)
            {
                text.Value = Message(language, message.MessageID);
                // Half a unit of excess is let through: a box 300 wide takes a text of 300.5 but
                // not one of 300.6.
                if (text.PreferredWidth > max.X - min.X + 0.5f)
                    faults.Add($"{message.SceneObject.Name} ({language} \"{text.Value}\"): {text.PreferredWidth} > {max.X - min.X}");
            }
        }
        Assert.Empty(faults);
    }
}
