// stage/tutorial/: the hints a first-time player gets: the rules (this file: when a hint shows,
// the freeze, the time-out, the saved progress) and the overlay that shows them (Item_Tutorial,
// TutorialCore, TutorialSprites).

using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Vetra;
using eTutorialKind = Item_Tutorial.eTutorialKind;

/// <summary>
/// The rules of the tutorial hints, one per world. The first time an object of a taught kind
/// (a plain bullet, a bomb, the second bomb, the boss's sword, a shielded bullet) reaches the
/// player, it announces its hint (<see cref="WaitTutorial"/>: swipes are ignored meanwhile), then
/// pops it up at its position (<see cref="PopUp"/>): the stage freezes (the global slow factor
/// 0), swipes are ignored for a second more, then the hint's hand shows what to do, and the hint
/// completes (<see cref="Success"/>) when the player does it or five seconds later. A completed
/// kind is saved in the progress record and never shown again.
/// <para>
/// The hints are given only once the overlay that shows them has set this up
/// (<see cref="SetUp"/>, by <see cref="Item_Tutorial"/>): a stage played without it teaches
/// nothing. One hint is on screen at a time; another object announcing its hint meanwhile (of the
/// same kind or not) adds none, and only the first completion of a kind counts.
/// </para>
/// </summary>
public sealed class TutorialHints : SingletonComponent<TutorialHints>
{
    public const int KIND_NUM = (int)eTutorialKind.Max;
    /// <summary>Seconds a teaching object announces its hint before it pops up (the stage still slowed).</summary>
    public const float ANNOUNCE_DURATION = 0.5f;
    /// <summary>Seconds a hint shows, the stage frozen and swipes ignored, before its hand shows what to do.</summary>
    public const float SHOW_DURATION = 1f;
    /// <summary>Seconds the hand shows what to do before the hint completes by itself.</summary>
    public const float TIME_OUT = 5f;
    /// <summary>Seconds an announcement keeps swipes away beyond its own wait, so that none slips in before its pop-up.</summary>
    const float ANNOUNCE_MARGIN = 0.1f;

    bool _is_set_up;
    int _current_tutorial_index;
    float _wait_until = float.NegativeInfinity;
    bool _is_showing_wait;
    eTutorialKind _shown_kind = eTutorialKind.None;
    IEnumerator? _pop_up_co;

    /// <summary>A hint popped up: its kind, the world point of the object it teaches and that object (null when not given).</summary>
    public event Action<eTutorialKind, Vector3, SceneObject?>? HintShown;

    /// <summary>The hint's hand began to show what to do (swipes count again).</summary>
    public event Action<eTutorialKind>? HintAnimated;

    /// <summary>The hint went (completed, or the stage left).</summary>
    public event Action<eTutorialKind>? HintHidden;

    /// <summary>A hint is about to appear or has just appeared: swipes and the fever button are ignored.</summary>
    public bool IsWaitTutorial => Time.Elapsed < _wait_until || _is_showing_wait;

    /// <summary>A hint is on screen: a slashed failure part costs nothing, the fever button is dimmed, the boss holds its attack.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The hints completed (the saved count, as it was at set-up, plus those since).</summary>
    public int currentTutorialIndex => _current_tutorial_index;

    /// <summary>Every kind has been taught.</summary>
    public bool IsCompleted => _current_tutorial_index > KIND_NUM - 1;

    /// <summary>The kind whose hint is on screen, or none.</summary>
    public eTutorialKind shownKind => _shown_kind;

    /// <summary>Whether the hints are given (the overlay has set them up).</summary>
    public bool isSetUp => _is_set_up;

    static SystemSaveData? Save => SaveDataHolder.IsAvailable() ? SaveDataHolder.instance.system_data : null;

    /// <summary>
    /// Readies the hints from the progress record: the completed count copied, the flags cleared,
    /// and a record that knows fewer than five kinds (an older one) padded with untaught kinds.
    /// </summary>
    public void SetUp()
    {
        _is_set_up = true;
        _current_tutorial_index = Save?.currentTutorialIndex ?? 0;
        _StopHint();
        _wait_until = float.NegativeInfinity;
        _Taught();
    }

    /// <summary>Leaves a hint that is on screen when the stage ends: hidden, the flags cleared, the freeze lifted; nothing is saved.</summary>
    public void TearDown()
    {
        if (_shown_kind != eTutorialKind.None) StageObjectBase.WholeSlowScale = 1f;
        _StopHint();
        _wait_until = float.NegativeInfinity;
    }

