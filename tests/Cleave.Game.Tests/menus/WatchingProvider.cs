namespace Cleave.Game.Tests.menus;

/// <summary>
/// A publisher whose rewarded videos are always there and are watched to the end when the test
/// calls <see cref="Finish"/>; it keeps the social events sent.
/// </summary>
public sealed class WatchingProvider : IPublisherProvider
{
    public readonly List<string> events = new();
    Action<bool>? _pending;

    /// <summary>Whether a video is on screen, waiting for <see cref="Finish"/>.</summary>
    public bool isShowing => _pending is not null;

    public void Finish() { _pending?.Invoke(true); _pending = null; }
    public void InitializeAnalytics() { }
    public bool IsRewardedVideoAvailable() => true;
    public void ShowRewardedVideo(Action<bool> on_finished) => _pending = on_finished;
    public void HideBanner() { }
    public void ShowSquare(System.Numerics.Vector2 screen_position) { }
    public void HideSquare() { }
    public void LevelStarted(string level) { }
    public void LevelPassed(string level, int score) { }
    public void LevelFailed(string level, int score) { }
    public void SendEvent(string event_name) => events.Add(event_name);
}
