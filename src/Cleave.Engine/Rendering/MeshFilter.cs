namespace Cleave.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (an asset: shared with every copy of the object; use <see cref="Rendering.Mesh.Copy"/> for a private one).</summary>
    public Mesh? Mesh;

    /// <summary>The same mesh as <see cref="Mesh"/>, under the name that says it is shared.</summary>
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}
