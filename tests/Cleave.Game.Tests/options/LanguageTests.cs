using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.options;

/// <summary>
/// The language: a fresh data folder takes the system locale's (Japanese for a Japanese locale,
/// English otherwise); a language chosen in the settings switches every screen at once, is kept
/// and wins over the locale from then on.
/// </summary>
public sealed class LanguageTests
{
    [Theory]
    [InlineData("ja_JP.UTF-8", MessageManager.eLanguage.JP)]
    [InlineData("ja", MessageManager.eLanguage.JP)]
    [InlineData("JA-jp", MessageManager.eLanguage.JP)]
    [InlineData("ja_JP@cjknarrow", MessageManager.eLanguage.JP)]
    [InlineData("en_GB.UTF-8", MessageManager.eLanguage.US)]
    [InlineData("C.UTF-8", MessageManager.eLanguage.US)]
    [InlineData("POSIX", MessageManager.eLanguage.US)]
    [InlineData("jav_ID", MessageManager.eLanguage.US)]
    [InlineData("", MessageManager.eLanguage.US)]
    public void The_locale_s_language_part_picks_the_catalogue(string lang, MessageManager.eLanguage expected) =>
        Assert.Equal(expected, SystemLocale.Language(name => name == "LANG" ? lang : null));

    [Theory]
    [InlineData("ja_JP.UTF-8", "en_US.UTF-8", null, MessageManager.eLanguage.JP)]   // LC_ALL first
    [InlineData(null, "ja_JP.UTF-8", "en_US.UTF-8", MessageManager.eLanguage.JP)]   // then LC_MESSAGES
    [InlineData("", "", "ja_JP.UTF-8", MessageManager.eLanguage.JP)]                // empty ones do not count
    [InlineData(null, null, null, MessageManager.eLanguage.US)]
    public void The_locale_is_the_first_variable_set_of_LC_ALL_LC_MESSAGES_and_LANG(string? all, string? messages, string? lang, MessageManager.eLanguage expected) =>
        Assert.Equal(expected, SystemLocale.Language(name => name switch { "LC_ALL" => all, "LC_MESSAGES" => messages, "LANG" => lang, _ => null }));

    static string TapText() =>
        ResourcePack.instance!.Rent<Menu_Title>(ObjectNames.TITLE_MENU)!.Transform.Find("TapToStart/Hint/Text/Label")!.SceneObject.GetComponent<Text>()!.Value;

    static string StageText() =>
        ResourcePack.instance!.Rent<Menu_Title>(ObjectNames.TITLE_MENU)!.Transform.Find("Header/Strip/Stage")!.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void A_fresh_folder_follows_LANG_and_the_setting_afterwards()
    {
        string folder;
        using (new Locale("ja_JP.UTF-8"))
        using (var f = new GameFixture(keep_folder: true))
        {
            folder = Application.PersistentDataPath;
            Assert.Equal(MessageManager.eLanguage.JP, MessageManager.instance.language);
            Assert.Equal("タップしてスタート", TapText());
            Assert.Equal("ステージ 1", StageText());
            // No choice made: nothing is kept, the next start follows the locale again.
            f.Host.RunFor(SettingsHolder.SAVE_DELAY + 0.1f);
            Assert.Equal("", PlayerSettingsFile.Load(folder, out _).language);

            // Switched in the settings: the title's texts, written by the catalogue and by code, change within a few frames.
            SettingsHolder.instance.SetLanguage(MessageManager.eLanguage.US);
            Assert.True(f.Host.RunUntil(() => TapText() == "Tap to start", 10));
            Assert.Equal("Stage 1", StageText());
            // The in-game display's level number is written by code too.
            Text level = f.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU).levelNumber!;
            Assert.Equal("Level 1", level.Value);
            f.Host.RunFor(SettingsHolder.SAVE_DELAY + 0.1f);
            Assert.Equal("US", PlayerSettingsFile.Load(folder, out _).language);
        }
        try
        {
            // The next start with the same Japanese locale keeps the player's English.
            using (new Locale("ja_JP.UTF-8"))
            using (var f = new GameFixture(folder))
            {
                Assert.Equal(MessageManager.eLanguage.US, MessageManager.instance.language);
                Assert.Equal("Tap to start", TapText());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_fresh_folder_with_another_locale_speaks_English_and_writes_nothing_until_a_choice()
    {
        using (new Locale("de_DE.UTF-8"))
        using (var f = new GameFixture())
        {
            Assert.Equal(MessageManager.eLanguage.US, MessageManager.instance.language);
            Assert.Equal("Tap to start", TapText());
            f.Host.RunFor(SettingsHolder.SAVE_DELAY + 0.1f);
            Assert.False(File.Exists(PlayerSettingsFile.PathIn(Application.PersistentDataPath)));
        }
    }
}
