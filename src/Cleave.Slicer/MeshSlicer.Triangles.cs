using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

// The triangles: sorted to their side, split where they cross, and the new vertices on cut edges.
public sealed partial class MeshSlicer
{
    // The index arrays of the sub-mesh being split and their live counts, for the triangles that
    // touch or cross the plane.
    int[] _ft = Array.Empty<int>(), _bt = Array.Empty<int>();
    int _fn, _bn;

    // Triangles that touch or cross the plane, by where they start in the source's index array,
    // left by the loop over the others for a second pass; and each one as the first pass over them
    // leaves it for the last (see SplitMixed).
    int[] _mixed = new int[64];
    MixedTriangle[] _mixedSplits = new MixedTriangle[64];

    /// <summary>
    /// A listed triangle between the passes of <see cref="SplitMixed"/>. One crossing the plane
    /// with no corner on it: its corners' map entries, the corner alone on its side first, its two
    /// cut edges (from that corner to the second and to the third) and whether its other two
    /// corners lie apart. One touching the plane: its source corners, and no cut edges (−1).
    /// </summary>
    struct MixedTriangle
    {
        public int A, B, C, CutB, CutC;
        public bool Apart;
    }

    void SplitTriangles(int subMesh, int[] tris, int count)
    {
        if ((uint)count > (uint)tris.Length) throw new ArgumentOutOfRangeException(nameof(count));
        // A triangle gives at most two triangles to either side.
        _front.EnsureIndexCapacity(subMesh, _front.GetTriangleIndexCount(subMesh) + count * 2);
        _back.EnsureIndexCapacity(subMesh, _back.GetTriangleIndexCount(subMesh) + count * 2);
        if (_mixed.Length < count / 3) _mixed = new int[Math.Max(count / 3, _mixed.Length * 2)];
        MeshBuffer front = _front, back = _back;
        int[] ft = front.GetTriangleArray(subMesh), bt = back.GetTriangleArray(subMesh);
        int fn = front.GetTriangleIndexCount(subMesh), bn = back.GetTriangleIndexCount(subMesh);
        int fn0 = fn, bn0 = bn;
        int mixed = SortTriangles(tris, count, ft, ref fn, bt, ref bn);
        _frontSolid += (fn - fn0) / 3;
        _backSolid += (bn - bn0) / 3;

        _ft = ft;
        _bt = bt;
        _fn = fn;
        _bn = bn;
        _frontNearFrom[subMesh] = _frontNearCount;
        _backNearFrom[subMesh] = _backNearCount;
        SplitMixed(tris, mixed);
        front.SetTriangleIndexCount(subMesh, _fn);
        back.SetTriangleIndexCount(subMesh, _bn);
        _ft = _bt = Array.Empty<int>();
    }

    /// <summary>
    /// The loop over the triangles: one wholly on one side (its corners' map entries carry no side
    /// bits between them, or all three the back bit) has the entries written straight into its
    /// piece's index array; the others are listed in <see cref="_mixed"/>, whose length it returns.
    /// The index arrays have been made long enough for two triangles per source triangle on each
    /// side, so only the reads of the map (indices from the input) are checked.
    /// </summary>
    int SortTriangles(int[] tris, int count, int[] ft, ref int fn, int[] bt, ref int bn)
    {
        int[] map = _map;
        ref int src = ref MemoryMarshal.GetArrayDataReference(tris);
        ref int fr = ref MemoryMarshal.GetArrayDataReference(ft);
        ref int bk = ref MemoryMarshal.GetArrayDataReference(bt);
        int[] mixedList = _mixed;
        int f = fn, b = bn, mixed = 0;
        int t = 0;
        if (Avx2.IsSupported) t = SortTriangleBlocks(tris, count, ft, ref f, bt, ref b, ref mixed);
        for (; t + 2 < count; t += 3)
        {
            SortTriangle(map[Unsafe.Add(ref src, t)], map[Unsafe.Add(ref src, t + 1)], map[Unsafe.Add(ref src, t + 2)], t, ref fr, ref f, ref bk, ref b, mixedList, ref mixed);
        }
        fn = f;
        bn = b;
        return mixed;
    }

