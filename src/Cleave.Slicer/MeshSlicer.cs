using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

/// <summary>
/// Splits meshes by planes. <see cref="Split(Mesh, CutPlane, MeshBuffer, MeshBuffer)"/> writes the
/// part of a mesh on the plane's normal side into one buffer and the part on the other side into
/// another, closes both cut faces with caps, and leaves the input unchanged; it fails (returns
/// false) when the plane does not divide the mesh.
/// <para>
/// Details of the contract: triangles that cross the plane are split, their new vertices carrying
/// interpolated normals, uvs, colours and bone weights; vertices within a small distance of the
/// plane (relative to the mesh's size) count as lying on it, so no slivers arise; a new vertex is
/// made once per cut edge and shared by the triangles on either side of that edge. Each output has
/// the input's sub-meshes in order plus one last sub-mesh for the cap, whose triangles face out of
/// their piece, with normals along the plane's normal (the positive piece's cap faces against it),
/// white colour and uvs planar in the cut plane (one unit of uv per mesh size). Outlines of the
/// cross-section may be concave, several, and hold holes. The work is done relative to the mesh's
/// bounds centre and, where precision matters, in double, so meshes far from the origin and
/// pieces of pieces cut as cleanly as the original.
/// </para>
/// An instance keeps its scratch buffers between calls (no allocation in the steady state) and is
/// not safe for use by several threads at once: give each thread its own.
/// </summary>
public sealed partial class MeshSlicer
{
    /// <summary>Distance from the plane, as a fraction of the mesh's largest extent, within which a vertex counts as on it.</summary>
    public const float PLANE_EPSILON = 1e-5f;

    /// <summary>The least distance from the plane, as a fraction of the mesh's distance from the origin, for a vertex to count as off it (about ten float steps).</summary>
    internal const float FLOAT_STEPS_EPSILON = 1.2e-6f;

    const byte ON = 0, FRONT = 1, BACK = 2;

    // The source being split.
    Vector3[] _srcPositions = Array.Empty<Vector3>();
    Vector3[] _srcNormals = Array.Empty<Vector3>();
    Vector2[] _srcUvs = Array.Empty<Vector2>();
    Color[] _srcColors = Array.Empty<Color>();
    BoneWeight[] _srcBoneWeights = Array.Empty<BoneWeight>();
    bool _hasNormals, _hasUvs, _hasColors, _hasBoneWeights;
    Mesh? _srcMesh;
    MeshBuffer? _srcBuffer;

    // The outputs.
    MeshBuffer _front = null!, _back = null!;

    // Per source vertex: distance from the plane, side, index in each output (-1 = none yet).
    float[] _dist = Array.Empty<float>();
    byte[] _side = Array.Empty<byte>();
    int[] _frontIndex = Array.Empty<int>();
    int[] _backIndex = Array.Empty<int>();

    // The plane in the mesh's local frame.
    Vector3 _center;
    Vector3 _normal;
    double _offset;
    float _size;
    float _epsilon;
    float _weldDistance;

    // Bounds of the outputs, grown as vertices are added.
    Vector3 _frontMin, _frontMax, _backMin, _backMax;

    // New vertices on cut edges, keyed by (front vertex, back vertex).
    readonly LongIntMap _cutEdges = new(256);
    int[] _cutFront = new int[64], _cutBack = new int[64], _cutCap = new int[64];
    int _cutCount;

    /// <summary>Stopwatch ticks spent building caps, summed over all splits (for measurements).</summary>
    internal long CapTicks;

