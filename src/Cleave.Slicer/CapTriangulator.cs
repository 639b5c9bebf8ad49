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
/// meets truly reflex ones. A convex outline without holes (the usual cross-section) skips the
/// rings and is filled directly as a strip. Slivers that rounding leaves (loops of no area) are
/// filled too rather than dropped, since a dropped one would open the piece. Buffers are reused
/// from call to call.
/// </summary>
internal sealed partial class CapTriangulator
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
}
