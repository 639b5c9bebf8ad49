using System.Collections;
using Cleave.Engine;
using Vetra;

/// <summary>
/// The question Escape asks on the title ("Canvas_Quit"): quit, which ends the game (the
/// progress record and the settings are written as the application ends), or cancel, which
/// closes the question (Escape and Enter answer cancel).
/// </summary>
public sealed class Menu_Quit : MenuBase
{
    IEnumerator? _answer_co;

    /// <summary>Whether the player chose to quit.</summary>
    public bool isQuitChosen { get; private set; }

    public override IEnumerator Open()
    {
        if (isOpen) yield break;
        isQuitChosen = false;
        SetBlockInput(true);
        yield return base.Open();
        SetBlockInput(false);
    }

    public void OnClickQuit()
    {
        if (Co.IsRun(_answer_co)) return;
        isQuitChosen = true;
        SetBlockInput(true);
        Application.Quit();
    }

    public void OnClickCancel()
    {
        if (Co.IsRun(_answer_co)) return;
        _answer_co = Co.Run(_Cancel());
    }

    IEnumerator _Cancel()
    {
        SetBlockInput(true);
        yield return Close();
        SetBlockInput(false);
    }
}
