using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The pause screen of a stage ("Canvas_Pause"), shown by <see cref="GamePause"/>: resume
/// (Escape, P and Enter too), restart the stage, the settings screen over it, back to the title.
/// The last two leave the stage as though it had not been played, which the screen says.
/// </summary>
public sealed class Menu_Pause : MenuBase
{
    IEnumerator? _settings_co;

    public override IEnumerator Open()
    {
        if (isOpen) yield break;
        SetBlockInput(true);
        yield return base.Open();
        SetBlockInput(false);
    }

    public override IEnumerator Close()
    {
        SetBlockInput(true);
        yield return base.Close();
        SetBlockInput(false);
    }

    public void OnClickResume()
    {
        if (!IsBlockInput()) GamePause.instance.Resume();
    }

    public void OnClickRestart()
    {
        if (!IsBlockInput()) GamePause.instance.Restart();
    }

    public void OnClickTitle()
    {
        if (!IsBlockInput()) GamePause.instance.BackToTitle();
    }

    /// <summary>The settings screen over the pause screen, which takes no input until it closes.</summary>
    public void OnClickSettings()
    {
        if (IsBlockInput() || Co.IsRun(_settings_co)) return;
        _settings_co = Co.Run(_Settings());
    }

    IEnumerator _Settings()
    {
        if (ResourcePack.instance?.Rent<MenuBase>(ObjectNames.SETTINGS_MENU) is not { } settings) yield break;
        SetBlockInput(true);
        yield return settings.Open();
        yield return settings.WaitClose();
        SetBlockInput(false);
    }
}
