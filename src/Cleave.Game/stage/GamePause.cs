using System.Collections;
using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// Pausing a stage. Escape or P while a stage is played, or the window losing the focus, freezes
/// the stage: the engine's clock stands still (so slow motion, the stage's routines, physics,
/// particles and the wave's timing all stop, and the pause never counts as play time for a wave's
/// coins), the sound effects hold, the pointer slashes nothing and the display of play is hidden
/// under the pause screen ("Canvas_Pause"). From there: resume (Escape or P again), restart the
/// stage, the settings, or back to the title; restart and back-to-title leave the stage as though
/// it had not been played (nothing paid, the stage index kept) and the clock runs again once the
/// stage is torn down. The music plays on.
/// </summary>
public sealed class GamePause : SingletonComponent<GamePause>
{
    enum eState { Running, Paused, Leaving }

    eState _state;
    int _unfrozen_frame = -1;
    bool _pending;   // asked for while the stage could not pause yet (its start, a special skill's sweep)
    float _time_scale_before = 1f;
    readonly List<Canvas> _hidden = new();
    IEnumerator? _menu_co;

    /// <summary>
    /// Whether the stage is frozen: paused, left from the pause screen and not yet torn down, or in
    /// the rest of the frame in which it was let go (that frame began with the clock stopped).
    /// </summary>
    public bool isPaused => _state != eState.Running || Time.FrameCount == _unfrozen_frame;

    /// <summary>Whether a stage of the current world is frozen now.</summary>
    public static bool IsPausedNow() => IsAvailable() && instance.isPaused;

    static StagePlay? Play => ResourcePack.instance?.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU)?.play;

    static Menu_Pause? PauseMenu => ResourcePack.instance?.Rent<Menu_Pause>(ObjectNames.PAUSE_MENU);

    protected override void OnAwake() => KeyboardNavigator.instance.escapeUnhandled += _OnEscape;

    /// <summary>
    /// Whether a pause may start now: a stage in its play, not in a special skill's sweep (which
    /// runs on its own clock), no fade covering it, no other screen over it.
    /// </summary>
    public bool CanPause()
    {
        if (_state != eState.Running || Play is not { isPausable: true } || PauseMenu is null) return false;
        if (StageObjectBase.SlowMode == eSlowMode.Fever) return false;
        if (FadeManager.IsAvailable() && FadeManager.instance.IsFade()) return false;
        return ResourcePack.instance?.Rent<MenuBase>(ObjectNames.RESULT_MENU) is not { isOpen: true };
    }

    protected override void Update()
    {
        if (_state == eState.Leaving && Play?.stage is null) _Unfreeze(resume_sounds: false);
        if (_pending)
        {
            if (CanPause()) Pause();
            else if (Play is not ({ isStarting: true } or { isPausable: true })) _pending = false;
        }
        if (!Input.GetKeyDown(Key.P)) return;
        if (_state == eState.Running) Request();
        else if (_state == eState.Paused && PauseMenu is { } menu && menu.isOpenWithoutClosing && !menu.IsBlockInput()) Resume();
    }

    // Escape with no screen's back button in reach: a stage pauses (the pause screen's own back button resumes).
    void _OnEscape()
    {
        if (_state == eState.Running) Request();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && _state == eState.Running) Request();
    }

    /// <summary>Pauses now, or as soon as the stage being started (or in a sweep) can pause.</summary>
    public void Request()
    {
        if (Pause()) return;
        if (Play is { isStarting: true } or { isPausable: true }) _pending = true;
    }

    /// <summary>Freezes the stage and shows the pause screen; false when no stage may pause now.</summary>
    public bool Pause()
    {
        if (!CanPause()) return false;
        _pending = false;
        _state = eState.Paused;
        _time_scale_before = Time.TimeScale;
        Time.TimeScale = 0f;
        if (SoundManager.IsAvailable()) SoundManager.instance.GetPlayer(SoundManager.eAudioClipType.SE).Pause(true);
        _HidePlayDisplay();
        Co.End(ref _menu_co);
        _menu_co = Co.Run(PauseMenu!.Open());
        return true;
    }

    /// <summary>Closes the pause screen and lets the stage go on where it stood.</summary>
    public void Resume()
    {
        if (_state != eState.Paused) return;
        Co.End(ref _menu_co);
        _menu_co = Co.Run(_CloseMenuThen(() => _Unfreeze(resume_sounds: true)));
    }

    /// <summary>The stage from its start again, as though this run had not been played.</summary>
    public void Restart() => _Leave(in_game => Co.Run(in_game.RestartStage()));

    /// <summary>Back to the title, as though this stage had not been played.</summary>
    public void BackToTitle() => _Leave(in_game => in_game.LeaveToTitle());

    // The pause screen closes, the held effects are dropped, and the in-game display leaves the
    // stage; the clock stays stopped until the stage is torn down (see Update).
    void _Leave(Action<Menu_InGame> leave)
    {
        if (_state != eState.Paused) return;
        _state = eState.Leaving;
        Co.End(ref _menu_co);
        _menu_co = Co.Run(_CloseMenuThen(() =>
        {
            _StopSounds();
            if (ResourcePack.instance?.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU) is { } in_game) leave(in_game);
        }));
    }

    IEnumerator _CloseMenuThen(Action then)
    {
        if (PauseMenu is { } menu) yield return menu.Close();
        then();
    }

    void _Unfreeze(bool resume_sounds)
    {
        _state = eState.Running;
        _unfrozen_frame = Time.FrameCount;
        Time.TimeScale = _time_scale_before;
        if (resume_sounds && SoundManager.IsAvailable()) SoundManager.instance.GetPlayer(SoundManager.eAudioClipType.SE).Pause(false);
        foreach (Canvas c in _hidden)
            if (c.IsAlive) c.Enabled = true;
        _hidden.Clear();
    }

    // Effects held by the pause of a stage that is left do not sound again.
    static void _StopSounds()
    {
        if (SoundManager.IsAvailable()) SoundManager.instance.Stop(SoundManager.eAudioClipType.SE);
    }

    // The display of play (the in-game layer with its overlays, the key bar, the special skill's
    // layer) is hidden under the pause screen: nothing in it moves while the stage stands still.
    void _HidePlayDisplay()
    {
        _hidden.Clear();
        ResourcePack? pack = ResourcePack.instance;
        foreach (string name in new[] { ObjectNames.IN_GAME_MENU, ObjectNames.CHEST_KEY_MENU, ObjectNames.FEVER_SLASH_MENU })
        {
            if (pack?.Rent<Component>(name)?.GetComponent<Canvas>() is not { Enabled: true } canvas) continue;
            canvas.Enabled = false;
            _hidden.Add(canvas);
        }
    }
}
