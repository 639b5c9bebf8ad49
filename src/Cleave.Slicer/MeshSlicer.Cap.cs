using System.Numerics;
using System.Runtime.Intrinsics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

// The cut faces: the front piece's edges that lie in the plane are gathered as the cap's outline
// (reversed, so that the cap closes the piece), edges that cancel out (met in both directions)
// dropped, the rest chained into closed outlines and filled by the triangulator. The back piece's
// cap is the same surface turned over.
public sealed partial class MeshSlicer
{
    // Points of the cross-section, welded by position (seams of the surface meet here): a grid
    // of cells, each holding a chain of entries (see CapPoint). The cells are hashed onto the
    // slots of a table without keys: a slot's chain may also hold entries of other cells, which
    // lie too far away to weld and are passed over by the distance test. Slots are emptied after
    // use by the entries that filled them, so the table is never cleared whole.
    const double CELLS_PER_WELD = 64;
    int[] _cellSlots = NewSlots(256);
    float _cellScale;
    Vector3[] _capPositions = new Vector3[64];
    BoneWeight[] _capWeights = new BoneWeight[64];
    int _capCount;

    // Every position met, with the point it became, its cell's hash, as entries chained in the
    // grid's slots.
    int[] _entryIds = new int[64], _entryNext = new int[64], _entryCell = new int[64];
    Vector3[] _entryPositions = new Vector3[64];
    int _entryCount;

    // Whether a position was met again, or welded onto a point already there: then outline
    // edges may repeat, and the pieces are checked along the plane (see BuildCap, IsSealed).
    bool _capMerged;

    // Cut segments (outline edges across split triangles), matched against the others only
    // where points were merged (see AddCutSegment).
    int[] _segFrom = new int[64], _segTo = new int[64];
    int _segCount;

    // Cap points onto which another crossing rounded, and cap points at which an outline edge
    // collapsed to nothing (see BuildCap).
    int[] _collided = new int[8], _collapsed = new int[8];
    int _collidedCount, _collapsedCount;

    // The plane's frame (U × V = −normal: the front piece's cap winds counter-clockwise in it) and
    // every cap point's place in it, in double and taken from the exact crossing rather than from
    // the rounded position, so that the outline keeps the shape of the true cross-section.
    Vector3 _capU, _capV;
    double[] _capX = new double[64], _capY = new double[64];

    // Directed outline edges between cap points, with multiplicity.
    readonly LongIntMap _capEdgeMap = new(256);
    int[] _edgeFrom = new int[64], _edgeTo = new int[64], _edgeCount = new int[64];
    int _capEdgeCount;

    // Edges of the pieces' own surfaces that lie in the plane without bounding the cut face
    // (undirected, by cap points): where the surface touches the plane within the tolerance.
    readonly LongIntMap _surfaceEdges = new(64);

    // Whether a chain of outline edges did not close (the mesh is open where the plane cuts it).
    bool _outlineOpen;

    // Chaining scratch.
    int[] _liveFrom = new int[64], _liveTo = new int[64];
    bool[] _liveUsed = new bool[64];
    int[] _outStart = new int[65], _outEdges = new int[64];
    int[] _pointSegment = new int[64];

    readonly CapTriangulator _triangulator = new();

    void BeginCap()
    {
        ClearSlots();
        _capMerged = false;
        _segCount = 0;
        _cellScale = (float)(1.0 / (CELLS_PER_WELD * _weldDistance));
        _capEdgeMap.Clear();
        _surfaceEdges.Clear();
        _capCount = 0;
        _outlineOpen = false;
        _collidedCount = 0;
        _collapsedCount = 0;
        _capEdgeCount = 0;
        Vector3 n = _normal;
        Vector3 axis = MathF.Abs(n.X) < 0.6f ? Vector3.UnitX : MathF.Abs(n.Y) < 0.6f ? Vector3.UnitY : Vector3.UnitZ;
        _capU = Vector3.Normalize(Vector3.Cross(n, axis));
        _capV = Vector3.Cross(_capU, n);
    }

    /// <summary>The cross-section point of source vertex <paramref name="i"/>, which lies on the plane (within the tolerance).</summary>
    int SourceCapPoint(int i) => SourceCapPoint(i, out _);

