namespace Cleave.Slicer;

/// <summary>
/// Fills closed plane outlines with triangles: ear clipping over a ring of nodes, holes joined to
/// their outline by bridges first. Outlines wind counter-clockwise, holes clockwise (in the
/// caller's 2D frame); which loop is which is read from the sign of its area, and every hole is
/// given to the smallest outline that contains it, so islands inside holes and several pieces of a
/// cross-section all come out right. Output triangles wind counter-clockwise. Points that lie on
/// an outline's straight runs (a plane crossing flat faces gives many) are kept and used, since
/// the cap must meet the cut walls vertex for vertex or the piece would not be closed: they are
/// lifted out of the ring before clipping, hung on the edge they lie on, and fanned back into the
/// triangle that takes that edge. That keeps the rings free of flat corners, so the ear test only
/// meets truly reflex ones and a convex outline fills in linear time. Buffers are reused from call
/// to call.
/// </summary>
internal sealed class CapTriangulator
{
    // A corner counts as straight when it bends by less than about 1e-6 radians. (Looser limits
    // would also catch the float rounding of cut points along flat faces, but then take true
    // corners of short edges for straight ones.)
    const double STRAIGHT_SIN2 = 1e-12;

    // For the convex fast path: a corner bending inwards by less than this (sine of the angle)
    // still counts as convex, and one bending outwards by more is a true corner.
    const double CONVEX_SIN = 1e-4;

    sbyte[] _turn = new sbyte[64];

    // Distance by which rounding may move a point off a straight outline (set per call).
    double _roundoff;

    // Points (by caller's id).
    double[] _px = new double[64], _py = new double[64];

    // Loops: ranges of point ids in _loopPoints.
    int[] _loopPoints = new int[64];
    int _loopPointCount;
    int[] _loopStart = new int[8], _loopLength = new int[8];
    int _loopCount;

    // Per-loop scratch.
    double[] _loopArea = new double[8];
    int[] _loopOwner = new int[8];
    int[] _holeOrder = new int[8];
    double[] _holeMaxX = new double[8];

    // Ring nodes.
    int[] _prev = new int[64], _next = new int[64], _id = new int[64];
    double[] _x = new double[64], _y = new double[64];
    bool[] _removed = new bool[64];
    bool[] _candidate = new bool[64];
    int _nodeCount;

    // Points lifted off straight runs: per node, a list of the points on the edge to its next node.
    int[] _hangHead = new int[64], _hangTail = new int[64];
    int[] _hangPoint = new int[64], _hangNext = new int[64];
    int _hangCount;

    // Scratch polygon for a triangle with hung points.
    int[] _smallId = new int[16];
    double[] _smallX = new double[16], _smallY = new double[16];

    // Reflex nodes that can block an ear.
    int[] _blockers = new int[64];
    int _blockerCount;

    int[] _triangles = new int[192];
    int _triangleIndexCount;

    public ReadOnlySpan<int> Triangles => new(_triangles, 0, _triangleIndexCount);

    public void Clear()
    {
        _loopPointCount = 0;
        _loopCount = 0;
        _triangleIndexCount = 0;
    }

    /// <summary>Sets the 2D position of point <paramref name="id"/>.</summary>
    public void SetPoint(int id, double x, double y)
    {
        if (id >= _px.Length)
        {
            int size = Math.Max(id + 1, _px.Length * 2);
            Array.Resize(ref _px, size);
            Array.Resize(ref _py, size);
        }
        _px[id] = x;
        _py[id] = y;
    }

    public void BeginLoop()
    {
        if (_loopCount == _loopStart.Length)
        {
            int size = _loopStart.Length * 2;
            Array.Resize(ref _loopStart, size);
            Array.Resize(ref _loopLength, size);
            Array.Resize(ref _loopArea, size);
            Array.Resize(ref _loopOwner, size);
            Array.Resize(ref _holeOrder, size);
            Array.Resize(ref _holeMaxX, size);
        }
        _loopStart[_loopCount] = _loopPointCount;
        _loopLength[_loopCount] = 0;
        _loopCount++;
    }

