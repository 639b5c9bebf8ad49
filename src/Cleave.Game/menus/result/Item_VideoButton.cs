using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// Keeps a rewarded-video button honest: while no video can be played (no network, or the
/// provider has none ready, which on the desktop is always), the button is grey, takes no taps
/// and says "No video available" in place of its content; when a video becomes ready it looks
/// and works as authored again. The flow behind the button keeps its own no-video path. Looked
/// at when the button is shown and then once a second. A button whose reward cannot always act
/// (a skin to win only while one is locked) says so with <see cref="SetCanAct"/>: it then takes
/// taps only when both hold.
/// </summary>
public sealed class Item_VideoButton : Behaviour
{
    public const float CHECK_INTERVAL = 1f;  // real seconds between two looks at the provider
    public const int NO_VIDEO_MESSAGE_ID = 421; // "No video available"
    static readonly Color GREY = new(0.38f, 0.4f, 0.48f, 1f);

    [SerializeField] SceneObject? _no_video = null;
    readonly List<SceneObject> _hidden = new();
    Button? _button;
    Image? _image;
    Color _authored_color;
    float _next_check;
    bool _available = true;
    bool _can_act = true;

    /// <summary>Whether a video could be played when last looked at.</summary>
    public bool isAvailable => _available;

    /// <summary>Whether the button takes taps: a video and its owner's condition.</summary>
    public bool isPressable => _available && _can_act;

    /// <summary>The owner's condition for the reward to act; the button takes taps only with it and a video.</summary>
    public void SetCanAct(bool can_act)
    {
        _can_act = can_act;
        if (_button is not null) _button.Interactable = isPressable;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        // Its grey is its own colour: the button's usual dimming would make it see-through.
        if (_button is not null) _button.DisabledColor = Color.White;
        _image = GetComponent<Image>();
        _authored_color = _image?.Color ?? Color.White;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.UnscaledElapsed >= _next_check) Refresh();
    }

    /// <summary>Looks at the provider now and shows the button as it stands.</summary>
    public void Refresh()
    {
        _next_check = Time.UnscaledElapsed + CHECK_INTERVAL;
        bool available = Menu_Ads.IsRewardedVideoReady();
        if (_button is not null) _button.Interactable = available && _can_act;
        if (available == _available && (_no_video?.ActiveSelf ?? false) == !available) return;
        _available = available;
        if (_image is not null) _image.Color = available ? _authored_color : GREY;
        if (available)
        {
            foreach (SceneObject child in _hidden)
                if (child.IsAlive) child.SetActive(true);
            _hidden.Clear();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                SceneObject child = Transform.GetChild(i).SceneObject;
                if (child == _no_video || !child.ActiveSelf || child.Name == KeyboardNavigator.RING_NAME) continue;
                child.SetActive(false);
                _hidden.Add(child);
            }
        }
        _no_video?.SetActive(!available);
    }
}
