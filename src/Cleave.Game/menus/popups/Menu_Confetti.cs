// menus/popups/: the celebration and the plain prompts.

using System.Collections;
using Vetra;

/// <summary>
/// The full-screen celebration ("Canvas_Confetti"): it opens, stays <see cref="SHOW_TIME"/>
/// seconds and closes by itself. Callers never wait for it; a second show restarts it.
/// </summary>
public sealed class Menu_Confetti : MenuBase
{
    public const float SHOW_TIME = 4f; // seconds

    IEnumerator? _open;
    bool _is_initialized;

    /// <summary>Whether <see cref="Initialize"/> has run (the in-game display waits for it).</summary>
    public bool isInitialized => _is_initialized;

    /// <summary>Whether a show is running (from its opening to the end of its closing).</summary>
    public bool isShowing => Co.IsRun(_open);

    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        _is_initialized = true;
    }

    /// <summary>
    /// Routine that returns at once after starting the show (a show asked for before the start-up
    /// initialised the overlay initialises it first); a show in progress is ended and
    /// closed first.
    /// </summary>
    public override IEnumerator Open()
    {
        if (_open is not null)
        {
            Co.End(ref _open);
            yield return Close();
            // A close that was already under way when the show was ended keeps running; wait for it.
            while (isOpen) yield return null;
        }
        _open = Co.Run(_Open());
    }

    new IEnumerator _Open()
    {
        if (!_is_initialized) yield return Initialize();
        yield return base.Open();
        yield return Wait.SecondsUnscaledTime(SHOW_TIME);
        yield return Close();
        _open = null;
    }
}