    public void AddLoopPoint(int id)
    {
        if (_loopPointCount == _loopPoints.Length) Array.Resize(ref _loopPoints, _loopPoints.Length * 2);
        _loopPoints[_loopPointCount++] = id;
        _loopLength[_loopCount - 1]++;
    }

    /// <summary>Discards the loop begun last (an open chain).</summary>
    public void CancelLoop()
    {
        _loopCount--;
        _loopPointCount = _loopStart[_loopCount];
    }

    /// <summary>
    /// Triangulates all loops given so far. A loop wound the wrong way with an area below
    /// <paramref name="minArea"/> and no outline around it is taken for a rounding sliver and
    /// filled all the same; the square root of <paramref name="minArea"/> also sets how far
    /// rounding may have moved points.
    /// </summary>
    public void Triangulate(double minArea)
    {
        _triangleIndexCount = 0;
        _nodeCount = 0;
        _hangCount = 0;
        _roundoff = 0.1 * Math.Sqrt(minArea);
        for (int l = 0; l < _loopCount; l++)
        {
            _loopArea[l] = LoopArea(l);
            _loopOwner[l] = -1;
        }
        // Give every hole to the smallest outline that holds it.
        for (int h = 0; h < _loopCount; h++)
        {
            double ah = _loopArea[h];
            if (ah >= 0) continue;
            int a = _loopPoints[_loopStart[h]], b = _loopPoints[_loopStart[h] + 1];
            double tx = (_px[a] + _px[b]) * 0.5, ty = (_py[a] + _py[b]) * 0.5;
            int best = -1;
            for (int o = 0; o < _loopCount; o++)
            {
                double ao = _loopArea[o];
                if (ao <= 0 || ao < -ah) continue;
                if (best >= 0 && ao >= _loopArea[best]) continue;
                if (ContainsPoint(o, tx, ty)) best = o;
            }
            _loopOwner[h] = best;
        }
        for (int o = 0; o < _loopCount; o++)
        {
            double area = _loopArea[o];
            if (area <= 0)
            {
                // A sliver (no area, or a speck wound the wrong way by rounding) still closes
                // the piece when filled; a true hole with no outline round it (an inside-out or
                // open mesh) is left alone.
                if (area == 0 || (_loopOwner[o] < 0 && -area <= minArea)) FanLoop(o);
                continue;
            }
            bool hasHoles = false;
            for (int h = 0; h < _loopCount && !hasHoles; h++) hasHoles = _loopOwner[h] == o;
            if (!hasHoles && TryFan(o)) continue;
            int start = LiftStraightRuns(BuildRing(o));
            if (start < 0) { FanLoop(o); continue; }
            int holes = 0;
            for (int h = 0; h < _loopCount; h++)
            {
                if (_loopOwner[h] != o) continue;
                _holeOrder[holes] = h;
                _holeMaxX[holes] = LoopMaxX(h);
                holes++;
            }
            // Rightmost holes first, so that each bridge sees the holes already joined.
            for (int i = 1; i < holes; i++)
            {
                int h = _holeOrder[i];
                double mx = _holeMaxX[i];
                int j = i - 1;
                while (j >= 0 && _holeMaxX[j] < mx)
                {
                    _holeOrder[j + 1] = _holeOrder[j];
                    _holeMaxX[j + 1] = _holeMaxX[j];
                    j--;
                }
                _holeOrder[j + 1] = h;
                _holeMaxX[j + 1] = mx;
            }
            for (int i = 0; i < holes; i++)
            {
                int hs = LiftStraightRuns(BuildRing(_holeOrder[i]));
                if (hs >= 0) JoinHole(start, hs);
                else FanLoop(_holeOrder[i]);
            }
            ClipEars(start);
        }
    }

