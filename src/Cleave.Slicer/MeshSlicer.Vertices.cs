using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Cleave.Slicer;

// The vertices: each one's signed distance from the plane sorts it to a side, eight at a time
// where the processor has the vector instructions for it; the vertices of each side are packed
// in source order and their attributes copied run by run (consecutive source vertices on one
// side), so that a block of eight on one side costs a handful of instructions.
public sealed partial class MeshSlicer
{
    // Per source vertex, one entry telling its side and its index in its piece: a front vertex's
    // index as it is, a back vertex's with BACK_BIT set, and for a vertex on the plane ON_BIT set
    // over its number among those (its indices in the pieces are made on first use, see
    // OnPlaneVertex). The triangle loop reads one entry per corner and tells a triangle wholly on
    // one side from the bits of the three.
    const int BACK_BIT = 1 << 30;
    const int ON_BIT = int.MinValue;
    const int SIDE_BITS = BACK_BIT | ON_BIT;
    int[] _map = Array.Empty<int>();

    // Per vertex on the plane (by its number): its index in each piece, −1 until first used.
    int[] _onFront = new int[16], _onBack = new int[16];

    // Runs of consecutive source vertices on one side: first source vertex, first index in the
    // piece (BACK_BIT set for the back piece) and length.
    int[] _runSource = new int[16], _runTarget = new int[16], _runLength = new int[16];
    int _runCount;

    /// <summary>Where sorting the vertices stands: the vertices given to each piece and to the plane, and the open run's side.</summary>
    struct SortState
    {
        public int Front, Back, On, RunSide;
    }

    /// <summary>
    /// The signed distance of a vertex from the plane (relative to the bounds centre), in float,
    /// evaluated in exactly this order by the scalar and the vector paths alike, so that vertices at
    /// one position (seams) are always sorted alike.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Distance(Vector3 p, Vector3 c, Vector3 n, float o) =>
        (p.X - c.X) * n.X + (p.Y - c.Y) * n.Y + (p.Z - c.Z) * n.Z - o;

    /// <summary>
    /// Sorts the vertices into front, back and on the plane and packs the first two into the
    /// pieces with all their attributes; the pieces' bounds start as those of their packed
    /// vertices. False when one side is empty.
    /// </summary>
    bool SortVertices(int n)
    {
        if (_map.Length < n)
        {
            int size = Math.Max(n, _map.Length * 2);
            _map = new int[size];
            _cutHeads = new CutHead[size];
            _cutStamp = 0;
        }
        _runCount = 0;
        var state = new SortState { RunSide = -1 };
        int i = 0;
        if (Avx2.IsSupported && n >= 8) i = SortBlocks(n, ref state);
        Vector3[] src = _srcPositions;
        Vector3 c = _center, nrm = _normal;
        float o = (float)_offset, eps = _epsilon;
        for (; i < n; i++)
        {
            float d = Distance(src[i], c, nrm, o);
            SortOne(ref state, i, d > eps ? FRONT : d < -eps ? BACK : ON);
        }
        CloseRun(n);
        _onPlaneCount = state.On;
        if (state.Front == 0 || state.Back == 0) return false;

        _front.PrepareVertexArrays(n);
        _back.PrepareVertexArrays(n);
        _front.VertexCount = state.Front;
        _back.VertexCount = state.Back;
        CopyRuns(src, _front.Positions, _back.Positions);
        if (_hasNormals) CopyRuns(_srcNormals, _front.Normals, _back.Normals);
        if (_hasUvs) CopyRuns(_srcUvs, _front.Uvs, _back.Uvs);
        if (_hasColors) CopyRuns(_srcColors, _front.Colors, _back.Colors);
        if (_hasBoneWeights) CopyRuns(_srcBoneWeights, _front.BoneWeights, _back.BoneWeights);
        BoundsOf(_front.Positions, state.Front, out _frontMin, out _frontMax);
        BoundsOf(_back.Positions, state.Back, out _backMin, out _backMax);
        return true;
    }

