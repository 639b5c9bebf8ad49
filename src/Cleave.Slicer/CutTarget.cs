using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

/// <summary>
/// Marks an object as cuttable and says how: which transform holds the mesh to split (its
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>; this object's own when unset) and
/// which material the new cut faces get. Both may be set at any time before a cut.
/// </summary>
public sealed class CutTarget : Component
{
    /// <summary>The transform whose mesh is split; null means this object's own transform.</summary>
    public Transform? MeshTransform;

    /// <summary>Material of the cut faces (the caps).</summary>
    public Material? CapMaterial;

    /// <summary>The transform that holds the mesh, resolved.</summary>
    public Transform ResolvedMeshTransform => MeshTransform is { IsAlive: true } t ? t : Transform;
}
