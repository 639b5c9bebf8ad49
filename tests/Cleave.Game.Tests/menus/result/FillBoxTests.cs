using System.Collections;
using System.Text.RegularExpressions;

namespace Cleave.Game.Tests.menus;

/// <summary>The shipped fill box widget on its own, at 60 frames a second.</summary>
public sealed class FillBoxTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Item_FillBox _box;

    public FillBoxTests()
    {
        _box = _game.Menu<Item_FillBox>("Item_FillBox");
        _box.SceneObject.SetActive(true);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(40, 0, 40, false)]   // no increase: same percentage, no reveal
    [InlineData(0, 34, 34, false)]
    [InlineData(95, 10, 100, true)]  // stops at 100 and opens
    [InlineData(66, 34, 100, true)]
    public void Filling_shows_whole_percentages_rounded_up_and_reveals_the_skin_at_100(int start, int add, int end, bool reveal)
    {
        _box.Setup(start, ResultSprites.Get("backgroundIcon03"));
        Assert.Equal(start + "%", _box.progressText);
        Assert.False(_box.isRewardShown);

        var shown = new List<string>();
        IEnumerator play = _box.PlayProd(add, 0.5f);
        Co.Run(play);
        int frames = 0;
        while (Co.IsRun(play) && frames++ < 300) { shown.Add(_box.progressText); _game.Host.Step(); }

        Assert.InRange(frames, 28, reveal ? 90 : 34);
        Assert.Equal(end, _box.nowProgress);
        Assert.Equal(end / 100f, _box.fillAmount, 4);
        Assert.All(shown, t => Assert.Matches(new Regex(@"^\d+%$"), t));
        List<int> values = shown.Select(t => int.Parse(t.TrimEnd('%'))).ToList();
        Assert.Equal(values.OrderBy(v => v), values);
        if (add > 0) Assert.Contains(values.Take(4), v => v > start); // rounded up: the first small step already shows
        Assert.Equal(reveal, _box.isRewardShown);
        // The caption goes with the percentage: an opened box shows the skin alone.
        Assert.Equal(!reveal, _box.Transform.Find("Mask/Progress/Caption")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_complete_state_hides_the_gauge()
    {
        _box.SetupComplete();
        Assert.True(_box.isCompleteShown);
        Assert.False(_box.Transform.Find("Mask")!.SceneObject.ActiveSelf);
        Assert.False(_box.Transform.Find("Mask/Progress/Caption")!.SceneObject.ActiveInHierarchy); // no caption over the complete label
        _box.Setup(20, null);
        Assert.False(_box.isCompleteShown);
        Assert.True(_box.Transform.Find("Mask")!.SceneObject.ActiveSelf);
    }
}
