using Cleave.Engine;
using Cleave.Slicer;

/// <summary>What travels with a cut: the pieces the slicer made and the plane it cut along.</summary>
public struct DefeatObjectInfo
{
    /// <summary>The part objects of the cut (each under its own container object).</summary>
    public SceneObject[]? cutObjects;

    /// <summary>The cutting plane, in the local space of the cut mesh.</summary>
    public CutPlane plane;

    public DefeatObjectInfo(SceneObject[]? cut_objects, CutPlane plane)
    {
        cutObjects = cut_objects;
        this.plane = plane;
    }
}
