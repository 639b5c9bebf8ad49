using Vetra;

/// <summary>
/// The game's level events: started and passed are reported once per level number (the record
/// of what was sent lives in the progress record and survives restarts), failed every time.
/// Levels are 1-based (the record's <c>stage</c> + 1).
/// </summary>
public sealed class AnalyticsData : SingletonComponent<AnalyticsData>
{
    public enum eAnalytics
    {
        None = -1,
        StageIn = 0,
        StageOut = 1,
        StageFailed = 2,
        Max = 3,
    }

    public void StageInAnalyticsEvent(int level) => _StageAnalyticsEvent(eAnalytics.StageIn, level);

    public void StageOutAnalyticsEvent(int level) => _StageAnalyticsEvent(eAnalytics.StageOut, level);

    public void StageFailedAnalyticsEvent(int level) => AnalyticsEvent(eAnalytics.StageFailed, level);

    public void AnalyticsEvent(eAnalytics type, int level) => GameAnalyticsApp.instance.AnalyticsEvent(type, level);

    void _StageAnalyticsEvent(eAnalytics type, int level)
    {
        int list = type == eAnalytics.StageIn ? SystemSaveData.ANALYTICS_STAGE_IN : SystemSaveData.ANALYTICS_STAGE_OUT;
        SystemSaveData data = SaveDataHolder.instance.system_data;
        if (data.CheckSendStageAnalytics(list, level)) return;
        AnalyticsEvent(type, level);
        data.SetSendStageAnalytics(list, level);
        SaveDataHolder.instance.SystemSave();
    }
}