    int SourceCapPoint(int i, out Vector3 at)
    {
        Vector3 p = _srcPositions[i];
        double dx = (double)p.X - _center.X, dy = (double)p.Y - _center.Y, dz = (double)p.Z - _center.Z;
        Vector3 u = _capU, v = _capV;
        int points = _capCount;
        int id = CapPoint(p, dx * u.X + dy * u.Y + dz * u.Z, dx * v.X + dy * v.Y + dz * v.Z, out at);
        if (_hasBoneWeights && _capCount > points) _capWeights[id] = _srcBoneWeights[i];
        return id;
    }

    /// <summary>
    /// The cross-section point at <paramref name="p"/>: one already there within the weld distance
    /// (a few float steps; its position returned in <paramref name="at"/>, for the pieces' vertex
    /// to use too), or a new one (its bone weights left to the caller) placed at (x, y) in the
    /// plane's frame, taken from the exact offset from the bounds centre. Points at one position (seams of the surface) are one point, so that the cap
    /// and the cut walls agree on every vertex. Crossings closer than the weld distance are no
    /// longer apart in float: they are joined too, and noted (see <see cref="BuildCap"/>), since
    /// joining points of different sheets of the surface would tear the pieces. Found through a
    /// grid of cells much larger than the weld distance; only a point that close to a cell's side
    /// looks into the neighbouring cell too.
    /// </summary>
    int CapPoint(Vector3 p, double x, double y, out Vector3 at)
    {
        // The cell of the float position itself, so that one position always finds its own cell:
        // the three coordinates at once, in the grid's units (within 2^15 of the centre, as a
        // cell is a fixed part of the mesh's distance from the origin, so well within an int).
        Vector128<float> f = (p.AsVector128() - _center.AsVector128()) * Vector128.Create(_cellScale);
        Vector128<float> floor = Vector128.Floor(f);
        Vector128<int> cellOf = Vector128.ConvertToInt32Native(floor);
        long ix = cellOf.GetElement(0), iy = cellOf.GetElement(1), iz = cellOf.GetElement(2);
        int cell = CellHash(ix, iy, iz);
        int[] slots = _cellSlots;
        int head = slots[cell & (slots.Length - 1)];
        // A position met before answers as it did then (its entry lives in its own cell), so that
        // welding never depends on the order points come in (seams give one position many times).
        // Otherwise the nearest point within the weld distance, here or, close to a cell's side,
        // across it.
        float best = _weldDistance * _weldDistance;
        int id = -1;
        for (int k = head; k >= 0; k = _entryNext[k])
        {
            Vector3 q = _entryPositions[k];
            if (q == p)
            {
                _capMerged = true;
                int known = _entryIds[k];
                at = _capPositions[known];
                return known;
            }
            float d2 = Vector3.DistanceSquared(q, p);
            if (d2 > best) continue;
            best = d2;
            id = _entryIds[k];
        }
        // Where in its cell (0 to 1 along each axis): within two weld distances of a side, the
        // cell beyond is looked into too.
        Vector128<float> r = f - floor;
        const float near = (float)(2.0 / CELLS_PER_WELD);
        uint low = Vector128.LessThan(r, Vector128.Create(near)).ExtractMostSignificantBits() & 7;
        uint high = Vector128.GreaterThan(r, Vector128.Create(1 - near)).ExtractMostSignificantBits() & 7;
        if ((low | high) != 0)
        {
            int sx = (low & 1) != 0 ? -1 : (high & 1) != 0 ? 1 : 0;
            int sy = (low & 2) != 0 ? -1 : (high & 2) != 0 ? 1 : 0;
            int sz = (low & 4) != 0 ? -1 : (high & 4) != 0 ? 1 : 0;
            for (int ox = 0; ox <= (sx != 0 ? 1 : 0); ox++)
                for (int oy = 0; oy <= (sy != 0 ? 1 : 0); oy++)
                    for (int oz = 0; oz <= (sz != 0 ? 1 : 0); oz++)
                    {
                        if ((ox | oy | oz) == 0) continue;
                        int other = slots[CellHash(ix + ox * sx, iy + oy * sy, iz + oz * sz) & (slots.Length - 1)];
                        int near2 = Nearest(other, p, ref best);
                        if (near2 >= 0) id = near2;
                    }
        }
        if (id >= 0)
        {
            _capMerged = true;
            if (_capX[id] != x || _capY[id] != y) Note(ref _collided, ref _collidedCount, id);
        }
        else
        {
            id = _capCount++;
            if (id == _capPositions.Length)
            {
                Array.Resize(ref _capPositions, id * 2);
                Array.Resize(ref _capWeights, id * 2);
                Array.Resize(ref _capX, id * 2);
                Array.Resize(ref _capY, id * 2);
            }
            _capPositions[id] = p;
            _capX[id] = x;
            _capY[id] = y;
        }
        AddEntry(p, id, cell);
        at = _capPositions[id];
        return id;
    }

