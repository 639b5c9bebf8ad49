using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;

/// <summary>
/// Gives the object's <see cref="MeshFilter"/> a model of the <see cref="ModelLibrary"/> when the
/// object first wakes in a scene, instead of when its template is read. Large models that only one
/// stage at a time shows (the maps) are built when they are first rented, not at start-up.
/// </summary>
public sealed class ModelByName : Component
{
    /// <summary>The model's asset name ("Mesh_…").</summary>
    [SerializeField] string _model = "";

    public string model { get => _model; set => _model = value ?? ""; }

    protected override void Awake()
    {
        MeshFilter filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (filter.Mesh is null && _model.Length > 0) filter.Mesh = AssetRegistry.Current.Resolve<Mesh>(_model);
    }
}
