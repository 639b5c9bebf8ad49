// services/: the publisher SDK front (videos, analytics, cross-promotion, social events) and vibration.

using System.Numerics;

/// <summary>
/// The publisher's service facade the game talks to: <see cref="Advertisement"/> (rewarded videos,
/// banners), <see cref="Analytics"/> (level events), <see cref="CrossPromo"/> (the promotion
/// square) and <see cref="Social"/> (named events). Every call goes to <see cref="provider"/>, the
/// platform's implementation; the desktop's answers that no video is available.
/// </summary>
public static class PembrySDK
{
    static IPublisherProvider _provider = new DesktopPublisherProvider();

    /// <summary>The services behind the facade; setting null returns to the desktop provider.</summary>
    public static IPublisherProvider provider
    {
        get => _provider;
        set => _provider = value ?? new DesktopPublisherProvider();
    }

    public static readonly AdvertisementService Advertisement = new();
    public static readonly AnalyticsService Analytics = new();
    public static readonly CrossPromoService CrossPromo = new();
    public static readonly SocialService Social = new();

    /// <summary>Rewarded videos and banners.</summary>
    public sealed class AdvertisementService
    {
        internal AdvertisementService() { }

        /// <summary>True when a rewarded video can be shown now.</summary>
        public bool IsRewardedVideoAvailable() => _provider.IsRewardedVideoAvailable();

        /// <summary>
        /// Shows a rewarded video; <paramref name="on_finished"/> runs once after it, with true when
        /// the reward was earned and false otherwise (also when no video could be shown).
        /// </summary>
        public void ShowRewardedVideo(Action<bool> on_finished)
        {
            bool is_called = false;
            void Once(bool is_earned)
            {
                if (is_called) return;
                is_called = true;
                on_finished?.Invoke(is_earned);
            }
            if (!_provider.IsRewardedVideoAvailable())
            {
                Once(false);
                return;
            }
            _provider.ShowRewardedVideo(Once);
        }

        /// <summary>Removes any banner from the screen.</summary>
        public void HideBanner() => _provider.HideBanner();
    }

    /// <summary>Level progression events; fire and forget.</summary>
    public sealed class AnalyticsService
    {
        internal AnalyticsService() { }

        public bool isInitialized { get; private set; }

        /// <summary>Called once at start-up before any level event; later calls do nothing.</summary>
        public void Initialize()
        {
            if (isInitialized) return;
            isInitialized = true;
            _provider.InitializeAnalytics();
        }

        public void LevelStarted(string level) => _provider.LevelStarted(level);

        public void LevelPassed(string level, int score) => _provider.LevelPassed(level, score);

        public void LevelFailed(string level, int score) => _provider.LevelFailed(level, score);
    }

    /// <summary>The cross-promotion square.</summary>
    public sealed class CrossPromoService
    {
        internal CrossPromoService() { }

        /// <summary>Whether the game asked for the square and has not hidden it since.</summary>
        public bool isSquareShown { get; private set; }

        /// <summary>Shows the square at a screen position (pixels, origin bottom left).</summary>
        public void ShowSquare(Vector2 screen_position)
        {
            isSquareShown = true;
            _provider.ShowSquare(screen_position);
        }

        public void HideSquare()
        {
            isSquareShown = false;
            _provider.HideSquare();
        }
    }

    /// <summary>The SDK's social service: named events without parameters.</summary>
    public sealed class SocialService
    {
        internal SocialService() { }

        public void SendEvent(string event_name) => _provider.SendEvent(event_name);
    }
}
