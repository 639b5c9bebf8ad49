using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// The sky and light of a map: while the map is active the main camera clears to the sky colour
/// and the main light takes the map's colour and ambient, so each environment skin brings its own
/// time of day.
/// </summary>
public sealed class MapSky : Behaviour
{
    [SerializeField] Color _sky_color = new(0.5f, 0.84f, 1f);
    [SerializeField] Color _light_color = Color.White;
    [SerializeField] Color _ambient_color = new(0.55f, 0.6f, 0.7f);
    [SerializeField] float _light_intensity = 0.9f;

    public Color skyColor { get => _sky_color; set => _sky_color = value; }

    protected override void OnEnable() => Apply();

    // The main camera may be made after the map (the rig of a stage started directly); apply once more then.
    protected override void Start() => Apply();

    void Apply()
    {
        if (Camera.Main is { } camera) camera.BackgroundColor = _sky_color;
        if (Light.Main is { } light)
        {
            light.Color = _light_color;
            light.AmbientColor = _ambient_color;
            light.Intensity = _light_intensity;
        }
    }
}
