using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>
/// The title's opening at start-up (its "in" and the end of the screen fade): whoever waits sees
/// the fade play out; a tap or a key during it ends it at once and counts as a tap on the title.
/// </summary>
public sealed class TitleOpeningTests : IDisposable
{
    readonly GameFixture _f = new(until: () => ResourcePack.instance?.Rent<Menu_Title>(ObjectNames.TITLE_MENU) is { isOpening: true });

    public void Dispose() => _f.Dispose();

    Menu_Title Title => _f.Menu<Menu_Title>(ObjectNames.TITLE_MENU);
    StagePlay Play => _f.Menu<Menu_InGame>(ObjectNames.IN_GAME_MENU).play;
    Fade ColourFade => FadeManager.instance.GetFade<Fade>(FadeManager.eFadeType.Color)!;

    bool InTweensPlay() => TweenUtility.IsPlaying(Title.tweens.ToArray(), MenuBase.GROUP_IN);

    // As the title opens after a stage: the screen fully covered by the fade (at start-up it stands
    // where the loading screen's fade had got to).
    void CoverScreen()
    {
        ColourFade.SceneObject.SetActive(true);
        ColourFade.image!.Color = ColourFade.endColor;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_tap_the_fade_plays_out_while_the_title_already_takes_input(bool covered)
    {
        Menu_Title title = Title;
        if (covered) CoverScreen();
        float at_start = FadeManager.instance.IsFade() ? ColourFade.image!.Color.A : 0f;
        // From its first frame on screen the title takes input, though the blocker still holds.
        Assert.True(title.isOpen);
        Assert.True(title.isTakingInput);
        Assert.True(title.IsBlockInput());
        int fading = 0, covering = 0;
        float most = 0f;
        Assert.True(_f.Host.RunUntil(() =>
        {
            if (!InTweensPlay()) fading++;
            if (FadeManager.instance.IsFade())
            {
                most = MathF.Max(most, ColourFade.image!.Color.A);
                if (ColourFade.image.Color.A > 0.05f && !InTweensPlay()) covering++;
            }
            return !title.isOpening;
        }, 600));
        // The screen never gets more covered than it stood: no flash of the covering colour.
        Assert.InRange(most, 0f, at_start + 0.01f);
        // After the "in", the fade's second of real time at 60 frames a second: fully covered, the
        // screen shows covered for most of it; barely covered, for none of it.
        Assert.InRange(fading, 55, 65);
        if (covered) Assert.InRange(covering, 50, 70);
        else Assert.Equal(0, covering);
        Assert.False(FadeManager.instance.IsFade());
        Assert.False(title.IsBlockInput());
        Assert.True(title.isTakingInput);
        Assert.True(title.isOpen);   // nothing was tapped: nothing started
    }

    public static TheoryData<string, bool> Cuts => new()
    {
        // what cuts the opening short, whether it comes in the middle of the fade (else during the "in" tweens)
        { "tap", false },
        { "tap", true },
        { "Enter", true },
        { "Space", false },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_tap_or_a_key_during_the_opening_ends_it_at_once_and_starts_the_stage(string cut, bool mid_fade)
    {
        Menu_Title title = Title;
        CoverScreen();
        if (mid_fade)
            Assert.True(_f.Host.RunUntil(() => FadeManager.instance.IsFade() && !InTweensPlay() && ColourFade.image!.Color.A is > 0.3f and < 0.7f, 600));
        else
            Assert.True(InTweensPlay());

        if (cut == "tap")
        {
            Transform area = title.Transform.Find("TapToStart/TapArea")!;
            _f.Host.PointerDown(RectTransformUtility.ScreenPointOf(area.SceneObject.GetComponent<RectTransform>()!));
            _f.Host.Step();
        }
        else
        {
            _f.Host.TapKey(cut == "Enter" ? Key.Enter : Key.Space);
        }
        // In the frame of the tap or key: the opening is over, nothing covers the title.
        Assert.False(title.isOpening);
        Assert.False(FadeManager.instance.IsFade());
        Assert.False(InTweensPlay());
        Assert.Equal(1f, title.Transform.Find("TapToStart")!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        _f.Host.PointerUp();
        // It counted as the title's tap: the title closes and the stage starts.
        Assert.True(_f.Host.RunUntil(() => !title.isOpen, 300), "the title stayed open");
        Assert.True(_f.Host.RunUntil(() => Play.isStarting || Play.isPausable, 900), "the stage did not start");
    }
}
