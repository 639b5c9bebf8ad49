using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

// The cut faces: the front piece's edges that lie in the plane are gathered as the cap's outline
// (reversed, so that the cap closes the piece), edges that cancel out (met in both directions)
// dropped, the rest chained into closed outlines and filled by the triangulator. The back piece's
// cap is the same surface turned over.
public sealed partial class MeshSlicer
{
    // Points of the cross-section, welded by position (seams of the surface meet here): a grid
    // of cells, each holding a chain of points.
    const double CELLS_PER_WELD = 64;
    readonly LongIntMap _capCells = new(256);
    int[] _capNextInCell = new int[64];
    float _cellScale;
    Vector3[] _capPositions = new Vector3[64];
    BoneWeight[] _capWeights = new BoneWeight[64];
    int _capCount;

    // Directed outline edges between cap points, with multiplicity.
    readonly LongIntMap _capEdgeMap = new(256);
    int[] _edgeFrom = new int[64], _edgeTo = new int[64], _edgeCount = new int[64];
    int _capEdgeCount;

    // Chaining scratch.
    int[] _liveFrom = new int[64], _liveTo = new int[64];
    bool[] _liveUsed = new bool[64];
    int[] _outStart = new int[65], _outEdges = new int[64];
    double[] _capX = new double[64], _capY = new double[64];

    readonly CapTriangulator _triangulator = new();

    void BeginCap()
    {
        _capCells.Clear();
        _cellScale = (float)(1.0 / (CELLS_PER_WELD * _weldDistance));
        _capEdgeMap.Clear();
        _capCount = 0;
        _capEdgeCount = 0;
    }

    int SourceCapPoint(int i) => CapPoint(_srcPositions[i], _hasBoneWeights ? _srcBoneWeights[i] : default, out _);

    /// <summary>
    /// The cross-section point at <paramref name="p"/>: an existing one within the weld distance
    /// (its position returned in <paramref name="at"/>, for the caller to use too), or a new one.
    /// Points on the plane come from cut edges and from vertices lying on it; where rounding or
    /// earlier cuts have left several within a hair's breadth, they become one, so that the
    /// outline has no specks of edges. Found through a grid of cells much larger than the weld
    /// distance; only a point that close to a cell's side looks into the neighbouring cell too.
    /// </summary>
    int CapPoint(Vector3 p, BoneWeight w, out Vector3 at)
    {
        // Offsets from the bounds centre are small and exact enough in float.
        float fx = (p.X - _center.X) * _cellScale, fy = (p.Y - _center.Y) * _cellScale, fz = (p.Z - _center.Z) * _cellScale;
        float flx = MathF.Floor(fx), fly = MathF.Floor(fy), flz = MathF.Floor(fz);
        long ix = (long)flx, iy = (long)fly, iz = (long)flz;
        float rx = fx - flx, ry = fy - fly, rz = fz - flz;
        const float near = (float)(1.0 / CELLS_PER_WELD);
        int sx = rx < near ? -1 : rx > 1 - near ? 1 : 0;
        int sy = ry < near ? -1 : ry > 1 - near ? 1 : 0;
        int sz = rz < near ? -1 : rz > 1 - near ? 1 : 0;
        float weld2 = _weldDistance * _weldDistance;
        if ((sx | sy | sz) != 0)
        {
            // Close to a cell's side: the neighbours across it may hold the point.
            for (int dx = 0; dx <= (sx != 0 ? 1 : 0); dx++)
                for (int dy = 0; dy <= (sy != 0 ? 1 : 0); dy++)
                    for (int dz = 0; dz <= (sz != 0 ? 1 : 0); dz++)
                    {
                        if ((dx | dy | dz) == 0) continue;
                        if (!_capCells.TryGetValue(CellKey(ix + dx * sx, iy + dy * sy, iz + dz * sz), out int other)) continue;
                        for (; other >= 0; other = _capNextInCell[other])
                            if (Vector3.DistanceSquared(_capPositions[other], p) <= weld2)
                            {
                                at = _capPositions[other];
                                return other;
                            }
                    }
        }
        int n = _capCount;
        ref int head = ref _capCells.GetOrAddRef(CellKey(ix, iy, iz), n, out bool found);
        if (found)
        {
            for (int id = head; id >= 0; id = _capNextInCell[id])
                if (Vector3.DistanceSquared(_capPositions[id], p) <= weld2)
                {
                    at = _capPositions[id];
                    return id;
                }
        }
        if (n == _capPositions.Length)
        {
            Array.Resize(ref _capPositions, n * 2);
            Array.Resize(ref _capWeights, n * 2);
            Array.Resize(ref _capNextInCell, n * 2);
        }
        _capNextInCell[n] = found ? head : -1;
        head = n;
        _capCount = n + 1;
        _capPositions[n] = p;
        _capWeights[n] = w;
        at = p;
        return n;
    }

