using System.Numerics;

namespace Cleave.Engine.Rendering;

/// <summary>How the host shades and blends a material.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the directional light and the ambient colour; the colour's alpha is not used.</summary>
    Lit,
    /// <summary>Opaque, colour as it is (no light); the colour's alpha is not used.</summary>
    Unlit,
    /// <summary>Lit and blended by alpha, drawn after the opaque geometry (fading pieces, glass).</summary>
    Transparent,
    /// <summary>Unlit and added onto what is behind (glows, slash effects); never writes depth.</summary>
    Additive,
}

/// <summary>
/// How a surface looks: a shader kind, a colour, an optional texture and any number of named
/// properties (colours, floats, vectors, textures) that tweens and effects may drive. The main
/// colour is the property "_Color" and the main texture "_MainTex". A material is an asset:
/// renderers share it until one asks for its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public const string COLOR = "_Color";
    public const string MAIN_TEX = "_MainTex";
    public const int QUEUE_OPAQUE = 2000;
    public const int QUEUE_TRANSPARENT = 3000;

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Vector4> _vectors = new();
    readonly Dictionary<string, Texture2D?> _textures = new();
    int? _renderQueue;
    bool _ignores_vertex_colors;

    public Material(string name = "Material", ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        _colors[COLOR] = Color.White;
    }

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit) : this(name, shader) => _colors[COLOR] = color;

    /// <summary>A copy of <paramref name="source"/> with all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        _renderQueue = source._renderQueue;
        _ignores_vertex_colors = source._ignores_vertex_colors;
        foreach (var p in source._colors) _colors[p.Key] = p.Value;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Grows on every change of a property, so that mirrors of the material can refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color { get => GetColor(COLOR); set => SetColor(COLOR, value); }

    /// <summary>The main texture ("_MainTex"), or null for plain colour.</summary>
    public Texture2D? MainTexture { get => GetTexture(MAIN_TEX); set => SetTexture(MAIN_TEX, value); }

    /// <summary>Drawing order: opaque (2000) before transparent (3000 and above). Defaults from the shader kind.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (Shader is ShaderKind.Transparent or ShaderKind.Additive ? QUEUE_TRANSPARENT : QUEUE_OPAQUE);
        set { _renderQueue = value; Version++; }
    }

    /// <summary>Drawn blended, after the opaque geometry, without writing depth.</summary>
    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>Whether the surface shows the material's colour alone, whatever colours the mesh's vertices carry (a flat look over a model painted per face).</summary>
    public bool IgnoresVertexColors
    {
        get => _ignores_vertex_colors;
        set { _ignores_vertex_colors = value; Version++; }
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>A colour property; a vector property of that name is read as a colour; black when absent.</summary>
    public Color GetColor(string name)
    {
        if (_colors.TryGetValue(name, out Color c)) return c;
        if (_vectors.TryGetValue(name, out Vector4 v)) return new Color(v.X, v.Y, v.Z, v.W);
        return Color.Black;
    }

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }

    /// <summary>A float property; 0 when absent.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float f) ? f : 0f;

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    /// <summary>A vector property; a colour property of that name is read as a vector; zero when absent.</summary>
    public Vector4 GetVector(string name)
    {
        if (_vectors.TryGetValue(name, out Vector4 v)) return v;
        if (_colors.TryGetValue(name, out Color c)) return new Vector4(c.R, c.G, c.B, c.A);
        return Vector4.Zero;
    }

    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out Texture2D? t) ? t : null;

    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; Version++; }

    /// <summary>Takes over every property and the shader kind of <paramref name="other"/>.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        _colors.Clear(); _floats.Clear(); _vectors.Clear(); _textures.Clear();
        foreach (var p in other._colors) _colors[p.Key] = p.Value;
        foreach (var p in other._floats) _floats[p.Key] = p.Value;
        foreach (var p in other._vectors) _vectors[p.Key] = p.Value;
        foreach (var p in other._textures) _textures[p.Key] = p.Value;
        Shader = other.Shader;
        _renderQueue = other._renderQueue;
        Version++;
    }

    public override string ToString() => $"Material {Name} ({Shader})";
}