    /// <summary>Enters position <paramref name="p"/>, welded to point <paramref name="id"/>, into the chain of its cell's slot.</summary>
    void AddEntry(Vector3 p, int id, int cell)
    {
        int entry = _entryCount;
        if (entry == _entryIds.Length)
        {
            Array.Resize(ref _entryIds, entry * 2);
            Array.Resize(ref _entryNext, entry * 2);
            Array.Resize(ref _entryCell, entry * 2);
            Array.Resize(ref _entryPositions, entry * 2);
        }
        _entryIds[entry] = id;
        _entryPositions[entry] = p;
        _entryCell[entry] = cell;
        _entryCount = entry + 1;
        // Chains stay short while the table has at least twice as many slots as entries.
        if (2 * _entryCount > _cellSlots.Length)
        {
            // Refill a larger table in entry order: every chain ends up as it would have grown there.
            _cellSlots = NewSlots(_cellSlots.Length * 2);
            for (int e = 0; e <= entry; e++) Chain(e);
        }
        else Chain(entry);
    }

    void Chain(int entry)
    {
        ref int slot = ref _cellSlots[_entryCell[entry] & (_cellSlots.Length - 1)];
        _entryNext[entry] = slot;
        slot = entry;
    }

    static int[] NewSlots(int size)
    {
        var slots = new int[size];
        Array.Fill(slots, -1);
        return slots;
    }

    /// <summary>Empties the slots the entries filled, and the entries.</summary>
    void ClearSlots()
    {
        int[] slots = _cellSlots;
        int mask = slots.Length - 1;
        for (int e = 0; e < _entryCount; e++) slots[_entryCell[e] & mask] = -1;
        _entryCount = 0;
    }

    /// <summary>The point of the cell's chain from entry <paramref name="k"/> nearest to <paramref name="p"/> and closer than √<paramref name="best"/>, or −1.</summary>
    int Nearest(int k, Vector3 p, ref float best)
    {
        int found = -1;
        for (; k >= 0; k = _entryNext[k])
        {
            float d2 = Vector3.DistanceSquared(_entryPositions[k], p);
            if (d2 > best) continue;
            best = d2;
            found = _entryIds[k];
        }
        return found;
    }

    static int CellHash(long x, long y, long z)
    {
        ulong h = (ulong)((x * 73856093L) ^ (y * 19349663L) ^ (z * 83492791L) ^ (x << 42) ^ (y << 21)) * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }

