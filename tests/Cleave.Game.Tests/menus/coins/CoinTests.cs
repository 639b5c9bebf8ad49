/*
 * Checks how paid coins reach the player's eye: the counter that runs its number up, and the
 * overlay that flies coins from a screen point to it. The constructor opens the counter at 100, so
 * the count-up tests start from there unless they set another number. Coroutines are started with
 * Co.Run and only move on when the host is stepped, so each test alternates between starting work,
 * stepping frames and reading state. The flight tests watch the coin pool and the count of open
 * flights, which overlapping flights share.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

namespace Cleave.Game.Tests.menus;

/// <summary>The coin counter's count-up and the flying coins of the shipped overlays, at 60 frames a second.</summary>
public sealed class CoinTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Menu_Coin _counter;
    readonly Menu_CoinEffect _effect;

    public CoinTests()
    {
        _counter = _game.Menu<Menu_Coin>("Canvas_Coin");
        _effect = _game.Menu<Menu_CoinEffect>("Canvas_CoinEffect");
        Assert.True(_game.RunToEnd(_counter.Open(100)));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns 0 if the count-up has not begun, so callers must first make sure it is running. A
    /// result equal to max means it was still counting when the limit was reached.
    /// </summary>
    int FramesWhileCounting(int max = 600)
    {
        int frames = 0;
        while (_counter.isCountingUp && frames < max) { _game.Host.Step(); frames++; }
        return frames;
    }

    [Fact]
    public void The_immediate_count_up_runs_half_a_second_through_whole_numbers_to_its_target()
    {
        Co.Run(_counter.UpdateCoinUI(100, 50, true));
        var seen = new List<int>();
        // Each sample is taken before its step, so seen[0] is the text before any frame has passed
        // and seen[1] the text one frame later. Forty frames are about 0.67 s, enough to cover the
        // half second and a few frames at rest.
        for (int i = 0; i < 40; i++) { seen.Add(int.Parse(_counter.shownText)); _game.Host.Step(); }

        // 50 coins over 30 frames is under two a frame, so the range proves a prompt start without
        // a jump to the target.
        Assert.InRange(seen[1], 101, 110);
        Assert.Equal(seen.OrderBy(v => v), seen); // never counts down
        Assert.Equal("150", _counter.shownText);
        Assert.Equal(150, _counter.disp_count);
    }

    [Fact]
    public void A_payout_count_up_waits_for_the_first_coin_to_arrive()
    {
        Co.Run(_counter.UpdateCoinUI(100, 50, false));
        // Thirty frames are the length of a whole count-up, so an unchanged 100 shows that it is
        // waiting and not merely slow.
        _game.Host.Step(30);
        Assert.Equal("100", _counter.shownText);
        Assert.False(_counter.isCountingUp);

        _counter.SetImmediatelyCountUp(true); // what an arriving coin does
        // The count-up must be running before its frames are counted. Of its 30 frames about two
        // are used up here, which leaves some 28, the middle of the range below.
        _game.Host.Step(2);
        Assert.True(_counter.isCountingUp);
        Assert.InRange(FramesWhileCounting(), 26, 32);
        Assert.Equal("150", _counter.shownText);
    }

    [Fact]
    public void Two_payouts_in_quick_succession_end_at_the_sum_and_the_second_lasts_half_a_second_longer()
    {
        Co.Run(_counter.UpdateCoinUI(100, 50, true));
        _game.Host.Step(10);
        // This overload takes only the amount to add, so the target becomes 100 + 50 + 30 = 180.
        // The frames below are counted from this call and leave out the 10 already stepped.
        Co.Run(_counter.UpdateCoinUI(30, true));

        Assert.InRange(FramesWhileCounting(), 57, 62); // 0.5 s + 0.5 s
        Assert.Equal("180", _counter.shownText);
    }

    [Theory]
    [InlineData(999999, 10, "999999")] // at the most coins nothing changes
    [InlineData(999990, 50, "999999")] // counting stops at the most coins
    public void The_count_up_never_passes_the_most_coins(int current, int add, string shown)
    {
        // Replaces the 100 from the constructor. In the second case 999990 + 50 would be 1000040,
        // so the count has to stop short of the sum.
        _counter.SetCoinNum(current);
        Co.Run(_counter.UpdateCoinUI(current, add, true));
        _game.Host.Step(40);
        Assert.Equal(shown, _counter.shownText);
    }

    [Theory]
    [InlineData(0, 1)]  // at least one coin flies
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    public void A_flight_starts_one_coin_a_frame_grows_the_pool_only_as_needed_and_lands_on_the_counter(int requested, int flown)
    {
        Camera system = Vetra.CameraHolder.instance.GetCamera(ObjectNames.SYSTEM_CAMERA)!;
        // The flight takes its start and end as screen points, so the counter's world position is
        // projected through the system camera first. The landing is compared in the same screen
        // space.
        Vector2 to = RectTransformUtility.WorldToScreenPoint(system, _counter.GetCoinPosition());
        var from = new Vector3(540f, 700f, 0f);

        Assert.True(_game.RunToEnd(_effect.Open(from, new Vector3(to, 0f), requested, -1f), 600));

        // The test starts with a new fixture for each case, so the pool's size shows what this one
        // flight needed: 1 for a request of 0, 12 for a request of 12.
        Assert.Equal(flown, _effect.effectList.Count);
        Assert.All(_effect.effectList, c => Assert.False(c.isPlaying));
        Assert.All(_effect.effectList, c => Assert.False(c.SceneObject.ActiveSelf));
        Vector2 landed = RectTransformUtility.ScreenPointOf(_effect.effectList[^1].GetComponent<RectTransform>()!);
        Assert.True(Vector2.Distance(landed, to) < 2f, $"{landed} vs {to}");
        // The flight is over at this point, but the overlay may still be closing, hence the extra
        // frames before it must be shut.
        Assert.Equal(0, _effect.openCount);
        _game.Host.Step(20);
        Assert.False(_effect.isOpen);
    }

    [Fact]
    public void A_flight_that_starts_while_the_overlay_closes_after_the_last_one_still_lands_every_coin()
    {
        var from = new Vector3(300f, 600f, 0f);
        var to = new Vector3(900f, 1800f, 0f);
        Co.Run(_effect.Open(from, to, 3, -1f));
        // Open but no longer open without closing is the short span in which the overlay is on its
        // way out. The second flight has to start inside it.
        Assert.True(_game.Host.RunUntil(() => _effect.isOpen && !_effect.isOpenWithoutClosing, 600)); // the last coin is in; closing

        bool arrived = false;
        // Wraps the flight so that the flag is set only after Open has run to its end.
        IEnumerator Flight()
        {
            yield return _effect.Open(from, to, 3, -1f);
            arrived = true;
        }
        Co.Run(Flight());
        Assert.True(_game.Host.RunUntil(() => _effect.effectList.Any(c => c.isPlaying), 60));
        _game.Host.Step(10);
        Assert.True(_effect.isOpenWithoutClosing);
        Assert.Contains(_effect.effectList, c => c.isPlaying && c.SceneObject.ActiveInHierarchy); // flying, and visible
        Assert.True(_game.Host.RunUntil(() => arrived, 600));
        Assert.All(_effect.effectList, c => Assert.False(c.isPlaying));
    }

    [Fact]
    public void Finished_coins_fly_again_and_overlapping_flights_share_the_pool()
    {
        var from = new Vector3(300f, 600f, 0f);
        var to = new Vector3(900f, 1800f, 0f);
        // Leaves eight finished coins in the pool for the next flight to take up.
        Assert.True(_game.RunToEnd(_effect.Open(from, to, 8, -1f), 600));
        Assert.Equal(8, _effect.effectList.Count);

        // The enumerators are kept because Co.IsRun needs them to tell when each flight has ended.
        IEnumerator first = _effect.Open(from, to, 8, -1f);
        Co.Run(first);
        _game.Host.Step(4);
        IEnumerator second = _effect.Open(from, to, 6, -1f);
        Co.Run(second);
        Assert.Equal(2, _effect.openCount);
        Assert.True(_game.Host.RunUntil(() => !Co.IsRun(first) && !Co.IsRun(second), 600));

        // Without reuse of the eight finished coins the pool would hold 8 + 8 + 6 = 22. Sharing
        // coins still in flight would leave it below 14.
        Assert.Equal(14, _effect.effectList.Count); // 8 busy coins and 6 more for the second flight
        Assert.Equal(0, _effect.openCount);
    }
}
