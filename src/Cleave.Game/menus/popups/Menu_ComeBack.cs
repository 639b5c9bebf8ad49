using Vetra;

/// <summary>
/// The welcome-back prompt ("Canvas_ComeBack"): a plain menu, initialised at start-up; no flow of
/// the game opens it yet. Its button closes it.
/// </summary>
public sealed class Menu_ComeBack : MenuBase
{
    /// <summary>The button's handler: closes the prompt (in the frame queue), input blocked meanwhile.</summary>
    public void OnClickClose() => Co.Run(_BlockInputWhile(Close()));
}
