using Cleave.Engine;
using Cleave.Engine.UI;
using Vetra;

/// <summary>
/// A rewarded-video button that says plainly when no video can play. While the publisher has no
/// video or the machine no network (<see cref="Menu_Ads.IsRewardedVideoReady"/>; always so with
/// the desktop provider), the button cannot be pressed and shows its "no video" caption (catalogue
/// message <see cref="NO_VIDEO_MESSAGE_ID"/>) in place of its usual face; otherwise it is pressable
/// whenever its owner says the reward could act. The publisher is asked again every second while
/// the button is shown, so a video that becomes ready wakes the button up.
/// </summary>
public sealed class Item_VideoButton : Behaviour
{
    public const int NO_VIDEO_MESSAGE_ID = 920; // "No video available"
    const float POLL_INTERVAL = 1f;             // seconds of real time between two questions

    [SerializeField] Button? _button = null;
    /// <summary>The usual face: play mark, label.</summary>
    [SerializeField] SceneObject? _video_root = null;
    /// <summary>The caption shown instead while no video can play.</summary>
    [SerializeField] SceneObject? _no_video_root = null;

    bool _can_act = true;
    bool _is_ready;
    float _poll_timer;

    public Button? button => _button;

    /// <summary>Whether a video could play when last asked.</summary>
    public bool isVideoReady => _is_ready;

    /// <summary>Whether the button can be pressed now: its owner's condition and a video.</summary>
    public bool isPressable => _can_act && _is_ready;

    /// <summary>Raised when a video becomes ready or stops being ready, after the button was updated.</summary>
    public event Action? onReadyChanged;

    protected override void Awake() => _button ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        _poll_timer = 0f;
        Refresh();
    }

    /// <summary>The owner's condition for the reward (a locked skin to win, say); the button is pressable only with it and a video.</summary>
    public void SetCanAct(bool can_act)
    {
        _can_act = can_act;
        Refresh();
    }

    /// <summary>Asks the publisher again and updates the button and its caption.</summary>
    public void Refresh()
    {
        bool was_ready = _is_ready;
        _is_ready = Menu_Ads.IsRewardedVideoReady();
        if (_button is not null) _button.Interactable = isPressable;
        _video_root?.SetActive(_is_ready);
        _no_video_root?.SetActive(!_is_ready);
        if (was_ready != _is_ready) onReadyChanged?.Invoke();
    }

    protected override void Update()
    {
        _poll_timer += Time.UnscaledDeltaTime;
        if (_poll_timer < POLL_INTERVAL) return;
        _poll_timer = 0f;
        Refresh();
    }
}
