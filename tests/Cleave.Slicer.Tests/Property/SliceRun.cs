/*
 * Plays one case as a chain of cuts. The case's mesh is copied into a buffer, each plane choice is
 * laid against the piece at hand, the slicer splits that piece and the checker judges the outcome.
 * One of the two halves is the input of the next step, so a plane's real position depends on the
 * cuts before it. The chain ends at the first step with a fault, and the result carries the counts
 * and faults back to the caller.
 */
using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests.Property;

/// <summary>The outcome of running one case: cuts made, cuts refused, and the faults found with where they arose.</summary>
public sealed class SliceRunResult
{
    /// <summary>
    /// Cuts counts the splits that returned, with or without pieces. A split that returned false
    /// adds to Refused if the checker found that the plane divides the piece, otherwise to Misses.
    /// </summary>
    public int Cuts, Refused, Misses;
    public readonly List<(int step, CutPlane plane, SliceFault fault, string detail)> Faults = new();

    public bool Failed => Faults.Count > 0;

    public string Describe(SliceCase c) =>
        $"{c}\n" + string.Join("\n", Faults.Select(f => $"cut {f.step + 1} ({f.plane}): {f.fault}: {f.detail}"));
}

/// <summary>Runs a case's chain of cuts, checking every one.</summary>
public sealed class SliceRun
{
    readonly MeshSlicer _slicer = new();
    readonly SliceChecker _checker = new();

    /// <summary>Called with the pieces of every successful cut (step, front, back), e.g. to export them.</summary>
    public Action<int, MeshBuffer, MeshBuffer>? OnPieces;

    public SliceRunResult Run(SliceCase c)
    {
        var result = new SliceRunResult();
        var piece = new MeshBuffer();
        piece.CopyFrom(SliceShapes.Build(c));
        for (int step = 0; step < c.Planes.Length; step++)
        {
            CutPlane plane = Lay(c.Planes[step], piece);
            var front = new MeshBuffer();
            var back = new MeshBuffer();
            bool ok;
            // The checker outlives a step and a call of Run, so its list is emptied before each
            // split.
            _checker.Faults.Clear();
            try
            {
                ok = _slicer.Split(piece, plane, front, back);
            }
            catch (Exception e)
            {
                // An exception becomes a fault of this step, so it is reported with its plane; the
                // step is not counted in Cuts.
                result.Faults.Add((step, plane, SliceFault.Threw, e.ToString()));
                return result;
            }
            result.Cuts++;
            _checker.Check(piece, plane, ok, front, back, out bool divides);
            if (!ok)
            {
                if (divides) result.Refused++;
                else result.Misses++;
            }
            foreach (var (fault, detail) in _checker.Faults) result.Faults.Add((step, plane, fault, detail));
            if (result.Failed) return result;
            // Without pieces the next plane is laid against the same piece again.
            if (!ok) continue;
            OnPieces?.Invoke(step, front, back);
            piece = c.Planes[step].KeepBack ? back : front;
        }
        return result;
    }

    /// <summary>The plane a choice describes against <paramref name="piece"/>.</summary>
    public static CutPlane Lay(PlaneChoice choice, MeshBuffer piece)
    {
        Bounds box = piece.Bounds;
        Vector3 normal = choice.Normal == Vector3.Zero ? Vector3.UnitY : choice.Normal;
        int triangles = piece.TriangleCount;
        // Index picks a triangle, so a piece without triangles falls back to a free plane, which
        // also keeps the remainder below from dividing by zero.
        if (choice.Kind == PlaneKind.Free || triangles == 0)
            return new CutPlane(box.Center + box.Extents * choice.Point, normal);
        // The remainder picks the triangle and the quotient a corner or axis: with 10 triangles,
        // index 27 gives triangle 7 and, as 27 / 10 % 3 is 2, corner c.
        int t = choice.Index % triangles;
        GetTriangle(piece, t, out Vector3 a, out Vector3 b, out Vector3 c);
        switch (choice.Kind)
        {
            case PlaneKind.ThroughVertex:
                return new CutPlane((choice.Index / triangles % 3) switch { 0 => a, 1 => b, _ => c }, normal);
            case PlaneKind.AlongEdge:
                {
                    // This normal is perpendicular to the edge, so the plane holds all of it; an
                    // edge parallel to the chosen normal gives zero and falls back.
                    Vector3 n = Vector3.Cross(b - a, normal);
                    return new CutPlane(a, n.LengthSquared() > 0 ? n : normal);
                }
            case PlaneKind.AlongFace:
                {
                    Vector3 n = Vector3.Cross(b - a, c - a);
                    return new CutPlane(a, (n.LengthSquared() > 0 ? n : normal) * (choice.Nx < 0 ? -1 : 1));
                }
            default:
                {
                    Vector3 axis = (choice.Index / triangles % 3) switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
                    return new CutPlane(a, axis * (choice.Nx < 0 ? -1 : 1));
                }
        }
    }

    /// <summary>
    /// Numbers triangles across sub-meshes: with 4 and 6 triangles, t = 7 is number 3 of the
    /// second.
    /// </summary>
    static void GetTriangle(MeshBuffer m, int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            int n = m.GetTriangleIndexCount(s) / 3;
            if (t < n)
            {
                ReadOnlySpan<int> tris = m.GetTriangles(s);
                a = m.Positions[tris[3 * t]];
                b = m.Positions[tris[3 * t + 1]];
                c = m.Positions[tris[3 * t + 2]];
                return;
            }
            t -= n;
        }
        a = b = c = default;
    }
}
