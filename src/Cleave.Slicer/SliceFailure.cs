namespace Cleave.Slicer;

/// <summary>Why a split gave no pieces.</summary>
public enum SliceFailure
{
    /// <summary>The split succeeded.</summary>
    None,
    /// <summary>The mesh has no vertices, or no extent.</summary>
    EmptyMesh,
    /// <summary>The plane's normal was zero or not finite.</summary>
    InvalidPlane,
    /// <summary>The whole mesh lies on one side of the plane (or in it).</summary>
    NotDivided,
    /// <summary>
    /// The plane divides the mesh, but its cross-section could not be closed soundly (outlines that
    /// cross themselves, a cap that would fold over or not match the cross-section's area): the
    /// cut is refused rather than giving pieces with holes.
    /// </summary>
    UnsoundCap,
    /// <summary>
    /// The plane divides the mesh, but one of the pieces would have no inside (a flat fin of the
    /// surface, pressed together by rounding): the cut is refused.
    /// </summary>
    DegeneratePiece,
}