    static long CellKey(long x, long y, long z) => (x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L) ^ (x << 42) ^ (y << 21);

    /// <summary>
    /// An outline edge across a split triangle. It runs through the triangle's inside, so no other
    /// triangle gives it again and it needs no matching.
    /// </summary>
    void AddCutSegment(int from, int to)
    {
        if (from == to) return;
        int e = _capEdgeCount++;
        if (e == _edgeFrom.Length)
        {
            Array.Resize(ref _edgeFrom, e * 2);
            Array.Resize(ref _edgeTo, e * 2);
            Array.Resize(ref _edgeCount, e * 2);
        }
        _edgeFrom[e] = from;
        _edgeTo[e] = to;
        _edgeCount[e] = 1;
    }

    /// <summary>An outline edge between two source vertices on the plane: cancels against the same edge met the other way round.</summary>
    void AddCapEdge(int from, int to)
    {
        if (from == to) return;
        if (_capEdgeMap.TryGetValue(Key(to, from), out int back) && _edgeCount[back] > 0)
        {
            // The same edge met the other way round: an inner edge, not an outline.
            _edgeCount[back]--;
            return;
        }
        int e = _capEdgeMap.GetOrAdd(Key(from, to), _capEdgeCount, out bool found);
        if (found)
        {
            _edgeCount[e]++;
            return;
        }
        if (e == _edgeFrom.Length)
        {
            Array.Resize(ref _edgeFrom, e * 2);
            Array.Resize(ref _edgeTo, e * 2);
            Array.Resize(ref _edgeCount, e * 2);
        }
        _edgeFrom[e] = from;
        _edgeTo[e] = to;
        _edgeCount[e] = 1;
        _capEdgeCount++;
    }

    void BuildCap(int capSubMesh)
    {
        // Live edges, one entry per remaining multiplicity.
        int live = 0;
        for (int e = 0; e < _capEdgeCount; e++) live += _edgeCount[e];
        if (live == 0) return;
        if (_liveFrom.Length < live)
        {
            int size = Math.Max(live, _liveFrom.Length * 2);
            _liveFrom = new int[size];
            _liveTo = new int[size];
            _liveUsed = new bool[size];
            _outEdges = new int[size];
        }
        live = 0;
        for (int e = 0; e < _capEdgeCount; e++)
            for (int k = 0; k < _edgeCount[e]; k++)
            {
                _liveFrom[live] = _edgeFrom[e];
                _liveTo[live] = _edgeTo[e];
                _liveUsed[live] = false;
                live++;
            }

        // A frame in the plane with U × V = −normal: the front piece's cap, which faces against
        // the normal, then winds counter-clockwise in (U, V) around its outlines.
        Vector3 n = _normal;
        Vector3 axis = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.6f ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 u = Vector3.Normalize(Vector3.Cross(n, axis));
        Vector3 v = Vector3.Cross(u, n);

        int points = _capCount;
        if (_capX.Length < points)
        {
            int size = Math.Max(points, _capX.Length * 2);
            _capX = new double[size];
            _capY = new double[size];
        }
        if (_outStart.Length < points + 1) _outStart = new int[Math.Max(points + 1, _outStart.Length * 2)];
        _triangulator.Clear();
        for (int i = 0; i < points; i++)
        {
            Vector3 p = _capPositions[i];
            double dx = (double)p.X - _center.X, dy = (double)p.Y - _center.Y, dz = (double)p.Z - _center.Z;
            double x = dx * u.X + dy * u.Y + dz * u.Z;
            double y = dx * v.X + dy * v.Y + dz * v.Z;
            _capX[i] = x;
            _capY[i] = y;
            _triangulator.SetPoint(i, x, y);
        }

        // Out-going edges per point (counting sort by start point).
        Array.Clear(_outStart, 0, points + 1);
        for (int e = 0; e < live; e++) _outStart[_liveFrom[e] + 1]++;
        for (int i = 0; i < points; i++) _outStart[i + 1] += _outStart[i];
        for (int e = 0; e < live; e++)
        {
            int f = _liveFrom[e];
            _outEdges[_outStart[f]++] = e;
        }
        for (int i = points; i > 0; i--) _outStart[i] = _outStart[i - 1];
        _outStart[0] = 0;

        ChainOutlines(live);
        double eps = _epsilon;
        _triangulator.Triangulate(eps * eps);
        EmitCap(capSubMesh, u, v);
    }

