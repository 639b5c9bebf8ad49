using System.Numerics;

/// <summary>
/// The publisher services on the desktop, where the game has no ad network, no promotion square
/// and no analytics back end: no rewarded video is ever available (every reward flow takes its
/// "no reward" path), banners and the square are never on screen, and the analytics and social
/// events are kept in memory, newest last, so that a developer can look at what the game would
/// have reported.
/// </summary>
public sealed class DesktopPublisherProvider : IPublisherProvider
{
    /// <summary>How many reported events are kept.</summary>
    public const int EVENT_HISTORY = 256;

    readonly List<string> _events = new();

    /// <summary>The events reported so far ("level_started 3", "event reward_1-2", …), oldest first.</summary>
    public IReadOnlyList<string> events => _events;

    public bool isAnalyticsInitialized { get; private set; }

    public void InitializeAnalytics() => isAnalyticsInitialized = true;

    public bool IsRewardedVideoAvailable() => false;

    public void ShowRewardedVideo(Action<bool> on_finished) => on_finished(false);

    public void HideBanner() { }

    public void ShowSquare(Vector2 screen_position) { }

    public void HideSquare() { }

    public void LevelStarted(string level) => _Keep("level_started " + level);

    public void LevelPassed(string level, int score) => _Keep("level_passed " + level + " " + score);

    public void LevelFailed(string level, int score) => _Keep("level_failed " + level + " " + score);

    public void SendEvent(string event_name) => _Keep("event " + event_name);

    void _Keep(string entry)
    {
        if (_events.Count == EVENT_HISTORY) _events.RemoveAt(0);
        _events.Add(entry);
    }
}
