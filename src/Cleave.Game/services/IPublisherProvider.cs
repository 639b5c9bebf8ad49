using System.Numerics;

/// <summary>
/// What stands behind the publisher facade <see cref="PembrySDK"/>: rewarded videos and banners,
/// the cross-promotion square, level analytics and social events. One class implements all of it
/// for a platform; the desktop's is <see cref="DesktopPublisherProvider"/>, and a real ad or
/// analytics service replaces it by implementing this interface and being set as
/// <see cref="PembrySDK.provider"/>.
/// </summary>
public interface IPublisherProvider
{
    /// <summary>Called once at start-up, before any level event.</summary>
    void InitializeAnalytics();

    /// <summary>Whether a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>
    /// Shows a rewarded video. The provider calls <paramref name="on_finished"/> after the video
    /// (on the main thread), with true when the reward was earned; the facade makes sure the
    /// game hears it once.
    /// </summary>
    void ShowRewardedVideo(Action<bool> on_finished);

    void HideBanner();

    /// <summary>Shows the cross-promotion square centred on a screen point (pixels, origin bottom left).</summary>
    void ShowSquare(Vector2 screen_position);

    void HideSquare();

    void LevelStarted(string level);

    void LevelPassed(string level, int score);

    void LevelFailed(string level, int score);

    /// <summary>A named social event without parameters.</summary>
    void SendEvent(string event_name);
}
