using Cleave.Engine;

namespace Cleave.Slicer;

/// <summary>
/// Completion of a cut request, called on the main thread. On success <paramref name="pieces"/>
/// holds the part objects (front of the plane first); on failure it is null. <paramref name="plane"/>
/// is the cut plane in the local space of the target's mesh; <paramref name="userdata"/> is what
/// the request was given.
/// </summary>
public delegate void CutCallback(bool success, SceneObject[]? pieces, CutPlane plane, object? userdata);