    /// <summary>
    /// Sorts the triangle starting at <paramref name="t"/> by its corners' map entries: written
    /// into its piece's index array (at <paramref name="f"/> or <paramref name="b"/>) when wholly
    /// on one side, listed among the mixed otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SortTriangle(int ma, int mb, int mc, int t, ref int fr, ref int f, ref int bk, ref int b, int[] mixedList, ref int mixed)
    {
        if (((ma | mb | mc) & SIDE_BITS) == 0)
        {
            Unsafe.Add(ref fr, f) = ma;
            Unsafe.Add(ref fr, f + 1) = mb;
            Unsafe.Add(ref fr, f + 2) = mc;
            f += 3;
        }
        else if ((ma & mb & mc & BACK_BIT) != 0)
        {
            Unsafe.Add(ref bk, b) = ma ^ BACK_BIT;
            Unsafe.Add(ref bk, b + 1) = mb ^ BACK_BIT;
            Unsafe.Add(ref bk, b + 2) = mc ^ BACK_BIT;
            b += 3;
        }
        else mixedList[mixed++] = t;
    }

    /// <summary>
    /// Sorts whole blocks of eight triangles (24 indices) with gathers from the map where all
    /// eight lie on one side: no side bit in any of the 24 entries (front), or the back bit in all
    /// of them and none on the plane (back); a block of any other kind goes triangle by triangle.
    /// Returns where the scalar loop takes over. Indices outside the map are left to that loop,
    /// whose reads are checked.
    /// </summary>
    unsafe int SortTriangleBlocks(int[] tris, int count, int[] ft, ref int fn, int[] bt, ref int bn, ref int mixed)
    {
        int[] map = _map, mixedList = _mixed;
        ref int src = ref MemoryMarshal.GetArrayDataReference(tris);
        ref int fr = ref MemoryMarshal.GetArrayDataReference(ft);
        ref int bk = ref MemoryMarshal.GetArrayDataReference(bt);
        Vector256<uint> length = Vector256.Create((uint)map.Length);
        Vector256<int> sideBits = Vector256.Create(SIDE_BITS), backBit = Vector256.Create(BACK_BIT), onBit = Vector256.Create(ON_BIT);
        int f = fn, b = bn, m = mixed;
        int t = 0;
        int* block = stackalloc int[24];
        fixed (int* entries = map)
        {
            for (; t + 24 <= count; t += 24)
            {
                Vector256<int> i0 = Vector256.LoadUnsafe(ref src, (nuint)t), i1 = Vector256.LoadUnsafe(ref src, (nuint)t + 8), i2 = Vector256.LoadUnsafe(ref src, (nuint)t + 16);
                Vector256<uint> inside = Vector256.LessThan(i0.AsUInt32(), length) & Vector256.LessThan(i1.AsUInt32(), length) & Vector256.LessThan(i2.AsUInt32(), length);
                if (inside.ExtractMostSignificantBits() != 0xFF) break;
                Vector256<int> m0 = Avx2.GatherVector256(entries, i0, 4), m1 = Avx2.GatherVector256(entries, i1, 4), m2 = Avx2.GatherVector256(entries, i2, 4);
                Vector256<int> any = m0 | m1 | m2, all = m0 & m1 & m2;
                if ((any & sideBits) == Vector256<int>.Zero)
                {
                    m0.StoreUnsafe(ref fr, (nuint)f);
                    m1.StoreUnsafe(ref fr, (nuint)f + 8);
                    m2.StoreUnsafe(ref fr, (nuint)f + 16);
                    f += 24;
                }
                else if ((all & backBit) == backBit && (any & onBit) == Vector256<int>.Zero)
                {
                    (m0 ^ backBit).StoreUnsafe(ref bk, (nuint)b);
                    (m1 ^ backBit).StoreUnsafe(ref bk, (nuint)b + 8);
                    (m2 ^ backBit).StoreUnsafe(ref bk, (nuint)b + 16);
                    b += 24;
                }
                else
                {
                    // Triangle by triangle, from the entries already gathered.
                    m0.Store(block);
                    m1.Store(block + 8);
                    m2.Store(block + 16);
                    for (int k = 0; k < 24; k += 3)
                    {
                        SortTriangle(block[k], block[k + 1], block[k + 2], t + k, ref fr, ref f, ref bk, ref b, mixedList, ref m);
                    }
                }
            }
        }
        fn = f;
        bn = b;
        mixed = m;
        return t;
    }

