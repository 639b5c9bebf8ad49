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

    // Per loop point (by its place in _loopPoints): the kind of its corner (see CornerKind).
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
    bool[] _loopTurnsRight = new bool[8];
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
            Array.Resize(ref _loopTurnsRight, size);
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

    /// <summary>
    /// Makes room for <paramref name="count"/> more loop points and returns it, for the caller to
    /// write a loop's points into (from the start); <see cref="EndLoop"/> then takes as many as
    /// it wrote as the loop begun last.
    /// </summary>
    public Span<int> LoopRoom(int count)
    {
        if (_loopPoints.Length < _loopPointCount + count) Array.Resize(ref _loopPoints, Math.Max(_loopPointCount + count, _loopPoints.Length * 2));
        return _loopPoints.AsSpan(_loopPointCount, count);
    }

    /// <summary>Takes the first <paramref name="count"/> points written into <see cref="LoopRoom"/> as the points of the loop begun last.</summary>
    public void EndLoop(int count)
    {
        _loopPointCount += count;
        _loopLength[_loopCount - 1] += count;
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
        if (_turn.Length < _loopPointCount) _turn = new sbyte[Math.Max(_loopPointCount, _turn.Length * 2)];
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
        // Its corners' kinds were taken with its area.
        if (n < 3 || _loopTurnsRight[l]) return false;
        int[] points = _loopPoints;
        double[] px = _px, py = _py;
        Span<sbyte> turns = _turn.AsSpan(s, n);
        int v0 = -1;
        for (int i = 0; i < n && v0 < 0; i++)
            if (turns[i] == 1 && turns[i == 0 ? n - 1 : i - 1] == 1 && turns[i + 1 == n ? 0 : i + 1] == 1) v0 = i;
        if (v0 < 0) return false;

        // Turning left everywhere is not enough: the outline must also go round only once, which
        // it does when every point lies left of the first edge from the start corner. Each point
        // is tested as the strip below takes it (the last one before), and nothing is written
        // unless all pass.
        // Loop positions from the start corner on (no division in the loops below).
        int Rot(int k) { int i = v0 + k; return i >= n ? i - n : i; }
        int q0 = points[s + v0], q1 = points[s + Rot(1)];
        double x0 = px[q0], y0 = py[q0], x1 = px[q1], y1 = py[q1];

        // A strip zig-zagging from both sides of the start corner: no corner collects a fan of
        // slivers, which keeps pieces of pieces well shaped. A side may only be taken while a
        // true corner stays between the strip's two ends; otherwise the last diagonal would run
        // along a straight side and leave a triangle of no area. Its n − 2 triangles are written
        // once the strip is complete (each turns left, so none is turned over).
        if (_triangleIndexCount + 3 * (n - 2) > _triangles.Length)
            Array.Resize(ref _triangles, Math.Max(_triangleIndexCount + 3 * (n - 2), _triangles.Length * 2));
        int[] triangles = _triangles;
        int count = _triangleIndexCount;
        double area = _emittedArea;
        int interior = 0;
        for (int k = 1; k + 1 < n; k++) interior += turns[Rot(k)];
        int lo = 0, hi = n - 1;
        // The strip's two ends, each point kept with its place while it stays an end.
        int ia = q0, ic = points[s + Rot(hi)];
        double xa = x0, ya = y0, xc = px[ic], yc = py[ic];
        if (Orientation.Turn(x0, y0, x1, y1, xc, yc) <= 0) return false;
        bool preferLow = true;
        while (hi - lo >= 2)
        {
            bool last = hi - lo == 2;
            int tLow = turns[Rot(lo + 1)], tHigh = turns[Rot(hi - 1)];
            bool canLow = last || interior - tLow >= 1, canHigh = last || interior - tHigh >= 1;
            if (!canLow && !canHigh) return false;
            bool low = preferLow ? canLow : !canHigh;
            int at = low ? lo + 1 : hi - 1;
            int ib = points[s + Rot(at)];
            double xb = px[ib], yb = py[ib];
            if (at != 1 && Orientation.Turn(x0, y0, x1, y1, xb, yb) <= 0) return false;
            double turn = Orientation.Turn(xa, ya, xb, yb, xc, yc);
            if (turn <= 0) return false;
            // Turning left, so of three different points.
            area += 0.5 * turn;
            triangles[count] = ia;
            triangles[count + 1] = ib;
            triangles[count + 2] = ic;
            count += 3;
            if (low)
            {
                interior -= tLow;
                lo++;
                ia = ib; xa = xb; ya = yb;
            }
            else
            {
                interior -= tHigh;
                hi--;
                ic = ib; xc = xb; yc = yb;
            }
            preferLow = !preferLow;
        }
        _triangleIndexCount = count;
        _emittedArea = area;
        return true;
    }

    /// <summary>Fills a loop as a plain fan: for slivers, whose triangles have (next to) no area but keep the piece closed.</summary>
    void FanLoop(int l)
    {
        int s = _loopStart[l], n = _loopLength[l];
        for (int k = 1; k + 1 < n; k++) EmitIds(_loopPoints[s], _loopPoints[s + k], _loopPoints[s + k + 1]);
    }

    /// <summary>
    /// The signed area of loop <paramref name="l"/> (positive counter-clockwise) and its length;
    /// with three points or more also the kind of each corner (see <see cref="CornerKind"/>, each
    /// from its two neighbours, the three points slid along the loop) and whether one turns right.
    /// </summary>
    double LoopArea(int l, out double perimeter)
    {
        int s = _loopStart[l], n = _loopLength[l];
        int[] points = _loopPoints;
        double[] px = _px, py = _py;
        double sum = 0, length = 0;
        // Relative to the first point, so that the sum stays accurate far from the frame's origin.
        double ox = px[points[s]], oy = py[points[s]];
        int prev = points[s + n - 1];
        double pX = px[prev], pY = py[prev];
        if (n < 3)
        {
            for (int i = 0; i < n; i++)
            {
                int cur = points[s + i];
                double cx = px[cur], cy = py[cur];
                double dx = cx - pX, dy = cy - pY;
                length += Math.Sqrt(dx * dx + dy * dy);
                pX = cx;
                pY = cy;
            }
            perimeter = length;
            _loopTurnsRight[l] = true;
            return 0;
        }
        Span<sbyte> turns = _turn.AsSpan(s, n);
        // The corner at the point before the current one, from the one before that.
        int before = points[s + n - 2];
        double bX = px[before], bY = py[before];
        bool right = false;
        for (int i = 0; i < n; i++)
        {
            int cur = points[s + i];
            double cx = px[cur], cy = py[cur];
            sum += (pX - ox) * (cy - oy) - (cx - ox) * (pY - oy);
            double dx = cx - pX, dy = cy - pY;
            length += Math.Sqrt(dx * dx + dy * dy);
            int turn = CornerKind(bX, bY, pX, pY, cx, cy);
            right |= turn < 0;
            turns[i == 0 ? n - 1 : i - 1] = (sbyte)turn;
            bX = pX; bY = pY;
            pX = cx; pY = cy;
        }
        perimeter = length;
        _loopTurnsRight[l] = right;
        return sum * 0.5;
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
