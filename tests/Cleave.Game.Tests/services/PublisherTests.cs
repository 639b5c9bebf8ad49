/*
 * Checks which events the game sends to its publisher service and how a request for an ad ends.
 * Calls go through static facades to the current provider; the fixture's provider keeps the events
 * as text in the order sent, so tests read the last one or filter by prefix. The video tests put a
 * VideoProvider in its place, which answers before its show call returns. The network override is
 * static too, so Dispose clears it to keep one test's answer out of the next.
 */
using System.Collections;
using System.Numerics;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.services;

/// <summary>The publisher facade, the rewarded-video front and the social and level events, in the started game.</summary>
public sealed class PublisherTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose()
    {
        Menu_Ads.networkQueryOverride = null;
        _game.Dispose();
    }

    [Theory]
    [InlineData(FacebookApp.eReward.Skip, 0, "event reward_4-0")]
    [InlineData(FacebookApp.eReward.CoinBonus, 4, "event reward_1-4")]
    [InlineData(FacebookApp.eReward.ChestKey, 12, "event reward_0-12")]
    public void Reward_events_carry_the_numeric_kind_and_the_stage(FacebookApp.eReward reward, int stage, string sent)
    {
        // The stage is the first argument but comes last in the text: CoinBonus at stage 4 is sent
        // as reward_1-4, the kind's number and then the stage.
        FacebookApp.SendRewardEvent(stage, reward);
        Assert.Equal(sent, _game.Provider.events[^1]);
    }

    [Fact]
    public void Game_over_and_gained_skins_are_named_events()
    {
        FacebookApp.SendGameOverEvent(4, 2);
        Assert.Equal("event game_over4-2", _game.Provider.events[^1]);
        Assert.True(FacebookApp.IsAvailable()); // made by the main part at start-up
        // Unlocking a skin sends the event by itself and takes the stage from the record, so the
        // stage is set first: skin 17 at stage 3 gives gain_skin_17-3.
        _game.Save.stage = 3;
        _game.Save.UnLockSkin(17);
        Assert.Equal("event gain_skin_17-3", _game.Provider.events[^1]);
    }

    [Fact]
    public void Started_and_passed_go_once_per_level_and_failed_every_time()
    {
        Assert.True(PembrySDK.Analytics.isInitialized); // by the main part at start-up
        AnalyticsData analytics = AnalyticsData.instance;
        // Each call for stage 3 is doubled to show which repeats are dropped. Stage 4 is passed
        // without having been started, which shows that the once-only rule is kept per level and
        // needs no start.
        analytics.StageInAnalyticsEvent(3);
        analytics.StageInAnalyticsEvent(3);
        analytics.StageOutAnalyticsEvent(3);
        analytics.StageOutAnalyticsEvent(3);
        analytics.StageFailedAnalyticsEvent(3);
        analytics.StageFailedAnalyticsEvent(3);
        analytics.StageOutAnalyticsEvent(4);

        // The prefix filter leaves out other events the game sent; the comparison also fixes the
        // order, with both failures between the two passes.
        Assert.Equal(new[] { "level_started 3", "level_passed 3 0", "level_failed 3 0", "level_failed 3 0", "level_passed 4 0" },
            _game.Provider.events.Where(e => e.StartsWith("level_")).ToArray());
        // The mark that a pass has been sent lives in the save record, not just in memory.
        Assert.Contains(_game.Save.analytics_stage_out, a => a.stage_id == 3 && a.is_send);
    }

    Menu_Ads Ads => _game.Menu<Menu_Ads>("Canvas_Ads");

    [Theory]
    [InlineData(Menu_Ads.eAdsType.BannerSmall)]
    [InlineData(Menu_Ads.eAdsType.RequestBannerLarge)]
    [InlineData(Menu_Ads.eAdsType.InterstitialMovie)]
    public void Other_ad_kinds_end_at_once_without_a_video_or_a_reward(Menu_Ads.eAdsType type)
    {
        var provider = new VideoProvider();
        PembrySDK.provider = provider;
        IEnumerator? open = Co.Run(Ads.Open(type));
        // No frame is stepped after Co.Run, so the coroutine must have finished within its own
        // start.
        Assert.False(Co.IsRun(open));
        Assert.Equal(0, provider.shown);
        Assert.False(Ads.IsGainReward);
    }

    [Theory]
    [InlineData(false, true, false, 1f)]  // no network: nothing asked, volume untouched
    [InlineData(true, false, false, 1f)]  // the desktop: no video, volume given back at once
    [InlineData(true, true, true, 1f)]    // a watched video earns the reward and the music comes back
    public void A_rewarded_video_is_earned_only_when_watched(bool network, bool with_video, bool earned, float volume_after)
    {
        Menu_Ads.networkQueryOverride = () => network;
        var provider = new VideoProvider();
        // Without the swap the fixture's provider stays in use, and it has no video to offer.
        if (with_video) PembrySDK.provider = provider;
        // A known full volume beforehand, so music left muted after the video would show up in the
        // check below.
        SoundManager.instance.SetVolume(SoundManager.eAudioClipType.BGM, 1f);

        Assert.True(_game.RunToEnd(Ads.Open(Menu_Ads.eAdsType.RewardedMovie), 10));

        Assert.Equal(earned, Ads.IsGainReward);
        Assert.False(Ads.isPlayingAds);
        Assert.Equal(volume_after, SoundManager.instance.GetVolume(SoundManager.eAudioClipType.BGM));
        Assert.Equal(network && with_video ? 1 : 0, provider.shown);
    }

    [Fact]
    public void The_video_callback_reaches_the_game_once_even_when_the_service_answers_twice()
    {
        // The provider calls back twice within one show, and the facade has to pass on just one of
        // the calls.
        var provider = new VideoProvider { answers = 2, earned = false };
        PembrySDK.provider = provider;
        int calls = 0;
        PembrySDK.Advertisement.ShowRewardedVideo(_ => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_desktop_has_no_video_and_answers_at_once()
    {
        Assert.False(PembrySDK.Advertisement.IsRewardedVideoAvailable());
        // Starts as null so that a callback that never came is told apart from an answer of false;
        // Assert.False fails on null.
        bool? answer = null;
        PembrySDK.Advertisement.ShowRewardedVideo(e => answer = e);
        Assert.False(answer);
    }
}
