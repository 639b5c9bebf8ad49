using System.Collections;
using Cleave.Engine;
using Vetra;

// The fever gauge: it fills with quick cuts, is kept in the progress record between stages, and
// when full lets the button start the special skill while a wave is playing.
public sealed partial class Menu_InGame
{
    public const float GAUGE_ANIM_DURATION = 0.5f; // seconds of the gauge's fill animation
    public const float DISABLED_BUTTON_ALPHA = 0.3f;
    public const string GROUP_BUTTON_SCALE = "button_scale";
    const int ICON_NOT_FULL = 0;
    const int ICON_FULL = 1;

    /// <summary>
    /// The gauge gained by a cut made <paramref name="duration"/> seconds after the current slow
    /// motion began: the rate of the first row whose duration exceeds it, else of the last row;
    /// 0 without rows.
    /// </summary>
    public static float FeverGain(float duration, IReadOnlyList<GameSettings.FeverInfo>? rows)
    {
        float gain = 0f;
        if (rows is null) return gain;
        for (int i = 0; i < rows.Count; i++)
        {
            gain = rows[i].addAmountRate / 100f;
            if (duration < rows[i].duration) break;
        }
        return gain;
    }

    /// <summary>A counted cut: the gauge grows by its gain (at most to full), is saved, and animates to the new value.</summary>
    public void AddFeverGauge(float duration)
    {
        if (!_is_enable_fever_button) return;
        SystemSaveData save = Save;
        save.feverGaugeAmount = MathF.Min(save.feverGaugeAmount + FeverGain(duration, GameConstant.settings.FeverInfos), 1f);
        SaveDataHolder.instance.SystemSave();
        Co.End(ref _lerp_fever_gauge_co);
        _lerp_fever_gauge_co = Co.Run(_LerpFeverGauge(save.feverGaugeAmount));
    }

    /// <summary>The fever button: empties the gauge and starts the special skill; nothing while the button is not usable.</summary>
    public void OnFeverModeEvent(bool is_debug)
    {
        if (!_is_enable_fever_button) return;
        Save.feverGaugeAmount = 0f;
        SaveDataHolder.instance.SystemSave();
        TweenUtility.Reset(_tweens, GROUP_BUTTON_SCALE);
        TweenUtility.Pause(_tweens, GROUP_BUTTON_SCALE);
        _SetFeverButtonUsable(false);
        Co.End(ref _lerp_fever_gauge_co);
        _lerp_fever_gauge_co = Co.Run(_LerpFeverGauge(0f));
        _play.stage?.PlayFeverMode();
    }

    /// <summary>The button's handler in the layout.</summary>
    public void OnClickFever() => OnFeverModeEvent(false);

    /// <summary>Shows or hides the fever button; hidden, it cannot be used and the gauge does not fill.</summary>
    public void SetUpFeverButton(bool is_active)
    {
        _is_enable_fever_button = is_active;
        _fever_button.SetActive(is_active);
    }

    void _SetUpFeverWidgets()
    {
        float amount = Save.feverGaugeAmount;
        if (_fever_slider is not null) _fever_slider.Value = amount;
        _SetFeverButtonUsable(amount >= 1f);
        if (_fever_skin_image is not null
            && ResourcePack.instance?.GetAtlas(ObjectNames.UI_ATLAS)?.GetSprite(ObjectNames.SPECIAL_ICON_PREFIX + Player.SkinResourceId(eSkinType.SpecialSkill)) is { } icon)
            _fever_skin_image.Sprite = icon;
        _is_enable_fever_button = true;
        _fever_button.SetActive(true);
    }

    void _SetFeverButtonUsable(bool is_usable)
    {
        if (_fever_button is not null) _fever_button.Interactable = is_usable;
        if (_fever_icon_image is not null && _fever_icon_sprites.Length > ICON_FULL)
            _fever_icon_image.Sprite = _fever_icon_sprites[is_usable ? ICON_FULL : ICON_NOT_FULL];
    }

    /// <summary>Routine: the gauge moves from its value to <paramref name="end"/> over half a second along the animation curve; the button is usable exactly when the end is full.</summary>
    IEnumerator _LerpFeverGauge(float end)
    {
        if (_fever_slider is null) yield break;
        float begin = _fever_slider.Value;
        float t = 0f;
        while (t < GAUGE_ANIM_DURATION)
        {
            float c = _fever_gauge_anim_curve.Evaluate(Math.Clamp(t / GAUGE_ANIM_DURATION, 0f, 1f));
            _fever_slider.Value = begin + (end - begin) * c;
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        _fever_slider.Value = end;
        _SetFeverButtonUsable(end >= 1f);
        _lerp_fever_gauge_co = null;
    }

    /// <summary>
    /// While the gauge is full and the button usable: enabled and pulsing while a wave plays (as
    /// the stage announces) and no hint is about to show or on screen; dimmed otherwise.
    /// </summary>
    void _UpdateFeverButton()
    {
        if (_fever_slider is null || _fever_slider.Value < 1f || _fever_button is null || !_fever_button.Interactable) return;
        Tween[] tweens = _tweens;
        if (_stage is null || !_is_wave_playing || Item_Tutorial.IsWaitTutorial)
        {
            _is_enable_fever_button = false;
            if (_fever_canvas_group is not null) _fever_canvas_group.Alpha = DISABLED_BUTTON_ALPHA;
        }
        else
        {
            // A hint on screen waits for the player to do what it shows, not for the special skill.
            _is_enable_fever_button = !Item_Tutorial.IsPlaying;
            if (_fever_canvas_group is not null) _fever_canvas_group.Alpha = _is_enable_fever_button ? 1f : DISABLED_BUTTON_ALPHA;
        }
        if (_is_enable_fever_button)
        {
            if (!TweenUtility.IsPlaying(tweens, GROUP_BUTTON_SCALE)) TweenUtility.PlayForward(tweens, GROUP_BUTTON_SCALE);
        }
        else if (TweenUtility.IsPlaying(tweens, GROUP_BUTTON_SCALE))
        {
            TweenUtility.Reset(tweens, GROUP_BUTTON_SCALE);
            TweenUtility.Pause(tweens, GROUP_BUTTON_SCALE);
        }
    }

    /// <summary>The gauge's shown value (0 to 1).</summary>
    public float feverGaugeValue => _fever_slider?.Value ?? 0f;

    /// <summary>The level number shown, as text.</summary>
    public string levelNumberText => _level_number?.Value ?? "";
}
