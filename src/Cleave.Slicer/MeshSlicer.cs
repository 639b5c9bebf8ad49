using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

/// <summary>
/// Splits meshes by planes. <see cref="Split(Mesh, CutPlane, MeshBuffer, MeshBuffer)"/> writes the
/// part of a mesh on the plane's normal side into one buffer and the part on the other side into
/// another, closes both cut faces with caps, and leaves the input unchanged; it fails (returns
/// false, saying why in <see cref="LastFailure"/>) when the plane does not divide the mesh, or
/// when the cut cannot be made soundly.
/// <para>
/// Details of the contract: a closed mesh in gives closed pieces out, manifold and wound
/// consistently, each with an inside, or no pieces at all. Triangles that cross the plane are
/// split, their new vertices carrying interpolated normals, uvs, colours and bone weights; one
/// tolerance (<see cref="ToleranceFor"/>: a small part of the mesh's size, and no less than some
/// float steps at its distance from the origin) decides which vertices lie on the plane, so no
/// slivers arise, and the parts of it that other decisions use are stated where they are used.
/// A new vertex is made once per cut edge and shared by the triangles on either side of that
/// edge; points of the cross-section at one position are one point, and crossings closer than a
/// few float steps are joined only where that collapses an outline edge. Each output has the
/// input's sub-meshes in order plus one last sub-mesh for the cap, whose triangles face out of
/// their piece, with normals along the plane's normal (the positive piece's cap faces against it),
/// white colour and uvs planar in the cut plane (one unit of uv per mesh size). Outlines of the
/// cross-section may be concave, several, touch themselves and hold holes; every turn the cap's
/// filling depends on is decided exactly. The work is done relative to the mesh's bounds centre
/// and, where precision matters, in double, so meshes far from the origin and pieces of pieces
/// cut as cleanly as the original.
/// </para>
/// <para>
/// A cut is refused (<see cref="SliceFailure.UnsoundCap"/>, <see cref="SliceFailure.DegeneratePiece"/>)
/// rather than give pieces with holes: where its outline would cross itself, its cap fold over,
/// miss area or cover slivers only, an edge at the plane end up with other than one triangle on
/// each side, or a piece have no inside. Such cuts are rare (pieces of pieces cut nearly along an
/// earlier cut, or through geometry thinner than the tolerance). A mesh open where the plane
/// cuts it gives pieces as open as it is, capped where the outline closes.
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

    /// <summary>One float step (the spacing of floats) relative to a value's magnitude: 2^−23.</summary>
    const float FLOAT_STEP = 1.1920929e-7f;

    /// <summary>Cross-section points closer than this many float steps at the mesh's distance from the origin are one point (see CapPoint).</summary>
    const float WELD_STEPS = 4f;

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

    // The plane in the mesh's local frame.
    Vector3 _center;
    Vector3 _normal;
    double _offset;
    float _size;
    float _epsilon;
    float _weldDistance;

    // Bounds of the outputs, grown as vertices are added.
    Vector3 _frontMin, _frontMax, _backMin, _backMax;

    // New vertices on cut edges: per cut, its index in each piece, its cross-section point, the
    // front and back vertices of its edge, the next cut of the same front vertex and where along
    // the edge it lies. Each front vertex heads the chain of its cut edges (a head counts only
    // when stamped with the current split), so a cut edge is found again without hashing. Cuts
    // are made first and placed later, many at once (see PlaceCuts); those before _cutsPlaced are.
    struct CutHead
    {
        public int Stamp, First;
    }
    CutHead[] _cutHeads = Array.Empty<CutHead>();
    int _cutStamp;
    int[] _cutFront = new int[64], _cutBack = new int[64], _cutCap = new int[64], _cutSource = new int[64], _cutOther = new int[64], _cutNext = new int[64];
    float[] _cutT = new float[64];
    // Scratch of PlaceCuts: each crossing's rounded position and its place in the plane's frame.
    Vector3[] _cutPosition = new Vector3[64];
    double[] _cutX = new double[64], _cutY = new double[64];
    int _cutCount, _cutsPlaced;

    // Source vertices lying on the plane.
    int _onPlaneCount;

    // Triangles of each piece with a corner off the plane (a vertex wholly on its side).
    int _frontSolid, _backSolid;

    /// <summary>
    /// A piece whose volume is no more than this part of the sum of its triangles' unsigned parts
    /// has no inside worth the name (it is flat: a fin of the surface that rounding pressed
    /// together), and the cut is refused.
    /// </summary>
    const double FLAT_VOLUME = 1e-5;

    /// <summary>
    /// Pieces of up to this many triangles are checked for an inside. Fins pressed flat by rounding
    /// are small; a larger piece without an inside would take coinciding faces over a wide area.
    /// </summary>
    const int SMALL_PIECE = 512;

    /// <summary>Why the last split answered false (<see cref="SliceFailure.None"/> after a success).</summary>
    public SliceFailure LastFailure { get; private set; }

    bool Fail(SliceFailure failure)
    {
        LastFailure = failure;
        return false;
    }

    /// <summary>Stopwatch ticks spent building caps, summed over all splits (for measurements).</summary>
    internal long CapTicks;

    /// <summary>
    /// Within this distance of the plane a vertex counts as on it: a small part of the mesh's size,
    /// but never less than a few float steps at the mesh's distance from the origin.
    /// </summary>
    public static float ToleranceFor(Bounds bounds)
    {
        Vector3 size3 = bounds.Size;
        float size = MathF.Max(size3.X, MathF.Max(size3.Y, size3.Z));
        Vector3 far = Vector3.Max(Vector3.Abs(bounds.Min), Vector3.Abs(bounds.Max));
        return MathF.Max(size * PLANE_EPSILON, MathF.Max(far.X, MathF.Max(far.Y, far.Z)) * FLOAT_STEPS_EPSILON);
    }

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
            return Run(n, mesh.SubMeshCount, mesh.Bounds, plane, front, back, mesh.BindPoses.Length > 0 ? mesh.BindPoses : null);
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
        LastFailure = SliceFailure.None;
        if (vertexCount == 0) return Fail(SliceFailure.EmptyMesh);
        if (!plane.IsValid) return Fail(SliceFailure.InvalidPlane);

        Vector3 size3 = bounds.Size;
        _size = MathF.Max(size3.X, MathF.Max(size3.Y, size3.Z));
        if (!(_size > 0f) || !float.IsFinite(_size)) return Fail(SliceFailure.EmptyMesh);
        _epsilon = ToleranceFor(bounds);
        Vector3 far = Vector3.Max(Vector3.Abs(bounds.Min), Vector3.Abs(bounds.Max));
        _weldDistance = MathF.Max(far.X, MathF.Max(far.Y, far.Z)) * FLOAT_STEP * WELD_STEPS;
        _center = bounds.Center;
        _normal = plane.Normal;
        _offset = ((double)plane.Position.X - _center.X) * _normal.X
                + ((double)plane.Position.Y - _center.Y) * _normal.Y
                + ((double)plane.Position.Z - _center.Z) * _normal.Z;

        if (!SortVertices(vertexCount)) return Fail(SliceFailure.NotDivided);
        BeginSeal(subMeshCount);

        if (++_cutStamp == int.MaxValue)
        {
            Array.Clear(_cutHeads);
            _cutStamp = 1;
        }
        _cutCount = 0;
        _cutsPlaced = 0;
        _frontSolid = _backSolid = 0;
        BeginCap();
        for (int s = 0; s < subMeshCount; s++)
        {
            GetSourceTriangles(s, out int[] tris, out int count);
            SplitTriangles(s, tris, count);
        }
        // A piece of nothing but triangles lying in the plane has no inside: the plane runs along the surface.
        if (_frontSolid == 0 || _backSolid == 0) return Fail(SliceFailure.NotDivided);

        long capStart = Stopwatch.GetTimestamp();
        bool capped = BuildCap(subMeshCount);
        CapTicks += Stopwatch.GetTimestamp() - capStart;
        if (!capped) return Fail(SliceFailure.UnsoundCap);
        // A mesh open where the plane cuts it gives pieces as open as it is; the pieces of any
        // other are checked along the plane, and for an inside.
        if (!_outlineOpen)
        {
            // Edges crossed once each, by crossings apart from each other and from the vertices,
            // seal the pieces by construction; where vertices lie on the plane or points were
            // merged (seams, welds, sheets of the surface crossing at one place) they are checked.
            if ((_onPlaneCount > 0 || _capMerged) && !IsSealed(subMeshCount)) return Fail(SliceFailure.UnsoundCap);
            if (IsFlat(front) || IsFlat(back)) return Fail(SliceFailure.DegeneratePiece);
        }
        front.Bounds = Bounds.FromMinMax(_frontMin, _frontMax);
        back.Bounds = Bounds.FromMinMax(_backMin, _backMax);
        return true;
    }

    /// <summary>Whether a small piece has no inside (see <see cref="FLAT_VOLUME"/>, <see cref="SMALL_PIECE"/>).</summary>
    bool IsFlat(MeshBuffer piece)
    {
        if (piece.TriangleCount > SMALL_PIECE) return false;
        Vector3[] p = piece.Positions;
        Vector3 o = _center;
        double volume = 0, size = 0;
        for (int s = 0; s < piece.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = piece.GetTriangles(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                Vector3 a = p[t[i]] - o, b = p[t[i + 1]] - o, c = p[t[i + 2]] - o;
                double v = a.X * ((double)b.Y * c.Z - (double)b.Z * c.Y) + a.Y * ((double)b.Z * c.X - (double)b.X * c.Z) + a.Z * ((double)b.X * c.Y - (double)b.Y * c.X);
                volume += v;
                size += Math.Abs(v);
            }
        }
        return !(volume > FLAT_VOLUME * size);
    }

    /// <summary>Index in <paramref name="dst"/> of source vertex <paramref name="i"/>, number <paramref name="k"/> on the plane: made on first use, where its cross-section point is (see CapPoint).</summary>
    int OnPlaneVertex(MeshBuffer dst, int[] slots, int i, int k)
    {
        int v = slots[k];
        if (v >= 0) return v;
        v = dst.VertexCount;
        if (v == dst.Positions.Length) dst.PrepareVertexArrays(v * 2 + 16);
        SourceCapPoint(i, out Vector3 p);
        dst.Positions[v] = p;
        GrowBounds(dst, p);
        if (_hasNormals) dst.Normals[v] = _srcNormals[i];
        if (_hasUvs) dst.Uvs[v] = _srcUvs[i];
        if (_hasColors) dst.Colors[v] = _srcColors[i];
        if (_hasBoneWeights) dst.BoneWeights[v] = _srcBoneWeights[i];
        dst.VertexCount = v + 1;
        slots[k] = v;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int FrontVertex(int i)
    {
        int m = _map[i];
        return m >= 0 ? m : OnPlaneVertex(_front, _onFront, i, m ^ ON_BIT);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int BackVertex(int i)
    {
        int m = _map[i];
        return m >= 0 ? m ^ BACK_BIT : OnPlaneVertex(_back, _onBack, i, m ^ ON_BIT);
    }

    /// <summary>The side (<see cref="FRONT"/>, <see cref="BACK"/> or <see cref="ON"/>) of a map entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int SideOf(int m) => m < 0 ? ON : (m & BACK_BIT) != 0 ? BACK : FRONT;
}
