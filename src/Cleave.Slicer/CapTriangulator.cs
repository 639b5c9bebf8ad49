namespace Cleave.Slicer;

/// <summary>
/// Fills closed plane outlines with triangles: ear clipping over a ring of nodes, holes joined to
/// their outline by bridges first. Outlines wind counter-clockwise, holes clockwise (in the
/// caller's 2D frame); which loop is which is read from the sign of its area, and every hole is
/// given to the smallest outline that contains it, so islands inside holes and several pieces of a
/// cross-section all come out right. Output triangles wind counter-clockwise. Every decision on
/// which way points turn is taken by the exact predicate of <see cref="Orientation"/>, so that
/// decisions never contradict each other. Points that lie on an outline's straight runs (a plane
/// crossing flat faces gives many) are kept and used, since the cap must meet the cut walls vertex
/// for vertex or the piece would not be closed: they are lifted out of the ring before clipping,
/// hung on the edge they lie on, and fanned back into the triangle that takes that edge. That
/// keeps the rings free of flat corners, so the ear test only meets truly reflex ones. A convex
/// outline without holes (the usual cross-section) skips the rings and is filled directly as a
/// strip. Loops thinner than the tolerance (slivers of no area) are filled with a fan rather than
/// dropped, since a dropped one would open the piece.
/// <para>
/// The result is checked before it is taken: no triangle may turn over by more than it may through
/// points lifted as straight (or, in a sliver, the tolerance), and the triangles' areas must add
/// up to the outlines' less their holes. Outlines that cannot be filled so (crossing themselves, a
/// hole outside every outline) make <see cref="Triangulate"/> answer false. Buffers are reused
/// from call to call.
/// </para>
/// </summary>
internal sealed partial class CapTriangulator
{
    /// <summary>
    /// A corner lying within this part of the tolerance of the line through its neighbours counts
    /// as straight: far above the rounding of the double frame, far below anything visible, and
    /// the most by which a triangle fanned through it can turn over.
    /// </summary>
    const double STRAIGHT_FRACTION = 1e-3;

    /// <summary>
    /// A triangle may turn over by this part of the tolerance (its height over its longest side):
    /// points whose crossings rounded onto one position keep the first one's place, which moves
    /// the others by up to a float step at the mesh's distance from the origin (a tenth of the
    /// tolerance at most).
    /// </summary>
    const double FOLD_FRACTION = 0.1;

    /// <summary>A loop thinner than this part of the tolerance is a sliver, filled by a fan whose triangles may turn over by twice that.</summary>
    const double SLIVER_FRACTION = 0.25;

    /// <summary>Relative rounding allowed between the triangles' summed area and the outlines'.</summary>
    const double AREA_ROUNDING = 1e-9;

    sbyte[] _turn = new sbyte[64];

    // Set per call: the tolerance, the distance within which a corner is straight, and the most a
    // triangle being emitted may turn over (see FOLD_FRACTION; the tolerance in a sliver).
    double _tolerance, _straight, _foldLimit;

    // Set while emitting: the summed area of the triangles, and whether one turned over too far.
    double _emittedArea;
    bool _folded;

    // Points (by caller's id), the caller's arrays.
    double[] _px = Array.Empty<double>(), _py = Array.Empty<double>();

    // Loops: ranges of point ids in _loopPoints.
    int[] _loopPoints = new int[64];
    int _loopPointCount;
    int[] _loopStart = new int[8], _loopLength = new int[8];
    int _loopCount;

    // Per-loop scratch.
    double[] _loopArea = new double[8];
    double[] _loopPerimeter = new double[8];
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

    /// <summary>Takes the points' 2D positions (by id) from these arrays, which the caller leaves unchanged until the triangles are read.</summary>
    public void UsePoints(double[] x, double[] y)
    {
        _px = x;
        _py = y;
    }

