using Vetra;

/// <summary>
/// The review prompt ("Canvas_AppReview"): a plain menu, initialised at start-up; no flow of the
/// game opens it yet. Both of its buttons close it.
/// </summary>
public sealed class Menu_AppReview : MenuBase
{
    /// <summary>The buttons' handler: closes the prompt (in the frame queue), input blocked meanwhile.</summary>
    public void OnClickClose() => Co.Run(_BlockInputWhile(Close()));
}
