namespace Cleave.Slicer;

// Ear clipping of a ring, and the fanning back of points hung on its edges.
internal sealed partial class CapTriangulator
{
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
        EmitTurned(a, b, c, Orientation.Turn(_px[a], _py[a], _px[b], _py[b], _px[c], _py[c]));
    }

    /// <summary>Emits triangle (a, b, c) of three different points, whose turn (twice its signed area) the caller has taken.</summary>
    void EmitTurned(int a, int b, int c, double turn)
    {
        _emittedArea += 0.5 * turn;
        if (turn < 0)
        {
            // Turned over: by how far (its height over its longest side) decides whether that is rounding.
            double ab = Dist2(a, b), bc = Dist2(b, c), ca = Dist2(c, a);
            if (-turn > _foldLimit * Math.Sqrt(Math.Max(ab, Math.Max(bc, ca)))) _folded = true;
        }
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

    double Dist2(int a, int b)
    {
        double dx = _px[b] - _px[a], dy = _py[b] - _py[a];
        return dx * dx + dy * dy;
    }

    bool IsFlatSmall(int i, int k)
    {
        int p = (i + k - 1) % k, q = (i + 1) % k;
        return CornerKind(_smallX[p], _smallY[p], _smallX[i], _smallY[i], _smallX[q], _smallY[q]) == 0;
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

    /// <summary>Clips the ring at <paramref name="start"/> into triangles; false when it has no ear left though it is not yet a triangle (it crosses itself).</summary>
    bool ClipEars(int start)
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
            // A full turn without an ear. A ring that has become a sliver (no area left, the
            // rounding of points in line) is fanned; any other crosses itself.
            double area = 0, length = 0;
            n = ear;
            do
            {
                int q = _next[n];
                area += (_x[n] - _x[ear]) * (_y[q] - _y[ear]) - (_x[q] - _x[ear]) * (_y[n] - _y[ear]);
                length += Math.Sqrt((_x[q] - _x[n]) * (_x[q] - _x[n]) + (_y[q] - _y[n]) * (_y[q] - _y[n]));
                n = q;
            } while (n != ear);
            if (Math.Abs(area) * 0.5 > SLIVER_FRACTION * _tolerance * length) return false;
            double limit = _foldLimit;
            _foldLimit = 2 * SLIVER_FRACTION * _tolerance;
            int first = ear;
            for (int p = _next[first]; _next[p] != first; p = _next[p]) Emit(first, p, _next[p], last: _next[_next[p]] == first);
            _foldLimit = limit;
            return true;
        }
        // The last triangle closes the outline even if rounding has flattened it.
        if (count == 3) Emit(_prev[ear], ear, _next[ear], last: true);
        return true;
    }
}