    /// <summary>
    /// The listed triangles, in passes: the cut edges of those that cross the plane with no corner
    /// on it are found or made first, then placed together (crossings, cross-section points,
    /// attributes), then those triangles are split, and last the others (touching the plane), in
    /// order, making what they need as they go.
    /// </summary>
    void SplitMixed(int[] tris, int mixed)
    {
        if (_mixedSplits.Length < mixed) _mixedSplits = new MixedTriangle[Math.Max(mixed, _mixedSplits.Length * 2)];
        int[] map = _map, list = _mixed;
        MixedTriangle[] splits = _mixedSplits;
        Vector3[] src = _srcPositions;
        int placed = _cutCount;
        for (int k = 0; k < mixed; k++)
        {
            int t = list[k];
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            int ma = map[ia], mb = map[ib], mc = map[ic];
            ref MixedTriangle m = ref splits[k];
            if (((ma | mb | mc) & ON_BIT) != 0)
            {
                m.A = ia; m.B = ib; m.C = ic;
                m.CutB = -1;
                continue;
            }
            TurnLoneFirst(ref ia, ref ib, ref ic, ref ma, ref mb, ref mc);
            bool frontAlone = (ma & BACK_BIT) == 0;
            m.A = ma; m.B = mb; m.C = mc;
            m.CutB = frontAlone ? FindCut(ia, ib) : FindCut(ib, ia);
            m.CutC = frontAlone ? FindCut(ia, ic) : FindCut(ic, ia);
            m.Apart = src[ib] != src[ic];
        }
        PlaceCuts(placed, _cutCount);
        bool touching = SplitCrossings(mixed);
        if (!touching) return;
        // Those touching the plane, in order, making what they need as they go.
        for (int k = 0; k < mixed; k++)
        {
            ref MixedTriangle m = ref splits[k];
            if (m.CutB >= 0) continue;
            int ia = m.A, ib = m.B, ic = m.C;
            SplitTouching(ia, ib, ic, SideOf(map[ia]), SideOf(map[ib]), SideOf(map[ic]));
        }
    }

