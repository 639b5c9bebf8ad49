using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.e2e;

/// <summary>
/// The skin shop in the whole game, headless, through the pointer: from the title a slash effect
/// is bought with coins and equipped, the built-in player plays a stage with it, and a fresh world
/// on the same data folder (as a new process) still has it equipped.
/// </summary>
public sealed class SkinShopPlayTests : IDisposable
{
    const int START_UP_FRAMES = 900;
    const int STAGE_FRAMES = 400 * 60;
    const int SEED = 7;  // the roulette's draw is fixed by the world's seed

    readonly WholeGame _game = new(SEED);

    public void Dispose() => _game.Dispose();

    HeadlessHost Host => _game.Host;
    static ResourcePack Pack => ResourcePack.instance!;
    static Menu_Title Title => Pack.Rent<Menu_Title>(ObjectNames.TITLE_MENU)!;
    static Menu_SkinList Shop => Pack.Rent<Menu_SkinList>(ObjectNames.SKIN_LIST_MENU)!;
    static Menu_Result Result => Pack.Rent<Menu_Result>(ObjectNames.RESULT_MENU)!;
    static Player Player => Pack.Rent<Player>(ObjectNames.PLAYER)!;
    static SystemSaveData Save => SaveDataHolder.instance.system_data;

    void Tap(Component root, string path) =>
        Host.Tap(RectTransformUtility.ScreenPointOf(root.Transform.Find(path)!.SceneObject.GetComponent<RectTransform>()!));

    static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    [Fact]
    public void A_slash_effect_bought_from_the_title_is_the_one_the_next_stage_shows_and_stays_equipped_in_a_new_process()
    {
        _game.Launch(autoplay: false);
        Assert.True(Host.RunUntil(WholeGame.TitleTakesInput, START_UP_FRAMES), "the start-up never reached an interactive title");
        string default_effect = Slasher.SlashEffectName()!;
        Save.coinNum = 500;
        SaveDataHolder.instance.SystemSave();

        // The title's skin button, the buy button, the roulette, back to the title.
        Tap(Title, "Side/SkinButton");
        Assert.True(Host.RunUntil(() => Shop.isOpenWithoutClosing && !Shop.IsBlockInput(), 300), "the shop never took input");
        Tap(Shop, "Panel/Bottom/Buy/BuyButton");
        Assert.True(Host.RunUntil(() => !Shop.isBusy && !Shop.IsBlockInput(), 60 * 6), "the roulette never ended");
        int won = Save.slash_effect_skinId;
        Assert.NotEqual(1, won);
        Assert.True(Save.FindSkin(won).isOpen);
        Assert.Equal(0, Save.coinNum);
        // Equipped already; a tap on it changes nothing.
        Tap(Shop.tabs[0].FindItem(won)!, "");
        Assert.Equal(won, Save.slash_effect_skinId);
        Tap(Shop, "Header/BackButton");
        Assert.True(Host.RunUntil(WholeGame.TitleTakesInput, 300), "the title did not come back");

        int resource_id = SkinCatalog.Row(won)!.resource_id;
        string effect = Slasher.SlashEffectName()!;
        Assert.NotEqual(default_effect, effect);  // the seed's draw gives a skin with an effect of its own
        Assert.Equal("Trail" + Two(resource_id) + "(Clone)", Player.trailRenderer!.Name);

        // The built-in player plays the stage: every slash effect that appears is the new one.
        AutoPlayer.Create();
        var effects_seen = new HashSet<string>();
        Assert.True(_game.RunUntil(() =>
        {
            foreach (ParticleEmitter e in SceneObject.FindAll<ParticleEmitter>())
                if (e.Name.StartsWith(Slasher.SLASH_EFFECT_NAME_PREFIX, StringComparison.Ordinal)) effects_seen.Add(e.Name);
            return Result.isOpenWithoutClosing;
        }, STAGE_FRAMES), "the stage never ended");
        Assert.True(Result.data.cutNum > 0, "nothing was cut");
        Assert.Equal(new[] { effect + "(Clone)" }, effects_seen);

        // A new process on the same folder.
        _game.Launch(autoplay: false);
        Assert.True(Host.RunUntil(WholeGame.TitleTakesInput, START_UP_FRAMES), "the second start-up never reached an interactive title");
        Assert.Equal(won, Save.slash_effect_skinId);
        Assert.True(Save.FindSkin(won).isOpen);
        Assert.Equal(effect, Slasher.SlashEffectName());
        Assert.Equal("Trail" + Two(resource_id) + "(Clone)", Player.trailRenderer!.Name);
    }
}
