namespace Cleave.Slicer;

// Rings of nodes for the general case: building them, lifting straight runs out, and joining
// holes to their outline by bridges.
internal sealed partial class CapTriangulator
{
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
            if (CornerKind(_x[a], _y[a], _x[n], _y[n], _x[c], _y[c]) == 0)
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

    /// <summary>Twice the signed area of (a, b, c), its sign exact (see <see cref="Orientation"/>).</summary>
    static double Area(double ax, double ay, double bx, double by, double cx, double cy) =>
        Orientation.Turn(ax, ay, bx, by, cx, cy);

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

    /// <summary>
    /// Joins the hole ring at <paramref name="hole"/> to the ring at <paramref name="outer"/> by a
    /// bridge (two duplicated nodes); false when no point of the outline can be seen from the hole.
    /// </summary>
    bool JoinHole(int outer, int hole)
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
        if (hit < 0) return false;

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
        return true;
    }
}