    /// <summary>
    /// Splits the listed triangles that cross the plane with no corner on it, their cuts placed;
    /// true when others (touching the plane) are left. The pieces' index arrays have room for two
    /// triangles per source triangle, the other lists are made long enough first, and the counts
    /// are kept in locals for the loop.
    /// </summary>
    bool SplitCrossings(int mixed)
    {
        MixedTriangle[] splits = _mixedSplits;
        int[] cutCap = _cutCap, cutFront = _cutFront, cutBack = _cutBack;
        int[] ft = _ft, bt = _bt;
        int fn = _fn, bn = _bn;
        // Each split gives at most two triangles to either piece and one segment.
        if (_frontNear.Length < _frontNearCount + 2 * mixed) Array.Resize(ref _frontNear, Math.Max(_frontNearCount + 2 * mixed, _frontNear.Length * 2));
        if (_backNear.Length < _backNearCount + 2 * mixed) Array.Resize(ref _backNear, Math.Max(_backNearCount + 2 * mixed, _backNear.Length * 2));
        if (_segFrom.Length < _segCount + mixed)
        {
            int size = Math.Max(_segCount + mixed, _segFrom.Length * 2);
            Array.Resize(ref _segFrom, size);
            Array.Resize(ref _segTo, size);
        }
        int[] frontNear = _frontNear, backNear = _backNear, segFrom = _segFrom, segTo = _segTo;
        int fNear = _frontNearCount, bNear = _backNearCount, seg = _segCount;
        int fSolid = 0, bSolid = 0;
        bool touching = false;
        for (int k = 0; k < mixed; k++)
        {
            ref MixedTriangle m = ref splits[k];
            int xb = m.CutB;
            if (xb < 0)
            {
                touching = true;
                continue;
            }
            int xc = m.CutC, ma = m.A, mb = m.B, mc = m.C;
            // The parts of a split triangle, as AddFront and AddBack would add them. Two corners
            // of a part can only fall on one spot where both are crossings (on one cross-section
            // point) or both source vertices (a triangle of no area): a crossing lies on the plane,
            // a source vertex farther than the tolerance from it.
            int capB = cutCap[xb], capC = cutCap[xc];
            bool flat = capB == capC, apart = m.Apart;
            if ((ma & BACK_BIT) == 0)
            {
                int pb = cutBack[xb];
                if (!flat)
                {
                    frontNear[fNear++] = fn;
                    ft[fn] = ma; ft[fn + 1] = cutFront[xb]; ft[fn + 2] = cutFront[xc];
                    fn += 3;
                    fSolid++;
                }
                if (apart)
                {
                    backNear[bNear++] = bn;
                    bt[bn] = pb; bt[bn + 1] = mb ^ BACK_BIT; bt[bn + 2] = mc ^ BACK_BIT;
                    bn += 3;
                    bSolid++;
                }
                if (!flat)
                {
                    backNear[bNear++] = bn;
                    bt[bn] = pb; bt[bn + 1] = mc ^ BACK_BIT; bt[bn + 2] = cutBack[xc];
                    bn += 3;
                    bSolid++;
                }
                if (flat) Note(ref _collapsed, ref _collapsedCount, capB);
                else
                {
                    segFrom[seg] = capC;
                    segTo[seg] = capB;
                    seg++;
                }
            }
            else
            {
                int pf = cutFront[xb];
                if (!flat)
                {
                    backNear[bNear++] = bn;
                    bt[bn] = ma ^ BACK_BIT; bt[bn + 1] = cutBack[xb]; bt[bn + 2] = cutBack[xc];
                    bn += 3;
                    bSolid++;
                }
                if (apart)
                {
                    frontNear[fNear++] = fn;
                    ft[fn] = pf; ft[fn + 1] = mb; ft[fn + 2] = mc;
                    fn += 3;
                    fSolid++;
                }
                if (!flat)
                {
                    frontNear[fNear++] = fn;
                    ft[fn] = pf; ft[fn + 1] = mc; ft[fn + 2] = cutFront[xc];
                    fn += 3;
                    fSolid++;
                }
                if (flat) Note(ref _collapsed, ref _collapsedCount, capB);
                else
                {
                    segFrom[seg] = capB;
                    segTo[seg] = capC;
                    seg++;
                }
            }
        }
        _fn = fn;
        _bn = bn;
        _frontNearCount = fNear;
        _backNearCount = bNear;
        _segCount = seg;
        _frontSolid += fSolid;
        _backSolid += bSolid;
        return touching;
    }

    /// <summary>Turns a triangle with corners on both sides (keeping its winding) so that the corner alone on its side comes first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void TurnLoneFirst(ref int ia, ref int ib, ref int ic, ref int ma, ref int mb, ref int mc)
    {
        if (((ma ^ mb) & BACK_BIT) == 0) { (ia, ib, ic) = (ic, ia, ib); (ma, mb, mc) = (mc, ma, mb); }
        else if (((ma ^ mc) & BACK_BIT) == 0) { (ia, ib, ic) = (ib, ic, ia); (ma, mb, mc) = (mb, mc, ma); }
    }

    /// <summary>A triangle with a corner on the plane (sides <paramref name="sa"/>, <paramref name="sb"/>, <paramref name="sc"/>).</summary>
    void SplitTouching(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        int mask = sa | sb | sc;
        if (mask == FRONT)
        {
            // Touches the plane.
            int a = FrontVertex(ia), b = FrontVertex(ib), c = FrontVertex(ic);
            AddOnPlaneEdges(ia, ib, ic, sa, sb, sc);
            AddFront(a, b, c);
        }
        else if (mask == BACK)
        {
            // Touches the plane from behind.
            AddBack(BackVertex(ia), BackVertex(ib), BackVertex(ic));
            AddBackPlaneEdges(ia, ib, ic, sa, sb, sc);
        }
        else if (mask == ON) SortFlatTriangle(ia, ib, ic);
        else SplitCrossing(ia, ib, ic, sa, sb, sc);
    }

