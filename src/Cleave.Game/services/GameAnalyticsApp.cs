using System.Globalization;

/// <summary>Level progression events to the publisher's analytics service.</summary>
public sealed class GameAnalyticsApp : SingletonComponent<GameAnalyticsApp>
{
    /// <summary>Sends the event of a kind for a 1-based level; kinds other than started, passed and failed are ignored.</summary>
    public void AnalyticsEvent(AnalyticsData.eAnalytics type, int level)
    {
        string level_text = level.ToString(CultureInfo.InvariantCulture);
        switch (type)
        {
            case AnalyticsData.eAnalytics.StageIn: SendStartNewProgressionEvent(level_text); break;
            case AnalyticsData.eAnalytics.StageOut: SendFinishNewProgressionEvent(level_text); break;
            case AnalyticsData.eAnalytics.StageFailed: SendFailedEvent(level_text); break;
        }
    }

    public void SendStartNewProgressionEvent(string level) => PembrySDK.Analytics.LevelStarted(level);

    public void SendFinishNewProgressionEvent(string level) => SendFinishNewProgressionEvent(level, 0);

    public void SendFinishNewProgressionEvent(string level, int score) => PembrySDK.Analytics.LevelPassed(level, score);

    public void SendFailedEvent(string level) => PembrySDK.Analytics.LevelFailed(level, 0);
}
