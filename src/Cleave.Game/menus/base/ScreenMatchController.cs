using Cleave.Engine;
using Cleave.Engine.UI;

namespace Vetra;

/// <summary>
/// Makes an interface layer's scaler match the screen's limiting side: height on a screen wider
/// than the reference shape, width on a narrower one, so the whole reference layout stays visible.
/// Runs at creation and whenever it is enabled, then switches itself off.
/// </summary>
public sealed class ScreenMatchController : Behaviour
{
    [SerializeField] CanvasScaler? _scaler;

    protected override void Awake()
    {
        _scaler ??= GetComponent<CanvasScaler>();
        Match(Screen.Width, Screen.Height);
    }

    protected override void OnEnable()
    {
        Match(Screen.Width, Screen.Height);
        Enabled = false;
    }

    /// <summary>Sets the match factor for a screen of the given size in pixels: 1 (match height) when the reference is narrower than the screen, else 0 (match width).</summary>
    public void Match(float screen_width, float screen_height)
    {
        if (_scaler is null || screen_height <= 0f || _scaler.ReferenceResolution.Y <= 0f) return;
        float reference = _scaler.ReferenceResolution.X / _scaler.ReferenceResolution.Y;
        _scaler.MatchWidthOrHeight = reference < screen_width / screen_height ? 1f : 0f;
    }
}