    /// <summary>A back triangle touching the plane: its edges that lie in the plane are noted, the cap may not run along them (see <see cref="NoteSurfaceEdge"/>).</summary>
    void AddBackPlaneEdges(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        if (sa == ON && sb == ON) NoteSurfaceEdge(SourceCapPoint(ia), SourceCapPoint(ib));
        if (sb == ON && sc == ON) NoteSurfaceEdge(SourceCapPoint(ib), SourceCapPoint(ic));
        if (sc == ON && sa == ON) NoteSurfaceEdge(SourceCapPoint(ic), SourceCapPoint(ia));
    }

    /// <summary>A front triangle touching the plane: its edges that lie in the plane bound the front piece's cut face.</summary>
    void AddOnPlaneEdges(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        // The cap runs the other way round from the piece's own edge.
        if (sa == ON && sb == ON) AddCapEdge(SourceCapPoint(ib), SourceCapPoint(ia));
        if (sb == ON && sc == ON) AddCapEdge(SourceCapPoint(ic), SourceCapPoint(ib));
        if (sc == ON && sa == ON) AddCapEdge(SourceCapPoint(ia), SourceCapPoint(ic));
    }

    /// <summary>
    /// A triangle lying in the plane (all its corners within the tolerance) belongs to the piece it
    /// faces away from. One that faces neither way (its corners in line, or it stands across the
    /// thin band of the plane) still goes to a piece, the front, its edges joining the cap's outline
    /// there: left out, it would open both pieces.
    /// </summary>
    void SortFlatTriangle(int ia, int ib, int ic)
    {
        Vector3 a = _srcPositions[ia], b = _srcPositions[ib], c = _srcPositions[ic];
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        double facing = (uy * vz - uz * vy) * _normal.X + (uz * vx - ux * vz) * _normal.Y + (ux * vy - uy * vx) * _normal.Z;
        if (facing > 0)
        {
            AddBack(BackVertex(ia), BackVertex(ib), BackVertex(ic));
            AddBackPlaneEdges(ia, ib, ic, ON, ON, ON);
        }
        else
        {
            AddFront(FrontVertex(ia), FrontVertex(ib), FrontVertex(ic));
            AddOnPlaneEdges(ia, ib, ic, ON, ON, ON);
        }
    }

    void SplitCrossing(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        // Turn the triangle (keeping its winding) so that its odd vertex comes first: the one on
        // the plane if there is one, otherwise the one alone on its side.
        if (sb == ON || (sa != ON && sc != ON && sa == sc)) { (ia, ib, ic) = (ib, ic, ia); (sa, sb, sc) = (sb, sc, sa); }
        else if (sc == ON || (sa != ON && sa == sb)) { (ia, ib, ic) = (ic, ia, ib); (sa, sb, sc) = (sc, sa, sb); }

        if (sa == ON)
        {
            int x = CutEdge(ib, ic);
            if (sb == FRONT)
            {
                AddFront(FrontVertex(ia), _map[ib], _cutFront[x]);
                AddBack(BackVertex(ia), _cutBack[x], _map[ic] ^ BACK_BIT);
                AddCutSegment(SourceCapPoint(ia), _cutCap[x]);
            }
            else
            {
                AddBack(BackVertex(ia), _map[ib] ^ BACK_BIT, _cutBack[x]);
                AddFront(FrontVertex(ia), _cutFront[x], _map[ic]);
                AddCutSegment(_cutCap[x], SourceCapPoint(ia));
            }
            return;
        }

        int xb = CutEdge(ia, ib), xc = CutEdge(ia, ic);
        if (sa == FRONT)
        {
            AddFront(_map[ia], _cutFront[xb], _cutFront[xc]);
            int pb = _cutBack[xb];
            AddBack(pb, _map[ib] ^ BACK_BIT, _map[ic] ^ BACK_BIT);
            AddBack(pb, _map[ic] ^ BACK_BIT, _cutBack[xc]);
            AddCutSegment(_cutCap[xc], _cutCap[xb]);
        }
        else
        {
            AddBack(_map[ia] ^ BACK_BIT, _cutBack[xb], _cutBack[xc]);
            int pb = _cutFront[xb];
            AddFront(pb, _map[ib], _map[ic]);
            AddFront(pb, _map[ic], _cutFront[xc]);
            AddCutSegment(_cutCap[xb], _cutCap[xc]);
        }
    }

