/*
 * Checks the logo screen's sequence: fade in, hold, fade out, close. The constructor builds a
 * covering fade overlay, registers it with the FadeManager, and builds a logo menu with two logos.
 * The tests start Open as a coroutine and step the host, using FadeManager.IsFade to tell one
 * phase from the next. The last test calls the logo switch directly and needs no frames.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

public sealed class MenuLogoTests : IDisposable
{
    /// <summary>
    /// A power of two, so adding up frame times brings no rounding error. The 0.25 s fade takes 8
    /// frames and the 1 s hold 32.
    /// </summary>
    const float FRAME = 1f / 32f; // seconds
    readonly HeadlessHost _host = new(frameTime: FRAME);
    readonly Fade _fade;
    readonly Menu_Logo _logo;
    readonly SceneObject[] _logos;

    public MenuLogoTests()
    {
        var overlay = new SceneObject("Fade");
        overlay.AddComponent<Canvas>();
        overlay.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f); // covering, as the logo part leaves it
        _fade = overlay.AddComponent<Fade>();
        _fade.duration = 0.25f;
        FadeManager.instance.AddFade(FadeManager.eFadeType.Color, _fade);

        var root = new SceneObject("Canvas_Logo");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        _logo = root.AddComponent<Menu_Logo>();
        _logo.waitTime = 1f;
        _logos = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            _logos[i] = new SceneObject("Logo" + i);
            _logos[i].Transform.SetParent(root.Transform, false);
        }
        _logo.logoObjects = _logos;
        // Runs last, once the wait time and the logo objects have been assigned.
        Co.Run(_logo.Initialize());
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_logo_fades_in_holds_for_its_time_then_fades_out_and_closes()
    {
        IEnumerator? open = Co.Run(_logo.Open());
        // No frame has passed yet, so the menu must count as open from the first stretch of the
        // coroutine.
        Assert.True(_logo.isOpen);
        Assert.True(_host.RunUntil(() => !FadeManager.instance.IsFade(), 20)); // faded in: overlay gone
        int held = 0;
        // The condition also counts its own calls, which measures the hold until the fade-out
        // begins. The range below allows 29 to 38 frames around the expected 32.
        Assert.True(_host.RunUntil(() => { held++; return FadeManager.instance.IsFade(); }, 60));
        Assert.InRange(held * FRAME, 0.9f, 1.2f);
        Assert.True(_host.RunUntil(() => !Co.IsRun(open), 30));
        Assert.False(_logo.isOpen);
        Assert.Equal(_fade.endColor, _fade.image!.Color); // left covered for what comes next
    }

    [Fact]
    public void A_touch_cuts_the_hold_short()
    {
        IEnumerator? open = Co.Run(_logo.Open());
        Assert.True(_host.RunUntil(() => !FadeManager.instance.IsFade(), 20));
        _host.PointerDown(new Vector2(540, 960));
        // Three frames are far fewer than the 32 of a full hold, so only the touch can have
        // started this fade.
        Assert.True(_host.RunUntil(() => FadeManager.instance.IsFade(), 3));
        _host.PointerUp();
        Assert.True(_host.RunUntil(() => !Co.IsRun(open), 30));
    }

    [Fact]
    public void Enabling_a_logo_hides_the_others()
    {
        _logo._SetEnableLogo(1);
        Assert.Equal(new[] { false, true }, _logos.Select(l => l.ActiveSelf));
        // An index past the two logos must not throw; it matches none of them, so both end up
        // hidden.
        _logo._SetEnableLogo(5);
        Assert.Equal(new[] { false, false }, _logos.Select(l => l.ActiveSelf));
    }
}
