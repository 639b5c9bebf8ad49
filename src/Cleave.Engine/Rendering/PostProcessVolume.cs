namespace Cleave.Engine.Rendering;

/// <summary>
/// Screen effects applied over what the cameras drew. The only effect is a vignette: the edges
/// of the screen darken toward <see cref="VignetteColor"/>; <see cref="VignetteIntensity"/> 0..1
/// sets how far in it reaches. While any enabled volume has the vignette on, the host draws it.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public bool VignetteEnabled;
    public float VignetteIntensity = 0.45f;
    public Color VignetteColor = Color.Black;
    /// <summary>Edge softness 0..1 (1 fades over the whole distance from the centre).</summary>
    public float VignetteSmoothness = 0.4f;

    /// <summary>The enabled volume whose vignette is on, or null.</summary>
    public static PostProcessVolume? ActiveVignette(GameWorld world)
    {
        IReadOnlyList<PostProcessVolume> volumes = RenderRegistry.Of(world).Volumes;
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i] is { VignetteEnabled: true, VignetteIntensity: > 0f } v) return v;
        return null;
    }

    protected override void OnEnable() => RenderRegistry.Of(SceneObject.World).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(SceneObject.World).Remove(this);
}
