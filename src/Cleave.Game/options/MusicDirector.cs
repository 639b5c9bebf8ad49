using Vetra;

/// <summary>
/// Chooses the music for what is on screen and fades from one piece to the next: the title's
/// piece on the title and in the chest room, the stage's piece from the start of a stage (the
/// boss's on a boss stage), none on the result screen, where the fanfare sounds. It watches the
/// screens open and a stage start, and reacts to whichever happened last. The volume and the
/// music switch are the settings' (<see cref="SettingsHolder"/>): switched off, the music goes on
/// at volume 0, so that switching it on again plays at once.
/// </summary>
public sealed class MusicDirector : SingletonComponent<MusicDirector>
{
    public const int NO_MUSIC = -1;
    public const int TITLE_MUSIC = 1;
    public const int STAGE_MUSIC = 2;
    public const int BOSS_MUSIC = 3;
    public const float FADE_TIME = 1.2f; // seconds of a fade between pieces

    int _wanted = NO_MUSIC;
    bool _title_open, _stage_playing, _result_open, _chest_open;

    /// <summary>The piece asked for last (<see cref="NO_MUSIC"/> for silence).</summary>
    public int wanted => _wanted;

    protected override void Update()
    {
        ResourcePack? pack = ResourcePack.instance;
        if (pack is null || !SoundManager.IsAvailable()) return;
        bool title = pack.Rent<MenuBase>(ObjectNames.TITLE_MENU) is { isOpen: true };
        Menu_InGame? in_game = pack.Rent<Menu_InGame>(ObjectNames.IN_GAME_MENU);
        bool playing = in_game is { IsPlaying: true };
        bool result = pack.Rent<MenuBase>(ObjectNames.RESULT_MENU) is { isOpen: true };
        bool chest = pack.Rent<MenuBase>(ObjectNames.CHEST_MENU) is { isOpen: true };

        int wanted = _wanted;
        if (title && !_title_open) wanted = TITLE_MUSIC;
        if (chest && !_chest_open) wanted = TITLE_MUSIC;
        if (playing && !_stage_playing)
            wanted = SaveDataHolder.instance.system_data.GetCurrentStageType() == eStageType.Boss ? BOSS_MUSIC : STAGE_MUSIC;
        if (result && !_result_open) wanted = NO_MUSIC;
        (_title_open, _stage_playing, _result_open, _chest_open) = (title, playing, result, chest);
        if (wanted != _wanted) Play(wanted);
    }

    /// <summary>Fades to music <paramref name="id"/> (<see cref="NO_MUSIC"/>: fades out).</summary>
    public void Play(int id)
    {
        _wanted = id;
        SoundManager sound = SoundManager.instance;
        if (id == NO_MUSIC)
        {
            sound.GetPlayer(SoundManager.eAudioClipType.BGM).fadeTime = FADE_TIME;
            sound.GetPlayer(SoundManager.eAudioClipType.BGM).StopAll(true);
        }
        else sound.PlayBGM(id, FADE_TIME);
    }
}
