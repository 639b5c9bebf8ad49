using Cleave.Engine;
using Cleave.Slicer;

/// <summary>What travels with a cut: the pieces the slicer made and the plane it cut along.</summary>
public sealed class DefeatObjectInfo
{
    /// <summary>The pieces from the slicer (front of the plane first).</summary>
    public SceneObject[] cutObjects = Array.Empty<SceneObject>();

    /// <summary>The cut plane, in the local space of the cut mesh.</summary>
    public CutPlane plane;
}