    /// <summary>
    /// Sorts whole blocks of eight vertices with vector instructions; returns the first vertex
    /// left for the scalar loop. A block's positions (24 floats) are regrouped into their x, y and
    /// z by blends and lane rotations, in the lane order 0, 3, 6, 1, 4, 7, 2, 5 (the order the
    /// blends give); the distances are turned back into vertex order before they are compared.
    /// </summary>
    int SortBlocks(int n, ref SortState state)
    {
        ref float f0 = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(_srcPositions));
        ref int m0 = ref MemoryMarshal.GetArrayDataReference(_map);
        Vector256<float> cx = Vector256.Create(_center.X), cy = Vector256.Create(_center.Y), cz = Vector256.Create(_center.Z);
        Vector256<float> nx = Vector256.Create(_normal.X), ny = Vector256.Create(_normal.Y), nz = Vector256.Create(_normal.Z);
        Vector256<float> o = Vector256.Create((float)_offset);
        Vector256<float> front = Vector256.Create(_epsilon), back = Vector256.Create(-_epsilon);
        Vector256<int> rotate1 = Vector256.Create(1, 2, 3, 4, 5, 6, 7, 0), rotate2 = Vector256.Create(2, 3, 4, 5, 6, 7, 0, 1);
        Vector256<int> order = Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5);
        Vector256<int> lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        int fc = state.Front, bc = state.Back;
        int i = 0;
        for (; i + 8 <= n; i += 8)
        {
            ref float f = ref Unsafe.Add(ref f0, i * 3);
            // a = x0 y0 z0 x1 y1 z1 x2 y2, b = z2 x3 y3 z3 x4 y4 z4 x5, c = y5 z5 x6 y6 z6 x7 y7 z7.
            Vector256<float> a = Vector256.LoadUnsafe(ref f), b = Vector256.LoadUnsafe(ref f, 8), c = Vector256.LoadUnsafe(ref f, 16);
            // x0 x3 x6 x1 x4 x7 x2 x5, and y and z in that order (after a rotation by one and by two lanes).
            Vector256<float> x = Avx.Blend(Avx.Blend(a, b, 0x92), c, 0x24);
            Vector256<float> y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a, b, 0x24), c, 0x49), rotate1);
            Vector256<float> z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a, b, 0x49), c, 0x92), rotate2);
            Vector256<float> d = (x - cx) * nx + (y - cy) * ny + (z - cz) * nz - o;
            // The order is its own inverse (lane k holds vertex 3k mod 8): one more shuffle restores it.
            d = Avx2.PermuteVar8x32(d, order);
            uint inFront = Vector256.GreaterThan(d, front).ExtractMostSignificantBits();
            uint behind = Vector256.LessThan(d, back).ExtractMostSignificantBits();
            if (inFront == 0xFF)
            {
                if (state.RunSide != FRONT) OpenRun(ref state, i, fc, FRONT);
                (lanes + Vector256.Create(fc)).StoreUnsafe(ref m0, (nuint)i);
                fc += 8;
            }
            else if (behind == 0xFF)
            {
                if (state.RunSide != BACK) OpenRun(ref state, i, bc | BACK_BIT, BACK);
                (lanes + Vector256.Create(bc | BACK_BIT)).StoreUnsafe(ref m0, (nuint)i);
                bc += 8;
            }
            else
            {
                state.Front = fc;
                state.Back = bc;
                for (int k = 0; k < 8; k++)
                    SortOne(ref state, i + k, (inFront >> k & 1) != 0 ? FRONT : (behind >> k & 1) != 0 ? BACK : ON);
                fc = state.Front;
                bc = state.Back;
            }
        }
        state.Front = fc;
        state.Back = bc;
        return i;
    }

    /// <summary>Gives vertex <paramref name="i"/> its entry in the map, on side <paramref name="side"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void SortOne(ref SortState state, int i, int side)
    {
        if (side == FRONT)
        {
            if (state.RunSide != FRONT) OpenRun(ref state, i, state.Front, FRONT);
            _map[i] = state.Front++;
        }
        else if (side == BACK)
        {
            if (state.RunSide != BACK) OpenRun(ref state, i, state.Back | BACK_BIT, BACK);
            _map[i] = state.Back++ | BACK_BIT;
        }
        else AddOnPlane(ref state, i);
    }

    void AddOnPlane(ref SortState state, int i)
    {
        if (state.RunSide != ON)
        {
            CloseRun(i);
            state.RunSide = ON;
        }
        int k = state.On++;
        if (k == _onFront.Length)
        {
            Array.Resize(ref _onFront, k * 2);
            Array.Resize(ref _onBack, k * 2);
        }
        _onFront[k] = -1;
        _onBack[k] = -1;
        _map[i] = ON_BIT | k;
    }

    /// <summary>Ends the open run (if any) before source vertex <paramref name="end"/> and opens one there.</summary>
    void OpenRun(ref SortState state, int start, int target, int side)
    {
        CloseRun(start);
        int r = _runCount;
        if (r == _runSource.Length)
        {
            Array.Resize(ref _runSource, r * 2);
            Array.Resize(ref _runTarget, r * 2);
            Array.Resize(ref _runLength, r * 2);
        }
        _runSource[r] = start;
        _runTarget[r] = target;
        _runLength[r] = -1;
        _runCount = r + 1;
        state.RunSide = side;
    }

    /// <summary>Ends the open run, if any, before source vertex <paramref name="end"/>.</summary>
    void CloseRun(int end)
    {
        int r = _runCount - 1;
        if (r >= 0 && _runLength[r] < 0) _runLength[r] = end - _runSource[r];
    }

    /// <summary>Copies one attribute of every vertex off the plane into its piece, run by run.</summary>
    void CopyRuns<T>(T[] src, T[] front, T[] back)
    {
        for (int r = 0; r < _runCount; r++)
        {
            int s = _runSource[r], t = _runTarget[r], length = _runLength[r];
            T[] dst = front;
            if ((t & BACK_BIT) != 0)
            {
                dst = back;
                t ^= BACK_BIT;
            }
            if (length <= 4)
                for (int k = 0; k < length; k++) dst[t + k] = src[s + k];
            else src.AsSpan(s, length).CopyTo(dst.AsSpan(t, length));
        }
    }

    /// <summary>The box around the first <paramref name="count"/> positions (the vector path reads them as runs of 24 floats).</summary>
    static void BoundsOf(Vector3[] p, int count, out Vector3 min, out Vector3 max)
    {
        var big = new Vector3(float.MaxValue);
        min = big;
        max = -big;
        int i = 0;
        if (Vector256.IsHardwareAccelerated && count >= 8)
        {
            ref float f0 = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(p));
            Vector256<float> loA = Vector256.LoadUnsafe(ref f0), loB = Vector256.LoadUnsafe(ref f0, 8), loC = Vector256.LoadUnsafe(ref f0, 16);
            Vector256<float> hiA = loA, hiB = loB, hiC = loC;
            for (i = 8; i + 8 <= count; i += 8)
            {
                ref float f = ref Unsafe.Add(ref f0, i * 3);
                Vector256<float> a = Vector256.LoadUnsafe(ref f), b = Vector256.LoadUnsafe(ref f, 8), c = Vector256.LoadUnsafe(ref f, 16);
                loA = Vector256.Min(loA, a); loB = Vector256.Min(loB, b); loC = Vector256.Min(loC, c);
                hiA = Vector256.Max(hiA, a); hiB = Vector256.Max(hiB, b); hiC = Vector256.Max(hiC, c);
            }
            // The 24 lanes hold x, y, z in turn, starting with x.
            Span<float> lo = stackalloc float[24], hi = stackalloc float[24];
            loA.CopyTo(lo); loB.CopyTo(lo[8..]); loC.CopyTo(lo[16..]);
            hiA.CopyTo(hi); hiB.CopyTo(hi[8..]); hiC.CopyTo(hi[16..]);
            for (int k = 0; k < 24; k += 3)
            {
                min = Vector3.Min(min, new Vector3(lo[k], lo[k + 1], lo[k + 2]));
                max = Vector3.Max(max, new Vector3(hi[k], hi[k + 1], hi[k + 2]));
            }
        }
        for (; i < count; i++)
        {
            min = Vector3.Min(min, p[i]);
            max = Vector3.Max(max, p[i]);
        }
    }
}