    /// <summary>
    /// Adds a triangle made by splitting (or touching the plane) to the front piece, unless two of
    /// its corners fell on one spot: that happens where welding joined two points on the plane, or
    /// to input triangles of no area, and the triangle left out then has no area either, while its
    /// neighbours still meet edge to edge.
    /// </summary>
    void AddFront(int a, int b, int c)
    {
        Vector3[] p = _front.Positions;
        if (p[a] == p[b] || p[b] == p[c] || p[c] == p[a]) return;
        int n = _fn;
        _ft[n] = a; _ft[n + 1] = b; _ft[n + 2] = c;
        _fn = n + 3;
        NoteNear(ref _frontNear, ref _frontNearCount, n);
        // Off the plane when a corner is a vertex wholly on its side (those come first).
        int s = _frontPlaneStart;
        if (a < s || b < s || c < s) _frontSolid++;
    }

    /// <summary>As <see cref="AddFront"/>, for the back piece.</summary>
    void AddBack(int a, int b, int c)
    {
        Vector3[] p = _back.Positions;
        if (p[a] == p[b] || p[b] == p[c] || p[c] == p[a]) return;
        int n = _bn;
        _bt[n] = a; _bt[n + 1] = b; _bt[n + 2] = c;
        _bn = n + 3;
        NoteNear(ref _backNear, ref _backNearCount, n);
        int s = _backPlaneStart;
        if (a < s || b < s || c < s) _backSolid++;
    }

    /// <summary>
    /// The new vertex where the plane crosses the edge between source vertices <paramref name="i"/>
    /// and <paramref name="j"/> (one in front, one behind): made once and shared by both triangles
    /// of the edge. Always interpolated from the front end, so that coinciding edges of different
    /// vertices (seams) give bit-identical points.
    /// </summary>
    int CutEdge(int i, int j)
    {
        int x = (_map[i] & SIDE_BITS) == 0 ? FindCut(i, j) : FindCut(j, i);
        if (x >= _cutsPlaced) PlaceCuts(_cutsPlaced, _cutCount);
        return x;
    }

    /// <summary>The cut of the edge from front vertex <paramref name="f"/> to back vertex <paramref name="b"/>, found, or made (to be placed by <see cref="PlaceCuts"/>).</summary>
    int FindCut(int f, int b)
    {
        ref CutHead head = ref _cutHeads[f];
        if (head.Stamp == _cutStamp)
        {
            for (int k = head.First; k >= 0; k = _cutNext[k])
                if (_cutOther[k] == b) return k;
        }
        else
        {
            head.Stamp = _cutStamp;
            head.First = -1;
        }
        int x = _cutCount++;
        if (x == _cutFront.Length)
        {
            Array.Resize(ref _cutFront, x * 2);
            Array.Resize(ref _cutBack, x * 2);
            Array.Resize(ref _cutCap, x * 2);
            Array.Resize(ref _cutSource, x * 2);
            Array.Resize(ref _cutOther, x * 2);
            Array.Resize(ref _cutNext, x * 2);
            Array.Resize(ref _cutT, x * 2);
        }
        _cutSource[x] = f;
        _cutOther[x] = b;
        _cutNext[x] = head.First;
        head.First = x;
        return x;
    }

