// menus/ads/: the front for rewarded videos.

using System.Collections;
using System.Net.NetworkInformation;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The front for rewarded videos ("Canvas_Ads"; a pooled component, not a menu). A reward flow
/// rents it, runs <see cref="Open"/> with <see cref="eAdsType.RewardedMovie"/> to its end and grants
/// the reward only when <see cref="IsGainReward"/>. Without a network or a video the flow ends at
/// once with no reward; other ad kinds are never shown.
/// </summary>
public sealed class Menu_Ads : Behaviour
{
    public enum eAdsType
    {
        BannerSmall = 0,
        RequestBannerLarge = 1,
        InterstitialMovie = 2,
        RewardedMovie = 3,
        Max = 4,
    }

    bool _is_gain_reward;
    bool _is_playing_ads;

    /// <summary>Whether the last rewarded video earned its reward.</summary>
    public bool IsGainReward => _is_gain_reward;

    /// <summary>Whether a video is on screen.</summary>
    public bool isPlayingAds => _is_playing_ads;

    public bool IsOpenBannar => false;

    /// <summary>
    /// Routine: plays a rewarded video (music muted meanwhile) and ends when it is over; any other
    /// kind only removes a banner and ends.
    /// </summary>
    public IEnumerator Open(eAdsType ads_type)
    {
        _is_playing_ads = false;
        if (ads_type != eAdsType.RewardedMovie)
        {
            CloseBanner();
            yield break;
        }
        _is_gain_reward = false;
        if (!CheckNetworkEnable()) yield break;
        SoundManager.instance.SetVolume(SoundManager.eAudioClipType.BGM, 0f);
        if (!PembrySDK.Advertisement.IsRewardedVideoAvailable())
        {
            _AdsFinish(false);
            yield break;
        }
        _is_playing_ads = true;
        PembrySDK.Advertisement.ShowRewardedVideo(_AdsFinish);
        while (_is_playing_ads) yield return null;
    }

    /// <summary>Routine: removes any banner.</summary>
    public IEnumerator Close()
    {
        CloseBanner();
        yield break;
    }

    public void CloseBanner() => PembrySDK.Advertisement.HideBanner();

    /// <summary>
    /// Whether a rewarded video could be played now (a network and a video ready). A video button
    /// that finds none shows so instead of offering what it cannot give.
    /// </summary>
    public static bool IsRewardedVideoReady() => CheckNetworkEnable() && PembrySDK.Advertisement.IsRewardedVideoAvailable();

    /// <summary>Stands in for the platform's answer to "is there a network?" (tests of a machine with or without one); null asks the platform.</summary>
    internal static Func<bool>? networkQueryOverride;

    /// <summary>Whether the machine reports a working network connection.</summary>
    public static bool CheckNetworkEnable() => networkQueryOverride?.Invoke() ?? _PlatformNetworkEnable();

    static bool _PlatformNetworkEnable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    /// <summary>Completion of a video: keeps whether it earned the reward and gives the music back its volume.</summary>
    void _AdsFinish(bool is_earned)
    {
        _is_gain_reward = is_earned;
        SoundManager.instance.SetVolumeDefaultBGM();
        _is_playing_ads = false;
    }
}