    static void Note(ref int[] list, ref int count, int id)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = id;
    }

    /// <summary>
    /// An outline edge across a split triangle. It runs through the triangle's inside, so no other
    /// triangle gives it again unless points were merged; it is matched against the others only
    /// then (see <see cref="BuildCap"/>).
    /// </summary>
    void AddCutSegment(int from, int to)
    {
        if (from == to)
        {
            Note(ref _collapsed, ref _collapsedCount, from);
            return;
        }
        int e = _segCount++;
        if (e == _segFrom.Length)
        {
            Array.Resize(ref _segFrom, e * 2);
            Array.Resize(ref _segTo, e * 2);
        }
        _segFrom[e] = from;
        _segTo[e] = to;
    }

    /// <summary>
    /// An outline edge of the front piece's cut face, from cap point <paramref name="from"/> to
    /// <paramref name="to"/> (already turned to run as the cap does). The same edge met the other
    /// way round cancels it: two sheets of the surface meet there, and the pieces close along it
    /// without a cap.
    /// </summary>
    void AddCapEdge(int from, int to)
    {
        if (from == to)
        {
            Note(ref _collapsed, ref _collapsedCount, from);
            return;
        }
        if (_capEdgeMap.TryGetValue(Key(to, from), out int back) && _edgeCount[back] > 0)
        {
            _edgeCount[back]--;
            NoteSurfaceEdge(from, to);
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

    /// <summary>
    /// Notes an edge of a piece's surface that lies in the plane. Where the surface touches the
    /// plane within the tolerance, such an edge may join two points of the outline across the
    /// cut face; a cap triangle along it would give that edge a third and fourth triangle.
    /// </summary>
    void NoteSurfaceEdge(int a, int b)
    {
        if (a == b) return;
        _surfaceEdges.GetOrAdd(a < b ? Key(a, b) : Key(b, a), 0, out _);
    }

    /// <summary>Whether a cap triangle runs along an edge of a piece's surface that is not an outline edge (see <see cref="NoteSurfaceEdge"/>).</summary>
    bool CapMeetsSurfaceEdge()
    {
        if (_surfaceEdges.Count == 0) return false;
        ReadOnlySpan<int> tris = _triangulator.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = tris[t + k], b = tris[k == 2 ? t : t + k + 1];
                if (!_surfaceEdges.TryGetValue(a < b ? Key(a, b) : Key(b, a), out _)) continue;
                if (_capEdgeMap.TryGetValue(Key(a, b), out int e) && _edgeCount[e] > 0) continue;
                return true;
            }
        return false;
    }

    /// <summary>Chains the outline edges into loops and fills them; false when the cross-section cannot be capped soundly.</summary>
    bool BuildCap(int capSubMesh)
    {
        // Crossings that rounded onto one point are sound where they collapse an outline edge
        // (a sliver triangle crossed right beside its corner: its parts fall flat and drop out);
        // anywhere else they would pinch two parts of the surface together.
        for (int i = 0; i < _collidedCount; i++)
            if (Array.IndexOf(_collapsed, _collided[i], 0, _collapsedCount) < 0) return false;
        // Cut segments join the matched edges where points were merged, and are taken as they
        // are otherwise.
        int plain = 0;
        if (_capMerged)
            for (int i = 0; i < _segCount; i++) AddCapEdge(_segFrom[i], _segTo[i]);
        else plain = _segCount;
        // Live edges, one entry per remaining multiplicity.
        int live = plain;
        for (int e = 0; e < _capEdgeCount; e++) live += _edgeCount[e];
        if (live == 0) return true;
        _triangulator.Clear();
        _triangulator.UsePoints(_capX, _capY);
        if (live == plain && ChainSegments(plain)) return FillCap(capSubMesh);
        _triangulator.Clear();
        if (_liveFrom.Length < live)
        {
            int size = Math.Max(live, _liveFrom.Length * 2);
            _liveFrom = new int[size];
            _liveTo = new int[size];
            _liveUsed = new bool[size];
            _outEdges = new int[size];
        }
        for (int i = 0; i < plain; i++)
        {
            _liveFrom[i] = _segFrom[i];
            _liveTo[i] = _segTo[i];
            _liveUsed[i] = false;
        }
        live = plain;
        for (int e = 0; e < _capEdgeCount; e++)
            for (int k = 0; k < _edgeCount[e]; k++)
            {
                _liveFrom[live] = _edgeFrom[e];
                _liveTo[live] = _edgeTo[e];
                _liveUsed[live] = false;
                live++;
            }

        int points = _capCount;
        if (_outStart.Length < points + 1) _outStart = new int[Math.Max(points + 1, _outStart.Length * 2)];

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
        return FillCap(capSubMesh);
    }

    /// <summary>Fills the chained outlines and adds the cap to both pieces; false when it cannot be filled soundly.</summary>
    bool FillCap(int capSubMesh)
    {
        if (!_triangulator.Triangulate(_epsilon)) return false;
        if (CapMeetsSurfaceEdge()) return false;
        EmitCap(capSubMesh);
        return true;
    }

    /// <summary>
    /// Chains the cut segments into outlines directly, as <see cref="ChainOutlines"/> would, when
    /// every point starts one segment at most and every chain closes (the usual cross-section of a
    /// closed surface, whose every crossing lies on two triangles): each point's way on is then
    /// its one segment, with no turn to choose. False, for the general chaining, otherwise.
    /// </summary>
    bool ChainSegments(int count)
    {
        int points = _capCount;
        if (_pointSegment.Length < points) _pointSegment = new int[Math.Max(points, _pointSegment.Length * 2)];
        if (_liveUsed.Length < count) _liveUsed = new bool[Math.Max(count, _liveUsed.Length * 2)];
        int[] segment = _pointSegment, segFrom = _segFrom, segTo = _segTo;
        bool[] used = _liveUsed;
        Array.Fill(segment, -1, 0, points);
        for (int i = 0; i < count; i++)
        {
            ref int s = ref segment[segFrom[i]];
            if (s >= 0) return false;
            s = i;
            used[i] = false;
        }
        // Every segment gives its loop one point: room for all of them, written loop by loop.
        Span<int> room = _triangulator.LoopRoom(count);
        for (int e0 = 0; e0 < count; e0++)
        {
            if (used[e0]) continue;
            int start = segFrom[e0], cur = e0, n = 0;
            _triangulator.BeginLoop();
            while (true)
            {
                used[cur] = true;
                room[n++] = segFrom[cur];
                int at = segTo[cur];
                if (at == start) break;
                cur = segment[at];
                if (cur < 0 || used[cur]) return false;
            }
            _triangulator.EndLoop(n);
            room = room[n..];
        }
        return true;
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
            if (!closed)
            {
                // Only an open mesh gives an outline that does not close: its hole meets the plane.
                _triangulator.CancelLoop();
                _outlineOpen = true;
            }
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

    void EmitCap(int subMesh)
    {
        ReadOnlySpan<int> tris = _triangulator.Triangles;
        if (tris.Length == 0) return;
        int frontBase = AddCapVertices(_front, -_normal, null, 0);
        int backBase = AddCapVertices(_back, _normal, _front.Uvs, frontBase);
        int fn = _front.GetTriangleIndexCount(subMesh), bn = _back.GetTriangleIndexCount(subMesh);
        _front.EnsureIndexCapacity(subMesh, fn + tris.Length);
        _back.EnsureIndexCapacity(subMesh, bn + tris.Length);
        int[] ft = _front.GetTriangleArray(subMesh), bt = _back.GetTriangleArray(subMesh);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            ft[fn + t] = frontBase + a; ft[fn + t + 1] = frontBase + b; ft[fn + t + 2] = frontBase + c;
            bt[bn + t] = backBase + a; bt[bn + t + 1] = backBase + c; bt[bn + t + 2] = backBase + b;
        }
        _front.SetTriangleIndexCount(subMesh, fn + tris.Length);
        _back.SetTriangleIndexCount(subMesh, bn + tris.Length);
    }

    /// <summary>
    /// Appends one vertex per cap point (in point order) with the cap's normal, white colour and
    /// planar uv; returns the index of the first. Every point lies on an outline, so all are used
    /// (unless an outline was dropped as a sliver). The uvs are copied from <paramref name="uvsFrom"/>
    /// at <paramref name="uvsAt"/> where the other piece's cap has them already.
    /// </summary>
    int AddCapVertices(MeshBuffer dst, Vector3 normal, Vector2[]? uvsFrom, int uvsAt)
    {
        int first = dst.VertexCount, n = _capCount;
        dst.PrepareVertexArrays(first + n);
        Array.Copy(_capPositions, 0, dst.Positions, first, n);
        if (dst.HasNormals) Array.Fill(dst.Normals, normal, first, n);
        if (dst.HasColors) Array.Fill(dst.Colors, new Color(1f, 1f, 1f, 1f), first, n);
        if (dst.HasBoneWeights) Array.Copy(_capWeights, 0, dst.BoneWeights, first, n);
        if (dst.HasUvs && uvsFrom is not null) Array.Copy(uvsFrom, uvsAt, dst.Uvs, first, n);
        else if (dst.HasUvs)
        {
            double scale = 1.0 / _size;
            Vector2[] uvs = dst.Uvs;
            double[] capX = _capX, capY = _capY;
            for (int i = 0; i < n; i++)
                uvs[first + i] = new Vector2((float)(capX[i] * scale + 0.5), (float)(capY[i] * scale + 0.5));
        }
        dst.VertexCount = first + n;
        return first;
    }
}