    /// <summary>
    /// Places the cuts from <paramref name="from"/> up to <paramref name="to"/>: where the plane
    /// crosses each edge, its cross-section point, its new vertex in each piece (the cuts' vertices
    /// follow one another), and their interpolated attributes.
    /// </summary>
    void PlaceCuts(int from, int to)
    {
        int count = to - from;
        if (count <= 0) return;
        _cutsPlaced = to;
        MeshBuffer front = _front, back = _back;
        int vf0 = front.VertexCount, vb0 = back.VertexCount;
        if (vf0 + count > front.Positions.Length) front.PrepareVertexArrays(vf0 + count);
        if (vb0 + count > back.Positions.Length) back.PrepareVertexArrays(vb0 + count);
        if (_cutPosition.Length < _cutFront.Length)
        {
            _cutPosition = new Vector3[_cutFront.Length];
            _cutX = new double[_cutFront.Length];
            _cutY = new double[_cutFront.Length];
        }
        Vector3[] src = _srcPositions, fp = front.Positions, bp = back.Positions;
        int[] cutSource = _cutSource, cutOther = _cutOther, cutCap = _cutCap, cutFront = _cutFront, cutBack = _cutBack;
        Vector3[] cutPosition = _cutPosition;
        double[] cutX = _cutX, cutY = _cutY;
        float[] cutT = _cutT;
        // The frame in double once, rather than converted again for every crossing.
        double cx = _center.X, cy = _center.Y, cz = _center.Z;
        double nx = _normal.X, ny = _normal.Y, nz = _normal.Z;
        double ux = _capU.X, uy = _capU.Y, uz = _capU.Z, vx = _capV.X, vy = _capV.Y, vz = _capV.Z;
        double offset = _offset;
        // First where every plane crossing lies (a loop of arithmetic alone, whose divisions
        // overlap), then the cross-section points they make.
        for (int x = from; x < to; x++)
        {
            Vector3 pf = src[cutSource[x]], pb = src[cutOther[x]];
            // Where the plane crosses, from the ends' distances taken again in double (the float
            // ones sort the vertices; these place the point to within double rounding, so that
            // crossings of nearby edges keep their order along the outline).
            double fx = pf.X - cx, fy = pf.Y - cy, fz = pf.Z - cz;
            double ex = (double)pb.X - pf.X, ey = (double)pb.Y - pf.Y, ez = (double)pb.Z - pf.Z;
            double df = fx * nx + fy * ny + fz * nz - offset;
            double de = ex * nx + ey * ny + ez * nz;
            double t = -df / de;
            double dx = fx + ex * t, dy = fy + ey * t, dz = fz + ez * t;
            cutX[x] = dx * ux + dy * uy + dz * uz;
            cutY[x] = dx * vx + dy * vy + dz * vz;
            // Rounded from the front end, so that coinciding edges of different vertices (seams)
            // give bit-identical points; + 0 makes a negative zero positive.
            cutPosition[x] = new Vector3(
                (float)(pf.X + ex * t) + 0f,
                (float)(pf.Y + ey * t) + 0f,
                (float)(pf.Z + ez * t) + 0f);
            cutT[x] = (float)t;
        }
        var big = new Vector3(float.MaxValue);
        Vector3 min = big, max = -big;
        for (int x = from; x < to; x++)
        {
            int points = _capCount;
            int id = CapPoint(cutPosition[x], cutX[x], cutY[x], out Vector3 p);
            cutCap[x] = id;
            int vf = vf0 + (x - from), vb = vb0 + (x - from);
            fp[vf] = p;
            bp[vb] = p;
            // Positions are finite: the plain instructions do.
            min = Vector3.MinNative(min, p);
            max = Vector3.MaxNative(max, p);
            cutFront[x] = vf;
            cutBack[x] = vb;
            if (_hasBoneWeights)
            {
                BoneWeight w = BlendBoneWeights(_srcBoneWeights[cutSource[x]], _srcBoneWeights[cutOther[x]], cutT[x]);
                if (_capCount > points) _capWeights[id] = w;
                front.BoneWeights[vf] = w;
                back.BoneWeights[vb] = w;
            }
        }
        front.VertexCount = vf0 + count;
        back.VertexCount = vb0 + count;
        _frontMin = Vector3.Min(_frontMin, min); _frontMax = Vector3.Max(_frontMax, max);
        _backMin = Vector3.Min(_backMin, min); _backMax = Vector3.Max(_backMax, max);
        // The cuts' vertices follow one another in each piece: from vf0 and vb0 on, in cut order.
        if (_hasNormals)
        {
            Vector3[] sn = _srcNormals, fnrm = front.Normals, bnrm = back.Normals;
            for (int x = from; x < to; x++)
            {
                Vector3 a = sn[cutSource[x]];
                Vector3 nrm = Vector3.Lerp(a, sn[cutOther[x]], cutT[x]);
                float len = nrm.Length();
                nrm = len > 1e-20f ? nrm / len : a;
                fnrm[vf0 + (x - from)] = nrm;
                bnrm[vb0 + (x - from)] = nrm;
            }
        }
        if (_hasUvs)
        {
            Vector2[] su = _srcUvs, fu = front.Uvs, bu = back.Uvs;
            for (int x = from; x < to; x++)
            {
                Vector2 uv = Vector2.Lerp(su[cutSource[x]], su[cutOther[x]], cutT[x]);
                fu[vf0 + (x - from)] = uv;
                bu[vb0 + (x - from)] = uv;
            }
        }
        if (_hasColors)
        {
            Color[] sc = _srcColors, fc = front.Colors, bc = back.Colors;
            for (int x = from; x < to; x++)
            {
                Color cf = sc[cutSource[x]], cb = sc[cutOther[x]];
                float tf = cutT[x];
                var col = new Color(cf.R + (cb.R - cf.R) * tf, cf.G + (cb.G - cf.G) * tf, cf.B + (cb.B - cf.B) * tf, cf.A + (cb.A - cf.A) * tf);
                fc[vf0 + (x - from)] = col;
                bc[vb0 + (x - from)] = col;
            }
        }
    }