    static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>
    /// Splits <paramref name="mesh"/> by <paramref name="plane"/> (in the mesh's local space): the part
    /// on the normal's side goes into <paramref name="front"/>, the rest into <paramref name="back"/>,
    /// both capped. Returns false, with the outputs' contents unspecified, when the plane does not
    /// divide the mesh. The mesh is not changed.
    /// </summary>
    public bool Split(Mesh mesh, CutPlane plane, MeshBuffer front, MeshBuffer back)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = mesh.VertexCount;
        _srcMesh = mesh;
        _srcBuffer = null;
        _srcPositions = mesh.Positions;
        _srcNormals = mesh.Normals;
        _srcUvs = mesh.Uvs;
        _srcColors = mesh.Colors;
        _srcBoneWeights = mesh.BoneWeights;
        _hasNormals = n > 0 && mesh.Normals.Length == n;
        _hasUvs = n > 0 && mesh.Uvs.Length == n;
        _hasColors = n > 0 && mesh.Colors.Length == n;
        _hasBoneWeights = n > 0 && mesh.BoneWeights.Length == n;
        try
        {
            return Run(n, mesh.SubMeshCount, mesh.Bounds, plane, front, back, null);
        }
        finally
        {
            ReleaseSource();
        }
    }

    /// <summary>As <see cref="Split(Mesh, CutPlane, MeshBuffer, MeshBuffer)"/>, for a captured mesh (its bounds must be current).</summary>
    public bool Split(MeshBuffer mesh, CutPlane plane, MeshBuffer front, MeshBuffer back)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (ReferenceEquals(mesh, front) || ReferenceEquals(mesh, back) || ReferenceEquals(front, back))
            throw new ArgumentException("input and outputs must be three different buffers");
        _srcMesh = null;
        _srcBuffer = mesh;
        _srcPositions = mesh.Positions;
        _srcNormals = mesh.Normals;
        _srcUvs = mesh.Uvs;
        _srcColors = mesh.Colors;
        _srcBoneWeights = mesh.BoneWeights;
        _hasNormals = mesh.HasNormals;
        _hasUvs = mesh.HasUvs;
        _hasColors = mesh.HasColors;
        _hasBoneWeights = mesh.HasBoneWeights;
        try
        {
            return Run(mesh.VertexCount, mesh.SubMeshCount, mesh.Bounds, plane, front, back, mesh.BindPoses);
        }
        finally
        {
            ReleaseSource();
        }
    }

    /// <summary>
    /// Splits <paramref name="mesh"/> into two new meshes; a convenience over the buffer form for
    /// callers that want meshes and do not mind the allocation.
    /// </summary>
    public static bool TrySplit(Mesh mesh, CutPlane plane, out Mesh front, out Mesh back)
    {
        var slicer = s_shared ??= new MeshSlicer();
        var f = new MeshBuffer();
        var b = new MeshBuffer();
        if (!slicer.Split(mesh, plane, f, b))
        {
            front = back = null!;
            return false;
        }
        front = f.ToMesh(mesh.Name + " front");
        back = b.ToMesh(mesh.Name + " back");
        return true;
    }

    [ThreadStatic] static MeshSlicer? s_shared;

    void ReleaseSource()
    {
        _srcMesh = null;
        _srcBuffer = null;
        _srcPositions = Array.Empty<Vector3>();
        _srcNormals = Array.Empty<Vector3>();
        _srcUvs = Array.Empty<Vector2>();
        _srcColors = Array.Empty<Color>();
        _srcBoneWeights = Array.Empty<BoneWeight>();
        _front = _back = null!;
    }

    void GetSourceTriangles(int subMesh, out int[] triangles, out int count)
    {
        if (_srcMesh is not null)
        {
            triangles = _srcMesh.GetTriangles(subMesh);
            count = triangles.Length;
        }
        else
        {
            triangles = _srcBuffer!.GetTriangleArray(subMesh);
            count = _srcBuffer.GetTriangleIndexCount(subMesh);
        }
    }

    bool Run(int vertexCount, int subMeshCount, Bounds bounds, CutPlane plane, MeshBuffer front, MeshBuffer back, Matrix4x4[]? bindPoses)
    {
        ArgumentNullException.ThrowIfNull(front);
        ArgumentNullException.ThrowIfNull(back);
        _front = front;
        _back = back;
        front.Reset(subMeshCount + 1, _hasNormals, _hasUvs, _hasColors, _hasBoneWeights);
        back.Reset(subMeshCount + 1, _hasNormals, _hasUvs, _hasColors, _hasBoneWeights);
        front.BindPoses = bindPoses;
        back.BindPoses = bindPoses;
        if (vertexCount == 0 || !plane.IsValid) return false;

        Vector3 size3 = bounds.Size;
        _size = MathF.Max(size3.X, MathF.Max(size3.Y, size3.Z));
        if (!(_size > 0f) || !float.IsFinite(_size)) return false;
        // Within this of the plane a vertex counts as on it: a small part of the mesh's size, but
        // never less than a few float steps at the mesh's distance from the origin, or new
        // vertices next to such a vertex would round onto it.
        Vector3 far = Vector3.Max(Vector3.Abs(bounds.Min), Vector3.Abs(bounds.Max));
        float floatSteps = MathF.Max(far.X, MathF.Max(far.Y, far.Z)) * FLOAT_STEPS_EPSILON;
        _epsilon = MathF.Max(_size * PLANE_EPSILON, floatSteps);
        // Points of the cross-section closer than this become one (see CapPoint): far below
        // anything visible, and no less than the float steps at the mesh's place.
        _weldDistance = MathF.Max(0.1f * _size * PLANE_EPSILON, 0.2f * floatSteps);
        _center = bounds.Center;
        _normal = plane.Normal;
        _offset = ((double)plane.Position.X - _center.X) * _normal.X
                + ((double)plane.Position.Y - _center.Y) * _normal.Y
                + ((double)plane.Position.Z - _center.Z) * _normal.Z;

        if (!ClassifyVertices(vertexCount)) return false;
        CopyVertexAttributes(vertexCount);

        _cutEdges.Clear();
        _cutCount = 0;
        BeginCap();
        for (int s = 0; s < subMeshCount; s++)
        {
            GetSourceTriangles(s, out int[] tris, out int count);
            SplitTriangles(s, tris, count);
        }
        if (front.TriangleCount == 0 || back.TriangleCount == 0) return false;

        long capStart = Stopwatch.GetTimestamp();
        BuildCap(subMeshCount);
        CapTicks += Stopwatch.GetTimestamp() - capStart;
        front.Bounds = Bounds.FromMinMax(_frontMin, _frontMax);
        back.Bounds = Bounds.FromMinMax(_backMin, _backMax);
        return true;
    }

    /// <summary>Sorts the vertices into front, back and on the plane; copies the positions of the first two. False when one side is empty.</summary>
    bool ClassifyVertices(int n)
    {
        if (_side.Length < n)
        {
            int size = Math.Max(n, _side.Length * 2);
            _dist = new float[size];
            _side = new byte[size];
            _frontIndex = new int[size];
            _backIndex = new int[size];
        }
        _front.PrepareVertexArrays(n);
        _back.PrepareVertexArrays(n);
        Vector3[] src = _srcPositions, fp = _front.Positions, bp = _back.Positions;
        byte[] side = _side;
        float[] dist = _dist;
        int[] fi = _frontIndex, bi = _backIndex;
        Vector3 c = _center, nrm = _normal;
        float o = (float)_offset;
        float eps = _epsilon;
        int fc = 0, bc = 0;
        var big = new Vector3(float.MaxValue);
        Vector3 fMin = big, fMax = -big, bMin = big, bMax = -big;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = src[i];
            float d = Vector3.Dot(p - c, nrm) - o;
            dist[i] = d;
            if (d > eps)
            {
                side[i] = FRONT;
                fi[i] = fc;
                bi[i] = -1;
                fp[fc++] = p;
                fMin = Vector3.Min(fMin, p);
                fMax = Vector3.Max(fMax, p);
            }
            else if (d < -eps)
            {
                side[i] = BACK;
                bi[i] = bc;
                fi[i] = -1;
                bp[bc++] = p;
                bMin = Vector3.Min(bMin, p);
                bMax = Vector3.Max(bMax, p);
            }
            else
            {
                side[i] = ON;
                fi[i] = -1;
                bi[i] = -1;
            }
        }
        _front.VertexCount = fc;
        _back.VertexCount = bc;
        _frontMin = fMin; _frontMax = fMax;
        _backMin = bMin; _backMax = bMax;
        return fc > 0 && bc > 0;
    }

    void CopyVertexAttributes(int n)
    {
        byte[] side = _side;
        int[] fi = _frontIndex, bi = _backIndex;
        if (_hasNormals) CopyAttribute(_srcNormals, _front.Normals, _back.Normals, side, fi, bi, n);
        if (_hasUvs) CopyAttribute(_srcUvs, _front.Uvs, _back.Uvs, side, fi, bi, n);
        if (_hasColors) CopyAttribute(_srcColors, _front.Colors, _back.Colors, side, fi, bi, n);
        if (_hasBoneWeights) CopyAttribute(_srcBoneWeights, _front.BoneWeights, _back.BoneWeights, side, fi, bi, n);
    }

    static void CopyAttribute<T>(T[] src, T[] front, T[] back, byte[] side, int[] fi, int[] bi, int n)
    {
        for (int i = 0; i < n; i++)
        {
            byte s = side[i];
            if (s == FRONT) front[fi[i]] = src[i];
            else if (s == BACK) back[bi[i]] = src[i];
        }
    }

    /// <summary>Index in <paramref name="dst"/> of a vertex copied from the source, made on first use (vertices on the plane).</summary>
    int CopyVertex(MeshBuffer dst, int[] map, int i)
    {
        int v = map[i];
        if (v >= 0) return v;
        v = dst.VertexCount;
        if (v == dst.Positions.Length) dst.PrepareVertexArrays(v * 2 + 16);
        Vector3 p = _srcPositions[i];
        // Vertices on the plane sit where their cross-section point is (see CapPoint).
        if (_side[i] == ON) CapPoint(p, _hasBoneWeights ? _srcBoneWeights[i] : default, out p);
        dst.Positions[v] = p;
        GrowBounds(dst, p);
        if (_hasNormals) dst.Normals[v] = _srcNormals[i];
        if (_hasUvs) dst.Uvs[v] = _srcUvs[i];
        if (_hasColors) dst.Colors[v] = _srcColors[i];
        if (_hasBoneWeights) dst.BoneWeights[v] = _srcBoneWeights[i];
        dst.VertexCount = v + 1;
        map[i] = v;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int FrontVertex(int i)
    {
        int v = _frontIndex[i];
        return v >= 0 ? v : CopyVertex(_front, _frontIndex, i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int BackVertex(int i)
    {
        int v = _backIndex[i];
        return v >= 0 ? v : CopyVertex(_back, _backIndex, i);
    }

    void SplitTriangles(int subMesh, int[] tris, int count)
    {
        // A triangle gives at most two triangles to either side.
        _front.EnsureIndexCapacity(subMesh, count * 2);
        _back.EnsureIndexCapacity(subMesh, count * 2);
        byte[] side = _side;
        int[] fi = _frontIndex, bi = _backIndex;
        MeshBuffer front = _front, back = _back;
        for (int t = 0; t + 2 < count; t += 3)
        {
            int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
            int sa = side[ia], sb = side[ib], sc = side[ic];
            int mask = sa | sb | sc;
            if (mask == FRONT)
            {
                int a = fi[ia], b = fi[ib], c = fi[ic];
                if ((sa & sb & sc) == 0)
                {
                    // Touches the plane.
                    if (a < 0) a = CopyVertex(front, fi, ia);
                    if (b < 0) b = CopyVertex(front, fi, ib);
                    if (c < 0) c = CopyVertex(front, fi, ic);
                    AddOnPlaneEdges(ia, ib, ic, sa, sb, sc);
                    AddPiece(front, subMesh, a, b, c);
                }
                else front.AddTriangleUnchecked(subMesh, a, b, c);
            }
            else if (mask == BACK)
            {
                int a = bi[ia], b = bi[ib], c = bi[ic];
                if ((sa & sb & sc) == 0)
                {
                    if (a < 0) a = CopyVertex(back, bi, ia);
                    if (b < 0) b = CopyVertex(back, bi, ib);
                    if (c < 0) c = CopyVertex(back, bi, ic);
                    AddPiece(back, subMesh, a, b, c);
                }
                else back.AddTriangleUnchecked(subMesh, a, b, c);
            }
            else if (mask == ON) SortFlatTriangle(subMesh, ia, ib, ic);
            else SplitCrossing(subMesh, ia, ib, ic, sa, sb, sc);
        }
    }

    /// <summary>A front triangle touching the plane: its edges that lie in the plane bound the front piece's cut face.</summary>
    void AddOnPlaneEdges(int ia, int ib, int ic, int sa, int sb, int sc)
    {
        // The cap runs the other way round from the piece's own edge.
        if (sa == ON && sb == ON) AddCapEdge(SourceCapPoint(ib), SourceCapPoint(ia));
        if (sb == ON && sc == ON) AddCapEdge(SourceCapPoint(ic), SourceCapPoint(ib));
        if (sc == ON && sa == ON) AddCapEdge(SourceCapPoint(ia), SourceCapPoint(ic));
    }

    /// <summary>A triangle lying in the plane belongs to the piece it faces away from.</summary>
    void SortFlatTriangle(int subMesh, int ia, int ib, int ic)
    {
        Vector3 a = _srcPositions[ia];
        float facing = Vector3.Dot(Vector3.Cross(_srcPositions[ib] - a, _srcPositions[ic] - a), _normal);
        if (facing > 0f)
            AddPiece(_back, subMesh, BackVertex(ia), BackVertex(ib), BackVertex(ic));
        else if (facing < 0f)
        {
            AddPiece(_front, subMesh, FrontVertex(ia), FrontVertex(ib), FrontVertex(ic));
            AddOnPlaneEdges(ia, ib, ic, ON, ON, ON);
        }
        // A flat triangle of no area adds nothing to either piece.
    }

    void SplitCrossing(int subMesh, int ia, int ib, int ic, int sa, int sb, int sc)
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
                AddPiece(_front, subMesh, FrontVertex(ia), _frontIndex[ib], _cutFront[x]);
                AddPiece(_back, subMesh, BackVertex(ia), _cutBack[x], _backIndex[ic]);
                AddCutSegment(SourceCapPoint(ia), _cutCap[x]);
            }
            else
            {
                AddPiece(_back, subMesh, BackVertex(ia), _backIndex[ib], _cutBack[x]);
                AddPiece(_front, subMesh, FrontVertex(ia), _cutFront[x], _frontIndex[ic]);
                AddCutSegment(_cutCap[x], SourceCapPoint(ia));
            }
            return;
        }

        int xb = CutEdge(ia, ib), xc = CutEdge(ia, ic);
        if (sa == FRONT)
        {
            AddPiece(_front, subMesh, _frontIndex[ia], _cutFront[xb], _cutFront[xc]);
            int pb = _cutBack[xb];
            AddPiece(_back, subMesh, pb, _backIndex[ib], _backIndex[ic]);
            AddPiece(_back, subMesh, pb, _backIndex[ic], _cutBack[xc]);
            AddCutSegment(_cutCap[xc], _cutCap[xb]);
        }
        else
        {
            AddPiece(_back, subMesh, _backIndex[ia], _cutBack[xb], _cutBack[xc]);
            int pb = _cutFront[xb];
            AddPiece(_front, subMesh, pb, _frontIndex[ib], _frontIndex[ic]);
            AddPiece(_front, subMesh, pb, _frontIndex[ic], _cutFront[xc]);
            AddCutSegment(_cutCap[xb], _cutCap[xc]);
        }
    }

    /// <summary>
    /// Adds a triangle made by splitting (or touching the plane), unless two of its corners fell on
    /// one spot: that happens where welding joined two points on the plane, or to input triangles
    /// of no area, and the triangle left out then has no area either, while its neighbours still
    /// meet edge to edge.
    /// </summary>
    static void AddPiece(MeshBuffer dst, int subMesh, int a, int b, int c)
    {
        Vector3[] p = dst.Positions;
        if (p[a] == p[b] || p[b] == p[c] || p[c] == p[a]) return;
        dst.AddTriangleUnchecked(subMesh, a, b, c);
    }

    /// <summary>
    /// The new vertex where the plane crosses the edge between source vertices <paramref name="i"/>
    /// and <paramref name="j"/> (one in front, one behind): made once and shared by both triangles
    /// of the edge. Always interpolated from the front end, so that coinciding edges of different
    /// vertices (seams) give bit-identical points.
    /// </summary>
    int CutEdge(int i, int j)
    {
        int f = _side[i] == FRONT ? i : j;
        int b = f == i ? j : i;
        int x = _cutEdges.GetOrAdd(Key(f, b), _cutCount, out bool found);
        if (found) return x;
        if (x == _cutFront.Length)
        {
            Array.Resize(ref _cutFront, x * 2);
            Array.Resize(ref _cutBack, x * 2);
            Array.Resize(ref _cutCap, x * 2);
        }
        _cutCount++;

        Vector3 pf = _srcPositions[f], pb = _srcPositions[b];
        // The ends lie well apart on either side (beyond the on-plane distance), so their float
        // distances place the cut to within the float steps of the result.
        double df = _dist[f], db = _dist[b];
        double t = df / (df - db);
        var p = new Vector3(
            (float)(pf.X + (pb.X - (double)pf.X) * t),
            (float)(pf.Y + (pb.Y - (double)pf.Y) * t),
            (float)(pf.Z + (pb.Z - (double)pf.Z) * t));
        float tf = (float)t;
        BoneWeight w = _hasBoneWeights ? BlendBoneWeights(_srcBoneWeights[f], _srcBoneWeights[b], tf) : default;
        // Welded onto a cross-section point already there, if one is that close.
        _cutCap[x] = CapPoint(p, w, out p);
        int vf = NewVertex(_front, p), vb = NewVertex(_back, p);
        if (_hasNormals)
        {
            Vector3 nrm = Vector3.Lerp(_srcNormals[f], _srcNormals[b], tf);
            float len = nrm.Length();
            nrm = len > 1e-20f ? nrm / len : _srcNormals[f];
            _front.Normals[vf] = nrm;
            _back.Normals[vb] = nrm;
        }
        if (_hasUvs)
        {
            Vector2 uv = Vector2.Lerp(_srcUvs[f], _srcUvs[b], tf);
            _front.Uvs[vf] = uv;
            _back.Uvs[vb] = uv;
        }
        if (_hasColors)
        {
            Color cf = _srcColors[f], cb = _srcColors[b];
            var col = new Color(cf.R + (cb.R - cf.R) * tf, cf.G + (cb.G - cf.G) * tf, cf.B + (cb.B - cf.B) * tf, cf.A + (cb.A - cf.A) * tf);
            _front.Colors[vf] = col;
            _back.Colors[vb] = col;
        }
        if (_hasBoneWeights)
        {
            _front.BoneWeights[vf] = w;
            _back.BoneWeights[vb] = w;
        }
        _cutFront[x] = vf;
        _cutBack[x] = vb;
        return x;
    }

    void GrowBounds(MeshBuffer dst, Vector3 p)
    {
        if (ReferenceEquals(dst, _front)) { _frontMin = Vector3.Min(_frontMin, p); _frontMax = Vector3.Max(_frontMax, p); }
        else { _backMin = Vector3.Min(_backMin, p); _backMax = Vector3.Max(_backMax, p); }
    }

    int NewVertex(MeshBuffer dst, Vector3 position)
    {
        GrowBounds(dst, position);
        int v = dst.VertexCount;
        if (v == dst.Positions.Length) dst.PrepareVertexArrays(v * 2 + 16);
        dst.Positions[v] = position;
        dst.VertexCount = v + 1;
        return v;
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