    public void BeginLoop()
    {
        if (_loopCount == _loopStart.Length)
        {
            int size = _loopStart.Length * 2;
            Array.Resize(ref _loopStart, size);
            Array.Resize(ref _loopPerimeter, size);
            Array.Resize(ref _loopArea, size);
            Array.Resize(ref _loopLength, size);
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

    /// <summary>Makes room for <paramref name="count"/> more loop points, so that a caller adding that many may use <see cref="AddLoopPointUnchecked"/>.</summary>
    public void EnsureLoopPoints(int count)
    {
        if (_loopPoints.Length < _loopPointCount + count) Array.Resize(ref _loopPoints, Math.Max(_loopPointCount + count, _loopPoints.Length * 2));
    }

    /// <summary>As <see cref="AddLoopPoint"/>, room having been made.</summary>
    public void AddLoopPointUnchecked(int id)
    {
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
    /// Triangulates all loops given so far; false when they cannot be filled soundly. A loop wound
    /// the wrong way with no outline around it, or a loop collapsed to a line, is taken for a
    /// sliver and fanned when it is thinner than <paramref name="tolerance"/> (its area no more than
    /// the tolerance times its length).
    /// </summary>
    public bool Triangulate(double tolerance)
    {
        _triangleIndexCount = 0;
        _nodeCount = 0;
        _hangCount = 0;
        _tolerance = tolerance;
        _straight = tolerance * STRAIGHT_FRACTION;
        _emittedArea = 0;
        _folded = false;
        double expected = 0, size = 0, length = 0;
        for (int l = 0; l < _loopCount; l++)
        {
            _loopArea[l] = LoopArea(l, out _loopPerimeter[l]);
            _loopOwner[l] = -1;
            size += Math.Abs(_loopArea[l]);
            length += _loopPerimeter[l];
        }
        // Give every hole to the smallest outline that holds it.
        for (int h = 0; h < _loopCount; h++)
        {
            double ah = _loopArea[h];
            if (ah >= 0) continue;
            int probe = _loopPoints[_loopStart[h]];
            int best = -1;
            for (int o = 0; o < _loopCount; o++)
            {
                double ao = _loopArea[o];
                if (ao <= 0 || ao < -ah) continue;
                if (best >= 0 && ao >= _loopArea[best]) continue;
                if (Contains(o, h, probe)) best = o;
            }
            _loopOwner[h] = best;
        }
        for (int o = 0; o < _loopCount; o++)
        {
            double area = _loopArea[o];
            if (area <= 0)
            {
                if (_loopOwner[o] >= 0) continue;
                // A hole with no outline round it: a sliver that rounding turned over closes the
                // piece when fanned; anything thicker means the outlines are not what a closed
                // surface gives.
                if (!IsSliver(o)) return false;
                expected += area;
                FanSliver(o);
                continue;
            }
            expected += area;
            bool hasHoles = false;
            for (int h = 0; h < _loopCount && !hasHoles; h++) hasHoles = _loopOwner[h] == o;
            _foldLimit = tolerance * FOLD_FRACTION;
            if (!hasHoles && TryFan(o)) continue;
            int start = LiftStraightRuns(BuildRing(o));
            if (start < 0)
            {
                if (!IsSliver(o)) return false;
                FanSliver(o);
                continue;
            }
            int holes = 0;
            for (int h = 0; h < _loopCount; h++)
            {
                if (_loopOwner[h] != o) continue;
                expected += _loopArea[h];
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
                if (hs >= 0)
                {
                    if (!JoinHole(start, hs)) return false;
                }
                else
                {
                    if (!IsSliver(_holeOrder[i])) return false;
                    FanSliver(_holeOrder[i]);
                    _foldLimit = tolerance * FOLD_FRACTION;
                }
            }
            if (!ClipEars(start)) return false;
        }
        // A cross-section of slivers alone has no area to close: the plane only grazes the mesh.
        if (_loopCount > 0 && !(expected > SLIVER_FRACTION * tolerance * length)) return false;
        return !_folded && Math.Abs(_emittedArea - expected) <= AREA_ROUNDING * size + _straight * length;
    }

    /// <summary>Whether loop <paramref name="l"/> is a sliver: thinner than a quarter of the tolerance (its area no more than that times its length).</summary>
    bool IsSliver(int l) => Math.Abs(_loopArea[l]) <= SLIVER_FRACTION * _tolerance * _loopPerimeter[l];

    /// <summary>Fans a sliver, whose triangles may turn over by as much as half the tolerance.</summary>
    void FanSliver(int l)
    {
        _foldLimit = 2 * SLIVER_FRACTION * _tolerance;
        FanLoop(l);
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
        // Each corner from its two neighbours, the three points slid along the loop.
        int na = _loopPoints[s + n - 1], nb = _loopPoints[s];
        double ax = _px[na], ay = _py[na], bx = _px[nb], by = _py[nb];
        for (int i = 0; i < n; i++)
        {
            int nc = _loopPoints[s + (i + 1 == n ? 0 : i + 1)];
            double cx = _px[nc], cy = _py[nc];
            int turn = CornerKind(ax, ay, bx, by, cx, cy);
            if (turn < 0) return false;
            _turn[i] = (sbyte)turn;
            ax = bx; ay = by;
            bx = cx; by = cy;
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
            if (Orientation.Turn(x0, y0, x1, y1, _px[q], _py[q]) <= 0) return false;
        }

        // A strip zig-zagging from both sides of the start corner: no corner collects a fan of
        // slivers, which keeps pieces of pieces well shaped. A side may only be taken while a
        // true corner stays between the strip's two ends; otherwise the last diagonal would run
        // along a straight side and leave a triangle of no area.
        int mark = _triangleIndexCount;
        double areaMark = _emittedArea;
        int interior = 0;
        for (int k = 1; k + 1 < n; k++) interior += _turn[Rot(k)];
        int lo = 0, hi = n - 1;
        bool preferLow = true;
        while (hi - lo >= 2)
        {
            bool last = hi - lo == 2;
            int tLow = _turn[Rot(lo + 1)], tHigh = _turn[Rot(hi - 1)];
            bool canLow = last || interior - tLow >= 1, canHigh = last || interior - tHigh >= 1;
            if (!canLow && !canHigh) { _triangleIndexCount = mark; _emittedArea = areaMark; return false; }
            bool low = preferLow ? canLow : !canHigh;
            int pb = low ? lo + 1 : hi - 1;
            int ia = _loopPoints[s + Rot(lo)], ib = _loopPoints[s + Rot(pb)], ic = _loopPoints[s + Rot(hi)];
            double turn = Orientation.Turn(_px[ia], _py[ia], _px[ib], _py[ib], _px[ic], _py[ic]);
            if (turn <= 0)
            {
                _triangleIndexCount = mark;
                _emittedArea = areaMark;
                return false;
            }
            // Turning left, so of three different points.
            EmitTurned(ia, ib, ic, turn);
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

    /// <summary>The signed area of loop <paramref name="l"/> (positive counter-clockwise), and its length.</summary>
    double LoopArea(int l, out double perimeter)
    {
        int s = _loopStart[l], n = _loopLength[l];
        double sum = 0, length = 0;
        int prev = _loopPoints[s + n - 1];
        // Relative to the first point, so that the sum stays accurate far from the frame's origin.
        double ox = _px[_loopPoints[s]], oy = _py[_loopPoints[s]];
        double px = _px[prev], py = _py[prev];
        for (int i = 0; i < n; i++)
        {
            int cur = _loopPoints[s + i];
            double cx = _px[cur], cy = _py[cur];
            sum += (px - ox) * (cy - oy) - (cx - ox) * (py - oy);
            double dx = cx - px, dy = cy - py;
            length += Math.Sqrt(dx * dx + dy * dy);
            px = cx;
            py = cy;
        }
        perimeter = length;
        return n < 3 ? 0 : sum * 0.5;
    }

    double LoopMaxX(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        double m = double.NegativeInfinity;
        for (int i = 0; i < n; i++) m = Math.Max(m, _px[_loopPoints[s + i]]);
        return m;
    }

    /// <summary>
    /// Whether outline <paramref name="l"/> holds loop <paramref name="h"/>: tested at the first
    /// of the loop's points that is not also a point of the outline (loops may touch), by its
    /// winding number with exact turns.
    /// </summary>
    bool Contains(int l, int h, int probe)
    {
        int hs = _loopStart[h], hn = _loopLength[h];
        for (int k = 0; k < hn; k++)
        {
            int p = _loopPoints[hs + k];
            if (!HasPoint(l, p)) { probe = p; break; }
        }
        return Winding(l, _px[probe], _py[probe]) != 0;
    }

    bool HasPoint(int l, int id)
    {
        int s = _loopStart[l], n = _loopLength[l];
        for (int i = 0; i < n; i++)
            if (_loopPoints[s + i] == id) return true;
        return false;
    }

    int Winding(int l, double x, double y)
    {
        int s = _loopStart[l], n = _loopLength[l];
        int winding = 0;
        int j = _loopPoints[s + n - 1];
        for (int i = 0; i < n; i++)
        {
            int k = _loopPoints[s + i];
            double yj = _py[j], yk = _py[k];
            if (yj <= y)
            {
                if (yk > y && Orientation.Turn(_px[j], yj, _px[k], yk, x, y) > 0) winding++;
            }
            else if (yk <= y && Orientation.Turn(_px[j], yj, _px[k], yk, x, y) < 0) winding--;
            j = k;
        }
        return winding;
    }

    /// <summary>
    /// The corner at b between a and c: 1 a true corner turning left, 0 straight (b lies between
    /// its neighbours within the straight distance of the line through them), −1 anything else (a
    /// corner turning right, or a spike turning back).
    /// </summary>
    int CornerKind(double ax, double ay, double bx, double by, double cx, double cy)
    {
        double turn = Orientation.Turn(ax, ay, bx, by, cx, cy);
        double lx = cx - ax, ly = cy - ay;
        // |turn| is the distance from the line times |c − a|: compared squared.
        if (turn * turn <= _straight * _straight * (lx * lx + ly * ly) && (ax - bx) * (cx - bx) + (ay - by) * (cy - by) < 0) return 0;
        return turn > 0 ? 1 : -1;
    }
}
