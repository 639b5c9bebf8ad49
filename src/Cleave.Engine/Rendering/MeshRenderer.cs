namespace Cleave.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i (the last material for extra sub-meshes).</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? _filter;

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The mesh drawn, or null.</summary>
    public Mesh? Mesh => Filter?.Mesh;

    public override Mesh? DrawnMesh => Filter?.Mesh;

    public override Bounds Bounds
    {
        get
        {
            Mesh? m = Mesh;
            if (m is null) return new Bounds(Transform.Position, System.Numerics.Vector3.Zero);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
