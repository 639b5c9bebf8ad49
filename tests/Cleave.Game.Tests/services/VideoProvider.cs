/*
 * Simulates a publisher service for the rewarded-video tests: a show is counted and answered
 * synchronously from fields the test sets beforehand, while the analytics, banner and event calls
 * do nothing.
 */
using System.Numerics;
using Vetra;

namespace Cleave.Game.Tests.services;

/// <summary>Videos always available; each answers with <see cref="earned"/>, as many times as <see cref="answers"/>.</summary>
internal sealed class VideoProvider : IPublisherProvider
{
    public bool earned = true;
    public int answers = 1;
    public int shown;
    public void InitializeAnalytics() { }
    public bool IsRewardedVideoAvailable() => true;
    public void ShowRewardedVideo(Action<bool> on_finished)
    {
        shown++;
        // With answers at 2 the callback gets the same value twice; at 0 it is not called.
        for (int i = 0; i < answers; i++) on_finished(earned);
    }
    public void HideBanner() { }
    public void ShowSquare(Vector2 screen_position) { }
    public void HideSquare() { }
    public void LevelStarted(string level) { }
    public void LevelPassed(string level, int score) { }
    public void LevelFailed(string level, int score) { }
    public void SendEvent(string event_name) { }
}
