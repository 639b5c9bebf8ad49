namespace Cleave.Engine.Rendering;

/// <summary>
/// The drawable things of one world that are active and enabled right now: cameras, lights,
/// renderers (meshes and trails), particle systems and post-processing volumes. Components join in their
/// enable callback and leave in their disable callback, so the host walks these lists instead of
/// the scene tree. Lists keep joining order (a leaving item's place is taken by the last one).
/// </summary>
public sealed class RenderRegistry
{
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<Renderer> _renderers = new();
    readonly List<PostProcessVolume> _volumes = new();
    readonly List<ParticleSystem> _particleSystems = new();

    /// <summary>The registry of <paramref name="world"/>, made on first use.</summary>
    public static RenderRegistry Of(GameWorld world) => world.GetOrAddSystem(_ => new RenderRegistry());

    /// <summary>The registry of the current world.</summary>
    public static RenderRegistry Current => Of(GameWorld.Current);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    /// <summary>Mesh renderers and trail renderers.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<PostProcessVolume> Volumes => _volumes;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>The enabled cameras sorted by depth (lowest first; equal depths keep joining order).</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
        for (int i = 1; i < into.Count; i++)
        {
            Camera c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    /// <summary>The light the scene is lit by: the first enabled one.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(PostProcessVolume v) => _volumes.Add(v);
    internal void Remove(PostProcessVolume v) => _volumes.Remove(v);
    internal void Add(ParticleSystem p) => _particleSystems.Add(p);
    internal void Remove(ParticleSystem p) => _particleSystems.Remove(p);

    internal void Add(Renderer r)
    {
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].RegistryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
