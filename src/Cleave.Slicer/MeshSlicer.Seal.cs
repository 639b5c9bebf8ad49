using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cleave.Slicer;

// The last check of a cut: every edge that meets the plane (a cut vertex, a vertex on the plane
// or a cap vertex at one of its ends) must be used exactly once in each direction by its piece's
// triangles, by position. Only triangles made near the plane can have such edges, so the check
// costs in proportion to the cross-section, not to the mesh.
public sealed partial class MeshSlicer
{
    // Edges that meet the plane, per piece: output vertex indices.
    int[] _frontEdgeA = new int[64], _frontEdgeB = new int[64], _backEdgeA = new int[64], _backEdgeB = new int[64];
    int _frontEdgeCount, _backEdgeCount;
    readonly LongIntMap _edgeUses = new(256);

    // Output vertices from these indices on lie on the plane (the ones before are copies of source
    // vertices wholly on their side, written first).
    int _frontPlaneStart, _backPlaneStart;

    void BeginSeal()
    {
        _frontEdgeCount = 0;
        _backEdgeCount = 0;
        _frontPlaneStart = _front.VertexCount;
        _backPlaneStart = _back.VertexCount;
    }

    /// <summary>Notes the edges of a triangle added near the plane (see the file's header).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void NoteTriangle(MeshBuffer dst, int a, int b, int c)
    {
        if (ReferenceEquals(dst, _front))
        {
            int s = _frontPlaneStart;
            if (a >= s || b >= s) NoteEdge(ref _frontEdgeA, ref _frontEdgeB, ref _frontEdgeCount, a, b);
            if (b >= s || c >= s) NoteEdge(ref _frontEdgeA, ref _frontEdgeB, ref _frontEdgeCount, b, c);
            if (c >= s || a >= s) NoteEdge(ref _frontEdgeA, ref _frontEdgeB, ref _frontEdgeCount, c, a);
        }
        else
        {
            int s = _backPlaneStart;
            if (a >= s || b >= s) NoteEdge(ref _backEdgeA, ref _backEdgeB, ref _backEdgeCount, a, b);
            if (b >= s || c >= s) NoteEdge(ref _backEdgeA, ref _backEdgeB, ref _backEdgeCount, b, c);
            if (c >= s || a >= s) NoteEdge(ref _backEdgeA, ref _backEdgeB, ref _backEdgeCount, c, a);
        }
    }

    static void NoteEdge(ref int[] from, ref int[] to, ref int count, int a, int b)
    {
        if (count == from.Length)
        {
            Array.Resize(ref from, count * 2);
            Array.Resize(ref to, count * 2);
        }
        from[count] = a;
        to[count] = b;
        count++;
    }

    /// <summary>Whether both pieces are closed and manifold along the plane (see the file's header).</summary>
    bool IsSealed() =>
        IsSealed(_front, _frontEdgeA, _frontEdgeB, _frontEdgeCount) && IsSealed(_back, _backEdgeA, _backEdgeB, _backEdgeCount);

    bool IsSealed(MeshBuffer piece, int[] from, int[] to, int count)
    {
        Vector3[] p = piece.Positions;
        LongIntMap uses = _edgeUses;
        uses.Clear();
        // Per undirected edge, its uses one way (low 16 bits) and the other way (high 16 bits):
        // sealed when every edge ends with one each way. "Open" counts the edges not (yet) so.
        int open = 0;
        for (int e = 0; e < count; e++)
        {
            ulong ha = PositionHash(p[from[e]]), hb = PositionHash(p[to[e]]);
            bool forward = ha < hb;
            long key = forward ? (long)(ha * 0x9E3779B97F4A7C15UL + hb) : (long)(hb * 0x9E3779B97F4A7C15UL + ha);
            ref int n = ref uses.GetOrAddRef(key, 0, out bool found);
            if (!found) open++;
            n += forward ? 1 : 0x10000;
            if ((n & 0xFFFF) > 1 || (n >> 16) > 1) return false;
            if (n == 0x10001) open--;
        }
        return open == 0;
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