    /// <summary>Whether <paramref name="kind"/> is still to be taught (not none, not taught, and the hints given at all).</summary>
    public bool IsValid(eTutorialKind kind)
    {
        if (!_is_set_up || kind <= eTutorialKind.None || kind >= eTutorialKind.Max) return false;
        List<bool>? taught = _Taught();
        return taught is not null && !taught[(int)kind];
    }

    /// <summary>
    /// Routine: the announcement of a hint of <paramref name="kind"/>: swipes are ignored from now
    /// on, and the routine waits <paramref name="duration"/> seconds; then the object pops its hint
    /// up. Nothing for a kind already taught.
    /// </summary>
    public IEnumerator WaitTutorial(float duration, eTutorialKind kind)
    {
        if (!IsValid(kind)) yield break;
        _wait_until = MathF.Max(_wait_until, Time.Elapsed + duration + ANNOUNCE_MARGIN);
        yield return Wait.Seconds(duration);
    }

    /// <summary>
    /// Shows the hint of <paramref name="kind"/> at the world point <paramref name="pos"/>: the
    /// stage freezes; after a second the hand shows what to do and swipes count again; five
    /// seconds later the hint completes by itself. Nothing for a kind already taught or while a
    /// hint is on screen. <paramref name="taught"/>, the object itself, lets the hand's swipe be
    /// turned the way that object must be cut (a bomb's fuse, a bullet's arrow).
    /// </summary>
    public void PopUp(Vector3 pos, eTutorialKind kind, SceneObject? taught = null)
    {
        if (!IsValid(kind) || _shown_kind != eTutorialKind.None) return;
        _shown_kind = kind;
        _pop_up_co = Co.Run(_PopUp(pos, kind, taught));
    }

    IEnumerator _PopUp(Vector3 pos, eTutorialKind kind, SceneObject? taught)
    {
        _is_showing_wait = true;
        HintShown?.Invoke(kind, pos, taught);
        StageObjectBase.WholeSlowScale = 0f;
        IsPlaying = true;
        yield return Wait.Seconds(SHOW_DURATION);
        if (_shown_kind != kind) yield break;
        HintAnimated?.Invoke(kind);
        _is_showing_wait = false;
        yield return Wait.Seconds(TIME_OUT);
        _pop_up_co = null;
        if (_shown_kind == kind) Success(kind, kind != eTutorialKind.BossSword, 1f);
    }

    /// <summary>
    /// Completes the hint of <paramref name="kind"/>: it is saved as taught (once: a kind already
    /// taught does nothing), and when its hint is the one on screen (or none is) the hint goes and,
    /// with <paramref name="is_release_slow"/>, the stage runs again at the global slow factor
    /// <paramref name="release_slow_scale"/>. The boss's sword leaves the factor to the boss fight.
    /// </summary>
    public void Success(eTutorialKind kind, bool is_release_slow, float release_slow_scale)
    {
        if (!IsValid(kind)) return;
        List<bool> taught = _Taught()!;
        taught[(int)kind] = true;
        _current_tutorial_index += 1;
        if (Save is { } save)
        {
            save.currentTutorialIndex = _current_tutorial_index;
            SaveDataHolder.instance.SystemSave();
        }
        if (_shown_kind != eTutorialKind.None && _shown_kind != kind) return;
        if (is_release_slow) StageObjectBase.WholeSlowScale = release_slow_scale;
        _StopHint();
    }

    // The hint on screen goes: its routine ended, the overlay told, the flags down.
    void _StopHint()
    {
        Co.End(ref _pop_up_co);
        _pop_up_co = null;
        eTutorialKind shown = _shown_kind;
        _shown_kind = eTutorialKind.None;
        _is_showing_wait = false;
        IsPlaying = false;
        if (shown != eTutorialKind.None) HintHidden?.Invoke(shown);
    }

    // The record's taught list, padded to one entry per kind; null without a record.
    static List<bool>? _Taught()
    {
        if (Save is not { } save) return null;
        save.tutorialSuccessfulList ??= new List<bool>();
        while (save.tutorialSuccessfulList.Count < KIND_NUM) save.tutorialSuccessfulList.Add(false);
        return save.tutorialSuccessfulList;
    }
}
