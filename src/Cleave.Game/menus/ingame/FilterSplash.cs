using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

/// <summary>One colour splash over the screen: it appears in a colour and fades out by its colour tween.</summary>
public sealed class FilterSplash : Behaviour
{
    [SerializeField] Image? _image = null;
    [SerializeField] Tween_Color? _tween_color = null;

    public Image? image { get => _image; set => _image = value; }
    public Tween_Color? tweenColor { get => _tween_color; set => _tween_color = value; }

    /// <summary>Whether the splash is playing (its colour tween runs).</summary>
    public bool IsActive => _tween_color is not null && _tween_color.Enabled;

    protected override void Awake()
    {
        _image ??= GetComponent<Image>();
        _tween_color ??= GetComponent<Tween_Color>();
    }

    /// <summary>Hidden, with its colour tween reset and stopped.</summary>
    public void SetUp()
    {
        Awake();
        if (_tween_color is not null)
        {
            _tween_color.Reset(false);
            _tween_color.Enabled = false;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the splash in <paramref name="color"/> fading to transparent.</summary>
    public void Play(Color color)
    {
        Awake();
        if (_tween_color is not null)
        {
            _tween_color.from = color;
            _tween_color.to = color.WithAlpha(0f);
            _tween_color.Play(false);
        }
        SceneObject.SetActive(true);
    }
}