    void GrowBounds(MeshBuffer dst, Vector3 p)
    {
        if (ReferenceEquals(dst, _front)) { _frontMin = Vector3.Min(_frontMin, p); _frontMax = Vector3.Max(_frontMax, p); }
        else { _backMin = Vector3.Min(_backMin, p); _backMax = Vector3.Max(_backMax, p); }
    }

    /// <summary>Weights of both ends mixed by <paramref name="t"/>; the four strongest bones kept, summing to one.</summary>
    internal static BoneWeight BlendBoneWeights(BoneWeight a, BoneWeight b, float t)
    {
        Span<int> bones = stackalloc int[8];
        Span<float> weights = stackalloc float[8];
        int n = 0;
        void Add(Span<int> bones, Span<float> weights, ref int n, int bone, float weight)
        {
            if (weight <= 0f) return;
            for (int i = 0; i < n; i++)
                if (bones[i] == bone) { weights[i] += weight; return; }
            bones[n] = bone;
            weights[n] = weight;
            n++;
        }
        float s = 1f - t;
        Add(bones, weights, ref n, a.Bone0, a.Weight0 * s);
        Add(bones, weights, ref n, a.Bone1, a.Weight1 * s);
        Add(bones, weights, ref n, a.Bone2, a.Weight2 * s);
        Add(bones, weights, ref n, a.Bone3, a.Weight3 * s);
        Add(bones, weights, ref n, b.Bone0, b.Weight0 * t);
        Add(bones, weights, ref n, b.Bone1, b.Weight1 * t);
        Add(bones, weights, ref n, b.Bone2, b.Weight2 * t);
        Add(bones, weights, ref n, b.Bone3, b.Weight3 * t);
        // Strongest first.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && weights[j] > weights[j - 1]; j--)
            {
                (weights[j], weights[j - 1]) = (weights[j - 1], weights[j]);
                (bones[j], bones[j - 1]) = (bones[j - 1], bones[j]);
            }
        int keep = Math.Min(n, 4);
        float sum = 0f;
        for (int i = 0; i < keep; i++) sum += weights[i];
        if (sum <= 0f) return a;
        var w = new BoneWeight();
        if (keep > 0) { w.Bone0 = bones[0]; w.Weight0 = weights[0] / sum; }
        if (keep > 1) { w.Bone1 = bones[1]; w.Weight1 = weights[1] / sum; }
        if (keep > 2) { w.Bone2 = bones[2]; w.Weight2 = weights[2] / sum; }
        if (keep > 3) { w.Bone3 = bones[3]; w.Weight3 = weights[3] / sum; }
        return w;
    }
}
