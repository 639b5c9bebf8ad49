/*
 * Checks how long the confetti overlay stays up, how it restarts and how it initialises itself.
 * Open returns to its caller at once while the show runs on, so the tests advance the host's clock
 * and read the overlay's flags. The constructor initialises the shared overlay up front; the last
 * test uses its own fresh copy to cover opening without that step.
 */
using Cleave.Engine;
using Cleave.Engine.Serialization;
using System.Collections;
namespace Cleave.Game.Tests.menus;

/// <summary>The shipped confetti overlay: four seconds a show, restarted by a second show.</summary>
public sealed class ConfettiTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Menu_Confetti _confetti;

    public ConfettiTests()
    {
        _confetti = _game.Menu<Menu_Confetti>("Canvas_Confetti");
        Assert.True(_game.RunToEnd(_confetti.Initialize()));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_show_returns_at_once_stays_four_seconds_and_closes_by_itself()
    {
        IEnumerator? open = Co.Run(_confetti.Open());
        Assert.False(Co.IsRun(open)); // callers never wait
        _game.Host.Step();
        Assert.True(_confetti.isOpen);
        Assert.Contains(_confetti.tweens, t => t.groupName == "any" && t.Enabled); // the pieces fall

        // Just short of four seconds the overlay must still be up. The further 0.8 s cover the end
        // of the show and the closing that follows.
        _game.Host.RunFor(3.9f);
        Assert.True(_confetti.isOpen);
        _game.Host.RunFor(0.8f);
        Assert.False(_confetti.isOpen);
        Assert.False(_confetti.isShowing);
    }

    [Fact]
    public void A_second_show_closes_the_first_and_stays_another_four_seconds()
    {
        Co.Run(_confetti.Open());
        _game.Host.RunFor(2f);
        Co.Run(_confetti.Open());
        // The second show does not simply extend the first: a few frames after it is asked for,
        // the overlay must be closing.
        _game.Host.Step(5);
        Assert.False(_confetti.isOpenWithoutClosing); // the first show closes

        // The first show alone would have ended at 4 s. The second began after 2 s and had to wait
        // for the closing, so it is still up here and gone 1.5 s later.
        _game.Host.RunFor(4f);
        Assert.True(_confetti.isOpen);  // 6 s after the first show
        _game.Host.RunFor(1.5f);
        Assert.False(_confetti.isOpen);
    }

    [Fact]
    public void A_show_before_any_initialisation_initialises_the_overlay_first()
    {
        // The fixture's own overlay is already initialised, so a copy of the template is used. It
        // is switched off before opening, and the check below confirms that it starts
        // uninitialised.
        SceneObject template = AssetRegistry.Current.Resolve<SceneObject>("Canvas_Confetti")!;
        SceneObject copy = SceneObject.Instantiate(template);
        copy.SetActive(false);
        var confetti = copy.GetComponent<Menu_Confetti>()!;
        Assert.False(confetti.isInitialized);

        Co.Run(confetti.Open());
        // Nothing but Open was called, so these ten frames have to cover both the initialisation
        // and the opening.
        _game.Host.Step(10);

        Assert.True(confetti.isInitialized);
        Assert.True(confetti.isOpen);
        Assert.Contains(confetti.tweens, t => t.groupName == "any" && t.Enabled);
        Assert.Equal("SystemCamera", confetti.canvas!.WorldCamera!.Name);
    }
}
