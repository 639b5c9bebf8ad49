using System.Numerics;

namespace Cleave.Engine.Rendering;

/// <summary>
/// The directional light of the scene: it shines along its transform's forward axis with
/// <see cref="Color"/> × <see cref="Intensity"/>, and <see cref="AmbientColor"/> lights every
/// surface from all sides. The first enabled light is the one used.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color AmbientColor = new(0.4f, 0.4f, 0.45f, 1f);

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light in use in the current world, or null.</summary>
    public static Light? Main => RenderRegistry.Current.MainLight;

    protected override void OnEnable() => RenderRegistry.Of(SceneObject.World).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(SceneObject.World).Remove(this);
}