    void ChainOutlines(int live)
    {
        for (int e0 = 0; e0 < live; e0++)
        {
            if (_liveUsed[e0]) continue;
            int start = _liveFrom[e0];
            int cur = e0;
            _triangulator.BeginLoop();
            bool closed = false;
            for (int steps = 0; steps < live; steps++)
            {
                _liveUsed[cur] = true;
                int from = _liveFrom[cur], at = _liveTo[cur];
                _triangulator.AddLoopPoint(from);
                if (at == start) { closed = true; break; }
                int next = NextOutlineEdge(from, at);
                if (next < 0) break;
                cur = next;
            }
            if (!closed) _triangulator.CancelLoop();
        }
    }

    /// <summary>
    /// The unused edge leaving <paramref name="at"/>; where outlines touch in one point and several
    /// leave it, the one turning furthest left, which keeps each outline simple.
    /// </summary>
    int NextOutlineEdge(int from, int at)
    {
        int best = -1, candidates = 0;
        for (int k = _outStart[at]; k < _outStart[at + 1]; k++)
            if (!_liveUsed[_outEdges[k]]) { best = _outEdges[k]; candidates++; }
        if (candidates <= 1) return best;
        best = -1;
        double bestTurn = double.NegativeInfinity;
        double ax = _capX[at] - _capX[from], ay = _capY[at] - _capY[from];
        for (int k = _outStart[at]; k < _outStart[at + 1]; k++)
        {
            int e = _outEdges[k];
            if (_liveUsed[e]) continue;
            int to = _liveTo[e];
            double bx = _capX[to] - _capX[at], by = _capY[to] - _capY[at];
            double turn = Math.Atan2(ax * by - ay * bx, ax * bx + ay * by);
            if (best < 0 || turn > bestTurn) { best = e; bestTurn = turn; }
        }
        return best;
    }

    void EmitCap(int subMesh, Vector3 u, Vector3 v)
    {
        ReadOnlySpan<int> tris = _triangulator.Triangles;
        if (tris.Length == 0) return;
        int frontBase = AddCapVertices(_front, -_normal);
        int backBase = AddCapVertices(_back, _normal);
        _front.EnsureIndexCapacity(subMesh, _front.GetTriangleIndexCount(subMesh) + tris.Length);
        _back.EnsureIndexCapacity(subMesh, _back.GetTriangleIndexCount(subMesh) + tris.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            _front.AddTriangleUnchecked(subMesh, frontBase + a, frontBase + b, frontBase + c);
            _back.AddTriangleUnchecked(subMesh, backBase + a, backBase + c, backBase + b);
        }
    }

    /// <summary>
    /// Appends one vertex per cap point (in point order) with the cap's normal, white colour and
    /// planar uv; returns the index of the first. Every point lies on an outline, so all are used
    /// (unless an outline was dropped as a sliver).
    /// </summary>
    int AddCapVertices(MeshBuffer dst, Vector3 normal)
    {
        int first = dst.VertexCount, n = _capCount;
        dst.PrepareVertexArrays(first + n);
        Array.Copy(_capPositions, 0, dst.Positions, first, n);
        if (dst.HasNormals) Array.Fill(dst.Normals, normal, first, n);
        if (dst.HasColors) Array.Fill(dst.Colors, new Color(1f, 1f, 1f, 1f), first, n);
        if (dst.HasBoneWeights) Array.Copy(_capWeights, 0, dst.BoneWeights, first, n);
        if (dst.HasUvs)
        {
            double scale = 1.0 / _size;
            Vector2[] uvs = dst.Uvs;
            for (int i = 0; i < n; i++)
                uvs[first + i] = new Vector2((float)(_capX[i] * scale + 0.5), (float)(_capY[i] * scale + 0.5));
        }
        dst.VertexCount = first + n;
        return first;
    }
}
