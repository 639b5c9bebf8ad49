using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cleave.Slicer;

// The last check of a cut: every edge that meets the plane (a cut vertex, a vertex on the plane
// or a cap vertex at one of its ends) must be used exactly once in each direction by its piece's
// triangles, by position. Only triangles made near the plane (split, touching the plane, or of
// the cap) can have such edges; the split ones are noted as they are made, by where they start
// in their sub-mesh's index array, so the check costs in proportion to the cross-section, not to
// the mesh, and noting costs one store per triangle.
public sealed partial class MeshSlicer
{
    // Triangles made near the plane, per piece: where each starts in its sub-mesh's index array;
    // those of sub-mesh s are entries NearFrom[s] up to NearFrom[s + 1].
    int[] _frontNear = new int[64], _backNear = new int[64];
    int[] _frontNearFrom = new int[4], _backNearFrom = new int[4];
    int _frontNearCount, _backNearCount;
    readonly LongIntMap _edgeUses = new(256);

    // Output vertices from these indices on lie on the plane (the ones before are copies of source
    // vertices wholly on their side, written first).
    int _frontPlaneStart, _backPlaneStart;

    void BeginSeal(int subMeshCount)
    {
        _frontNearCount = 0;
        _backNearCount = 0;
        if (_frontNearFrom.Length < subMeshCount + 1)
        {
            _frontNearFrom = new int[subMeshCount + 1];
            _backNearFrom = new int[subMeshCount + 1];
        }
        _frontPlaneStart = _front.VertexCount;
        _backPlaneStart = _back.VertexCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void NoteNear(ref int[] list, ref int count, int start)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = start;
    }

    /// <summary>Whether both pieces are closed and manifold along the plane (see the file's header).</summary>
    bool IsSealed(int subMeshCount)
    {
        _frontNearFrom[subMeshCount] = _frontNearCount;
        _backNearFrom[subMeshCount] = _backNearCount;
        return IsSealed(_front, _frontNear, _frontNearFrom, _frontPlaneStart, subMeshCount)
            && IsSealed(_back, _backNear, _backNearFrom, _backPlaneStart, subMeshCount);
    }

    bool IsSealed(MeshBuffer piece, int[] near, int[] nearFrom, int planeStart, int subMeshCount)
    {
        _edgeUses.Clear();
        // "Open" counts the edges not (yet) used once each way.
        int open = 0;
        for (int s = 0; s < subMeshCount; s++)
        {
            int[] tris = piece.GetTriangleArray(s);
            for (int k = nearFrom[s]; k < nearFrom[s + 1]; k++)
                if (!CountTriangle(piece.Positions, tris, near[k], planeStart, ref open)) return false;
        }
        int[] cap = piece.GetTriangleArray(subMeshCount);
        int capCount = piece.GetTriangleIndexCount(subMeshCount);
        for (int t = 0; t + 2 < capCount; t += 3)
            if (!CountTriangle(piece.Positions, cap, t, planeStart, ref open)) return false;
        return open == 0;
    }

    /// <summary>Counts the uses of the triangle's edges that meet the plane; false when one is used twice the same way.</summary>
    bool CountTriangle(Vector3[] p, int[] tris, int t, int planeStart, ref int open)
    {
        int a = tris[t], b = tris[t + 1], c = tris[t + 2];
        return ((a < planeStart && b < planeStart) || CountUse(p[a], p[b], ref open))
            && ((b < planeStart && c < planeStart) || CountUse(p[b], p[c], ref open))
            && ((c < planeStart && a < planeStart) || CountUse(p[c], p[a], ref open));
    }

    /// <summary>
    /// Counts one use of the edge from <paramref name="from"/> to <paramref name="to"/>: per
    /// undirected edge, its uses one way (low 16 bits) and the other way (high 16 bits); sealed
    /// when every edge ends with one each way.
    /// </summary>
    bool CountUse(Vector3 from, Vector3 to, ref int open)
    {
        ulong ha = PositionHash(from), hb = PositionHash(to);
        bool forward = ha < hb;
        long key = forward ? (long)(ha * 0x9E3779B97F4A7C15UL + hb) : (long)(hb * 0x9E3779B97F4A7C15UL + ha);
        ref int n = ref _edgeUses.GetOrAddRef(key, 0, out bool found);
        if (!found) open++;
        n += forward ? 1 : 0x10000;
        if ((n & 0xFFFF) > 1 || (n >> 16) > 1) return false;
        if (n == 0x10001) open--;
        return true;
    }

    /// <summary>A hash of a position's bits (positive and negative zero alike, as they are one position).</summary>
    static ulong PositionHash(Vector3 p)
    {
        ulong x = (uint)BitConverter.SingleToInt32Bits(p.X + 0f), y = (uint)BitConverter.SingleToInt32Bits(p.Y + 0f), z = (uint)BitConverter.SingleToInt32Bits(p.Z + 0f);
        ulong h = x * 0xFF51AFD7ED558CCDUL;
        h = (h ^ (h >> 29) ^ y) * 0xC4CEB9FE1A85EC53UL;
        h = (h ^ (h >> 31) ^ z) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 32);
    }
}
