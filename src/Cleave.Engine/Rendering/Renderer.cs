namespace Cleave.Engine.Rendering;

/// <summary>
/// Base of everything that draws geometry with materials (one per sub-mesh). Switching
/// <see cref="Behaviour.Enabled"/> off hides it. <see cref="SharedMaterials"/> are the assets as
/// authored; <see cref="Materials"/> (and <see cref="Material"/>) give this renderer its own copies
/// on first use and keep answering those copies afterwards, so that changing them affects this
/// renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] Material?[] _materials = Array.Empty<Material?>();
    // Which slots already hold this renderer's own copy; a clone starts without copies of its own.
    [NonSerialized] bool[] _owned = Array.Empty<bool>();
    [NonSerialized] internal int RegistryIndex = -1;

    /// <summary>The materials as assigned, shared with other renderers; setting them drops this renderer's own copies.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>The first shared material (or null); setting it replaces the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _owned = new bool[1]; }
            _materials[0] = value;
            EnsureOwnedLength();
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) Instance(i);
            return (Material?[])_materials.Clone();
        }
        set
        {
            _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            Array.Fill(_owned, true);
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use), or null without materials.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? Instance(0) : null;
        set
        {
            if (_materials.Length == 0) { _materials = new Material?[1]; _owned = new bool[1]; }
            _materials[0] = value;
            EnsureOwnedLength();
            _owned[0] = true;
        }
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The material drawn in slot <paramref name="index"/> (no copy is made), or null.</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The mesh drawn with the materials, in this renderer's space; null when it draws no mesh (trails, or none set).</summary>
    public virtual Mesh? DrawnMesh => null;

    /// <summary>Whether the renderer is drawn (enabled, its object active, in a scene).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    Material? Instance(int i)
    {
        EnsureOwnedLength();
        Material? m = _materials[i];
        if (m is null || _owned[i]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _materials[i] = copy;
        _owned[i] = true;
        return copy;
    }

    void EnsureOwnedLength()
    {
        if (_owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
    }

    protected override void OnEnable() => RenderRegistry.Of(SceneObject.World).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(SceneObject.World).Remove(this);
}