    /// <summary>
    /// Fills a convex outline (the usual cross-section) directly, starting at a corner whose
    /// neighbours are true corners too, so that no triangle runs along a straight side.
    /// False, with nothing emitted, when the outline is not convex enough for that.
    /// </summary>
    bool TryFan(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        if (n < 3) return false;
        if (_turn.Length < n) _turn = new sbyte[Math.Max(n, _turn.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            int a = _loopPoints[s + (i == 0 ? n - 1 : i - 1)], b = _loopPoints[s + i], c = _loopPoints[s + (i + 1 == n ? 0 : i + 1)];
            double ux = _px[b] - _px[a], uy = _py[b] - _py[a], wx = _px[c] - _px[b], wy = _py[c] - _py[b];
            double cross = ux * wy - uy * wx;
            double uu = ux * ux + uy * uy, ww = wx * wx + wy * wy;
            if (cross < 0)
            {
                double lu = Math.Sqrt(uu), lw = Math.Sqrt(ww);
                // Inwards by no more than the rounding of the points (short edges bend a lot by it).
                if (cross < -CONVEX_SIN * lu * lw - _roundoff * (lu + lw)) return false;
                _turn[i] = 0;
            }
            else _turn[i] = (sbyte)(cross * cross > CONVEX_SIN * CONVEX_SIN * uu * ww ? 1 : 0);
        }
        int v0 = -1;
        for (int i = 0; i < n && v0 < 0; i++)
            if (_turn[i] == 1 && _turn[i == 0 ? n - 1 : i - 1] == 1 && _turn[i + 1 == n ? 0 : i + 1] == 1) v0 = i;
        if (v0 < 0) return false;

        // Turning left everywhere is not enough: the outline must also go round only once, which
        // it does when every point lies left of the first edge from the start corner.
        // Loop positions from the start corner on (no division in the loops below).
        int Rot(int k) { int i = v0 + k; return i >= n ? i - n : i; }
        int q0 = _loopPoints[s + v0], q1 = _loopPoints[s + Rot(1)];
        double x0 = _px[q0], y0 = _py[q0], x1 = _px[q1], y1 = _py[q1];
        for (int k = 2; k < n; k++)
        {
            int q = _loopPoints[s + Rot(k)];
            if (Area(x0, y0, x1, y1, _px[q], _py[q]) <= 0) return false;
        }

        // A strip zig-zagging from both sides of the start corner: no corner collects a fan of
        // slivers, which keeps pieces of pieces well shaped. A side may only be taken while a
        // true corner stays between the strip's two ends; otherwise the last diagonal would run
        // along a straight side and leave a triangle of no area.
        int mark = _triangleIndexCount;
        int interior = 0;
        for (int k = 1; k + 1 < n; k++) interior += _turn[Rot(k)];
        int lo = 0, hi = n - 1;
        bool preferLow = true;
        while (hi - lo >= 2)
        {
            bool last = hi - lo == 2;
            int tLow = _turn[Rot(lo + 1)], tHigh = _turn[Rot(hi - 1)];
            bool canLow = last || interior - tLow >= 1, canHigh = last || interior - tHigh >= 1;
            if (!canLow && !canHigh) { _triangleIndexCount = mark; return false; }
            bool low = preferLow ? canLow : !canHigh;
            int pb = low ? lo + 1 : hi - 1;
            int ia = _loopPoints[s + Rot(lo)], ib = _loopPoints[s + Rot(pb)], ic = _loopPoints[s + Rot(hi)];
            if (Area(_px[ia], _py[ia], _px[ib], _py[ib], _px[ic], _py[ic]) <= 0)
            {
                _triangleIndexCount = mark;
                return false;
            }
            EmitIds(ia, ib, ic);
            if (low) { interior -= tLow; lo++; }
            else { interior -= tHigh; hi--; }
            preferLow = !preferLow;
        }
        return true;
    }

    /// <summary>Fills a loop as a plain fan: for slivers, whose triangles have (next to) no area but keep the piece closed.</summary>
    void FanLoop(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        for (int k = 1; k + 1 < n; k++) EmitIds(_loopPoints[s], _loopPoints[s + k], _loopPoints[s + k + 1]);
    }

    double LoopArea(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        if (n < 3) return 0;
        double sum = 0;
        int prev = _loopPoints[s + n - 1];
        // Relative to the first point, so that the sum stays accurate far from the frame's origin.
        double ox = _px[_loopPoints[s]], oy = _py[_loopPoints[s]];
        for (int i = 0; i < n; i++)
        {
            int cur = _loopPoints[s + i];
            sum += (_px[prev] - ox) * (_py[cur] - oy) - (_px[cur] - ox) * (_py[prev] - oy);
            prev = cur;
        }
        return sum * 0.5;
    }

    double LoopMaxX(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        double m = double.NegativeInfinity;
        for (int i = 0; i < n; i++) m = Math.Max(m, _px[_loopPoints[s + i]]);
        return m;
    }

    bool ContainsPoint(int l, double x, double y)
    {
        int s = _loopStart[l], n = _loopLength[l];
        bool inside = false;
        int j = _loopPoints[s + n - 1];
        for (int i = 0; i < n; i++)
        {
            int k = _loopPoints[s + i];
            double yi = _py[k], yj = _py[j];
            if ((yi > y) != (yj > y))
            {
                double xc = _px[k] + (y - yi) * (_px[j] - _px[k]) / (yj - yi);
                if (x < xc) inside = !inside;
            }
            j = k;
        }
        return inside;
    }

    int NewNode(int id, double x, double y)
    {
        if (_nodeCount == _prev.Length)
        {
            int size = _prev.Length * 2;
            Array.Resize(ref _prev, size);
            Array.Resize(ref _next, size);
            Array.Resize(ref _id, size);
            Array.Resize(ref _x, size);
            Array.Resize(ref _y, size);
            Array.Resize(ref _removed, size);
            Array.Resize(ref _candidate, size);
            Array.Resize(ref _hangHead, size);
            Array.Resize(ref _hangTail, size);
        }
        int n = _nodeCount++;
        _id[n] = id;
        _x[n] = x;
        _y[n] = y;
        _removed[n] = false;
        _candidate[n] = false;
        _hangHead[n] = -1;
        _hangTail[n] = -1;
        return n;
    }

    int BuildRing(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        int first = -1, last = -1;
        for (int i = 0; i < n; i++)
        {
            int id = _loopPoints[s + i];
            int node = NewNode(id, _px[id], _py[id]);
            if (first < 0) first = node;
            else { _next[last] = node; _prev[node] = last; }
            last = node;
        }
        _next[last] = first;
        _prev[first] = last;
        return first;
    }

    /// <summary>
    /// Lifts the nodes that lie on a straight run (between their neighbours, on the line through
    /// them) out of the ring, hanging each on the edge that now spans it. Returns a node still in
    /// the ring, or -1 when the ring has collapsed to a line.
    /// </summary>
    int LiftStraightRuns(int start)
    {
        int count = 1;
        for (int p = _next[start]; p != start; p = _next[p]) count++;
        int n = start, seen = 0;
        while (count > 2 && seen < count)
        {
            int a = _prev[n], c = _next[n];
            double ux = _x[a] - _x[n], uy = _y[a] - _y[n], wx = _x[c] - _x[n], wy = _y[c] - _y[n];
            double cross = ux * wy - uy * wx, dot = ux * wx + uy * wy;
            // Straight on to within the float rounding of cut points.
            if (dot < 0 && cross * cross <= STRAIGHT_SIN2 * (ux * ux + uy * uy) * (wx * wx + wy * wy))
            {
                Hang(a, n);
                Remove(n);
                count--;
                if (n == start) start = c;
                // The node before may now be straight in turn.
                n = a;
                seen = Math.Max(0, seen - 1);
                continue;
            }
            n = c;
            seen++;
        }
        return count > 2 ? start : -1;
    }

    /// <summary>Moves node <paramref name="n"/> (and what hangs on it) onto the end of the list of <paramref name="a"/>, its predecessor.</summary>
    void Hang(int a, int n)
    {
        if (_hangCount == _hangPoint.Length)
        {
            Array.Resize(ref _hangPoint, _hangCount * 2);
            Array.Resize(ref _hangNext, _hangCount * 2);
        }
        int e = _hangCount++;
        _hangPoint[e] = _id[n];
        _hangNext[e] = _hangHead[n];
        int tail = _hangHead[n] >= 0 ? _hangTail[n] : e;
        if (_hangHead[a] < 0) _hangHead[a] = e;
        else _hangNext[_hangTail[a]] = e;
        _hangTail[a] = tail;
        _hangHead[n] = _hangTail[n] = -1;
    }

    static double Area(double ax, double ay, double bx, double by, double cx, double cy) =>
        (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);

    double Area(int a, int b, int c) => Area(_x[a], _y[a], _x[b], _y[b], _x[c], _y[c]);

    bool SameSpot(int a, int b) => _x[a] == _x[b] && _y[a] == _y[b];

    static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        double d1 = Area(ax, ay, bx, by, px, py);
        double d2 = Area(bx, by, cx, cy, px, py);
        double d3 = Area(cx, cy, ax, ay, px, py);
        bool hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        bool hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>True when direction (dx, dy) from node p points into the polygon's interior angle at p.</summary>
    bool SectorContains(int p, double dx, double dy)
    {
        double ax = _x[_prev[p]] - _x[p], ay = _y[_prev[p]] - _y[p];
        double bx = _x[_next[p]] - _x[p], by = _y[_next[p]] - _y[p];
        double bd = bx * dy - by * dx;   // d left of the outgoing edge
        double da = dx * ay - dy * ax;   // d right of the incoming edge, seen backwards
        bool convex = Area(_prev[p], p, _next[p]) > 0;
        return convex ? bd >= 0 && da >= 0 : !(bd < 0 && da < 0);
    }

    /// <summary>Joins the hole ring at <paramref name="hole"/> to the ring at <paramref name="outer"/> by a bridge (two duplicated nodes).</summary>
    void JoinHole(int outer, int hole)
    {
        // M: the hole's rightmost node.
        int m = hole;
        for (int p = _next[hole]; p != hole; p = _next[p])
            if (_x[p] > _x[m]) m = p;
        double mx = _x[m], my = _y[m];

        // Nearest crossing of the ray from M towards +x with the outline.
        double best = double.PositiveInfinity;
        int hit = -1;
        bool hitIsVertex = false;
        int q = outer;
        do
        {
            int r = _next[q];
            double qy = _y[q], ry = _y[r];
            if (qy == my && _x[q] >= mx && _x[q] <= best)
            {
                if (_x[q] < best || !hitIsVertex) { best = _x[q]; hit = q; hitIsVertex = true; }
            }
            else if ((qy < my && ry > my) || (qy > my && ry < my))
            {
                double x = _x[q] + (my - qy) * (_x[r] - _x[q]) / (ry - qy);
                if (x >= mx && x < best)
                {
                    best = x;
                    hit = _x[q] > _x[r] ? q : r;
                    hitIsVertex = false;
                }
            }
            q = r;
        } while (q != outer);
        if (hit < 0) return; // not inside after all: leave the hole unfilled rather than corrupt the outline

        int bridge = hit;
        if (!hitIsVertex)
        {
            // A reflex node inside the triangle (M, crossing, hit) would block the view: take the
            // one seen at the smallest angle from the ray instead.
            double ix = best, px = _x[hit], py = _y[hit];
            double bestTan = double.PositiveInfinity, bestDist = double.PositiveInfinity;
            q = outer;
            do
            {
                if (q != hit && _x[q] >= mx && InTriangle(mx, my, ix, my, px, py, _x[q], _y[q])
                    && Area(_prev[q], q, _next[q]) <= 0 && !(_x[q] == mx && _y[q] == my))
                {
                    double dx = _x[q] - mx;
                    double tan = dx > 0 ? Math.Abs(_y[q] - my) / dx : double.PositiveInfinity;
                    double dist = dx * dx + (_y[q] - my) * (_y[q] - my);
                    if (tan < bestTan || (tan == bestTan && dist < bestDist))
                    {
                        bestTan = tan;
                        bestDist = dist;
                        bridge = q;
                    }
                }
                q = _next[q];
            } while (q != outer);
        }
        // Of nodes sharing the bridge point (earlier bridges duplicate nodes), use the one whose
        // corner opens towards M.
        q = outer;
        do
        {
            if (SameSpot(q, bridge) && SectorContains(q, mx - _x[q], my - _y[q])) { bridge = q; break; }
            q = _next[q];
        } while (q != outer);

        int m2 = NewNode(_id[m], mx, my);
        int b2 = NewNode(_id[bridge], _x[bridge], _y[bridge]);
        // The bridge node's own edge now starts at its duplicate, and so do the points hung on it.
        _hangHead[b2] = _hangHead[bridge];
        _hangTail[b2] = _hangTail[bridge];
        _hangHead[bridge] = _hangTail[bridge] = -1;
        int bNext = _next[bridge], mPrev = _prev[m];
        _next[bridge] = m; _prev[m] = bridge;
        _next[mPrev] = m2; _prev[m2] = mPrev;
        _next[m2] = b2; _prev[b2] = m2;
        _next[b2] = bNext; _prev[bNext] = b2;
    }

    void AddBlocker(int n)
    {
        if (_candidate[n]) return;
        _candidate[n] = true;
        if (_blockerCount == _blockers.Length) Array.Resize(ref _blockers, _blockers.Length * 2);
        _blockers[_blockerCount++] = n;
    }

    bool IsEar(int e)
    {
        int a = _prev[e], c = _next[e];
        if (Area(a, e, c) <= 0) return false;
        double ax = _x[a], ay = _y[a], bx = _x[e], by = _y[e], cx = _x[c], cy = _y[c];
        for (int i = 0; i < _blockerCount; i++)
        {
            int r = _blockers[i];
            if (_removed[r] || Area(_prev[r], r, _next[r]) > 0)
            {
                // No longer reflex: drop it from the list.
                _candidate[r] = false;
                _blockers[i] = _blockers[--_blockerCount];
                i--;
                continue;
            }
            if (r == a || r == e || r == c) continue;
            if (SameSpot(r, a) || SameSpot(r, e) || SameSpot(r, c)) continue;
            if (InTriangle(ax, ay, bx, by, cx, cy, _x[r], _y[r])) return false;
        }
        return true;
    }

    void EmitIds(int a, int b, int c)
    {
        // Bridges repeat points; a triangle on a repeated point would have no area and no use.
        if (a == b || b == c || c == a) return;
        if (_triangleIndexCount + 3 > _triangles.Length) Array.Resize(ref _triangles, _triangles.Length * 2);
        _triangles[_triangleIndexCount++] = a;
        _triangles[_triangleIndexCount++] = b;
        _triangles[_triangleIndexCount++] = c;
    }

    /// <summary>
    /// Emits the ring triangle (a, b, c), whose edges a→b and b→c are ring edges (and c→a too when
    /// <paramref name="last"/>), with the points hung on those edges fanned in.
    /// </summary>
    void Emit(int a, int b, int c, bool last = false)
    {
        if (_hangHead[a] < 0 && _hangHead[b] < 0 && (!last || _hangHead[c] < 0))
        {
            EmitIds(_id[a], _id[b], _id[c]);
            return;
        }
        // A triangle with points on its edges: a convex polygon with flat corners. A corner next
        // to a flat one is always safe to clip (its diagonal cannot run along a straight side), and
        // once no flat corner is left every corner is.
        int k = 0;
        AddSmallPoint(ref k, _id[a], _x[a], _y[a]);
        AddHung(ref k, a);
        AddSmallPoint(ref k, _id[b], _x[b], _y[b]);
        AddHung(ref k, b);
        AddSmallPoint(ref k, _id[c], _x[c], _y[c]);
        if (last) AddHung(ref k, c);
        _hangHead[a] = _hangTail[a] = -1;
        _hangHead[b] = _hangTail[b] = -1;
        if (last) _hangHead[c] = _hangTail[c] = -1;
        while (k > 3)
        {
            int best = -1, fallback = -1;
            double bestArea = 0, fallbackArea = 0;
            for (int i = 0; i < k; i++)
            {
                int p = (i + k - 1) % k, q = (i + 1) % k;
                double ar = Area(_smallX[p], _smallY[p], _smallX[i], _smallY[i], _smallX[q], _smallY[q]);
                if (ar <= 0 || IsFlatSmall(i, k)) continue;
                if (IsFlatSmall(p, k) || IsFlatSmall(q, k))
                {
                    if (ar > bestArea) { bestArea = ar; best = i; }
                }
                else if (ar > fallbackArea) { fallbackArea = ar; fallback = i; }
            }
            if (best < 0) best = fallback;
            if (best < 0)
            {
                // Nothing but flat corners left (rounding): close the gap with a fan all the same,
                // since a hole would open the piece while slivers of no area are harmless.
                for (int i = 1; i + 1 < k; i++) EmitIds(_smallId[0], _smallId[i], _smallId[i + 1]);
                return;
            }
            int bp = (best + k - 1) % k, bq = (best + 1) % k;
            EmitIds(_smallId[bp], _smallId[best], _smallId[bq]);
            for (int i = best; i + 1 < k; i++)
            {
                _smallId[i] = _smallId[i + 1];
                _smallX[i] = _smallX[i + 1];
                _smallY[i] = _smallY[i + 1];
            }
            k--;
        }
        // The last one even when rounding has flattened it: it closes the piece.
        EmitIds(_smallId[0], _smallId[1], _smallId[2]);
    }

    bool IsFlatSmall(int i, int k)
    {
        int p = (i + k - 1) % k, q = (i + 1) % k;
        double ux = _smallX[p] - _smallX[i], uy = _smallY[p] - _smallY[i];
        double wx = _smallX[q] - _smallX[i], wy = _smallY[q] - _smallY[i];
        double cross = ux * wy - uy * wx;
        return ux * wx + uy * wy < 0 && cross * cross <= STRAIGHT_SIN2 * (ux * ux + uy * uy) * (wx * wx + wy * wy);
    }

    /// <summary>Adds the points hung on the edge that leaves node <paramref name="n"/>, in order.</summary>
    void AddHung(ref int k, int n)
    {
        for (int e = _hangHead[n]; e >= 0; e = _hangNext[e])
        {
            int id = _hangPoint[e];
            AddSmallPoint(ref k, id, _px[id], _py[id]);
        }
    }

    void AddSmallPoint(ref int k, int id, double x, double y)
    {
        if (k == _smallId.Length)
        {
            Array.Resize(ref _smallId, k * 2);
            Array.Resize(ref _smallX, k * 2);
            Array.Resize(ref _smallY, k * 2);
        }
        _smallId[k] = id;
        _smallX[k] = x;
        _smallY[k] = y;
        k++;
    }

    void Remove(int n)
    {
        _removed[n] = true;
        int p = _prev[n], q = _next[n];
        _next[p] = q;
        _prev[q] = p;
    }

    void ClipEars(int start)
    {
        int count = 1;
        _blockerCount = 0;
        for (int p = _next[start]; p != start; p = _next[p]) count++;
        int n = start;
        for (int i = 0; i < count; i++, n = _next[n])
            if (Area(_prev[n], n, _next[n]) <= 0) AddBlocker(n);

        int ear = start, stop = start;
        while (count > 3)
        {
            if (IsEar(ear))
            {
                int a = _prev[ear], c = _next[ear];
                Emit(a, ear, c);
                Remove(ear);
                count--;
                if (Area(_prev[a], a, c) <= 0) AddBlocker(a);
                if (Area(a, c, _next[c]) <= 0) AddBlocker(c);
                ear = _next[c];
                stop = ear;
                continue;
            }
            ear = _next[ear];
            if (ear != stop) continue;
            // A full turn without an ear: numerical trouble or a touching outline. Clip the
            // fattest convex corner to make progress.
            int pick = -1;
            double pickArea = 0;
            n = ear;
            do
            {
                double ar = Area(_prev[n], n, _next[n]);
                if (ar > pickArea) { pickArea = ar; pick = n; }
                n = _next[n];
            } while (n != ear);
            if (pick < 0)
            {
                // Only flat or inverted corners left: fill what remains as a fan so that no hole
                // opens; its triangles have (next to) no area.
                int first = ear;
                for (int p = _next[first]; _next[p] != first; p = _next[p]) Emit(first, p, _next[p], last: _next[_next[p]] == first);
                return;
            }
            int pa = _prev[pick], pc = _next[pick];
            Emit(pa, pick, pc);
            Remove(pick);
            count--;
            ear = pc;
            stop = ear;
        }
        // The last triangle closes the outline even if rounding has flattened it.
        if (count == 3) Emit(_prev[ear], ear, _next[ear], last: true);
    }
}
