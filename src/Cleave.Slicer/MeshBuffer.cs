using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

/// <summary>
/// Mesh geometry in growable flat arrays with live counts: the slicer's input capture and its
/// output. Arrays are longer than their counts and are kept between uses, so that filling a buffer
/// again in the steady state allocates nothing. Which optional attributes it carries is fixed by
/// <see cref="Reset"/>; an absent attribute's array is left untouched.
/// </summary>
public sealed class MeshBuffer
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public Color[] Colors = Array.Empty<Color>();
    public BoneWeight[] BoneWeights = Array.Empty<BoneWeight>();
    public int VertexCount;

    public bool HasNormals;
    public bool HasUvs;
    public bool HasColors;
    public bool HasBoneWeights;

    /// <summary>Bind poses of a skinned mesh, carried along unchanged (shared with the mesh they came from, never edited).</summary>
    public Matrix4x4[]? BindPoses;

    int[][] _triangles = { Array.Empty<int>() };
    int[] _triangleCounts = new int[1];

    public int SubMeshCount { get; private set; } = 1;

    /// <summary>Local-space box around the vertices (kept up to date by <see cref="RecalculateBounds"/>).</summary>
    public Bounds Bounds;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            for (int s = 0; s < SubMeshCount; s++) n += _triangleCounts[s];
            return n / 3;
        }
    }

    /// <summary>The index array of a sub-mesh; only the first <see cref="GetTriangleIndexCount"/> entries are live.</summary>
    public int[] GetTriangleArray(int subMesh) => _triangles[subMesh];

    public int GetTriangleIndexCount(int subMesh) => _triangleCounts[subMesh];

    public ReadOnlySpan<int> GetTriangles(int subMesh) => new(_triangles[subMesh], 0, _triangleCounts[subMesh]);

    /// <summary>Empties the buffer and fixes its layout: which attributes it carries and how many sub-meshes.</summary>
    public void Reset(int subMeshCount, bool normals, bool uvs, bool colors, bool boneWeights)
    {
        if (subMeshCount < 1) throw new ArgumentOutOfRangeException(nameof(subMeshCount), "a mesh has at least one sub-mesh");
        if (_triangles.Length < subMeshCount)
        {
            int old = _triangles.Length;
            Array.Resize(ref _triangles, subMeshCount);
            Array.Resize(ref _triangleCounts, subMeshCount);
            for (int s = old; s < subMeshCount; s++) _triangles[s] = Array.Empty<int>();
        }
        SubMeshCount = subMeshCount;
        Array.Clear(_triangleCounts, 0, _triangleCounts.Length);
        VertexCount = 0;
        HasNormals = normals;
        HasUvs = uvs;
        HasColors = colors;
        HasBoneWeights = boneWeights;
        BindPoses = null;
        Bounds = default;
    }

    /// <summary>Makes room for <paramref name="count"/> vertices in every carried attribute, keeping the live ones.</summary>
    public void EnsureVertexCapacity(int count)
    {
        if (Positions.Length >= count) return;
        int size = Math.Max(count, Positions.Length * 2);
        Array.Resize(ref Positions, size);
        if (HasNormals) Array.Resize(ref Normals, size);
        if (HasUvs) Array.Resize(ref Uvs, size);
        if (HasColors) Array.Resize(ref Colors, size);
        if (HasBoneWeights) Array.Resize(ref BoneWeights, size);
    }

    /// <summary>
    /// Like <see cref="EnsureVertexCapacity"/>, and also makes sure that every carried attribute's
    /// array is at least as long as <see cref="Positions"/> (after a layout change).
    /// </summary>
    internal void PrepareVertexArrays(int count)
    {
        EnsureVertexCapacity(count);
        int size = Positions.Length;
        if (HasNormals && Normals.Length < size) Array.Resize(ref Normals, size);
        if (HasUvs && Uvs.Length < size) Array.Resize(ref Uvs, size);
        if (HasColors && Colors.Length < size) Array.Resize(ref Colors, size);
        if (HasBoneWeights && BoneWeights.Length < size) Array.Resize(ref BoneWeights, size);
    }

    /// <summary>Makes room for <paramref name="count"/> indices in a sub-mesh, keeping the live ones.</summary>
    public void EnsureIndexCapacity(int subMesh, int count)
    {
        int[] t = _triangles[subMesh];
        if (t.Length >= count) return;
        Array.Resize(ref _triangles[subMesh], Math.Max(count, t.Length * 2));
    }

    /// <summary>Sets the live index count of a sub-mesh (for writers that fill <see cref="GetTriangleArray"/> directly).</summary>
    internal void SetTriangleIndexCount(int subMesh, int count) => _triangleCounts[subMesh] = count;

    /// <summary>Appends one triangle to a sub-mesh (room must have been made).</summary>
    internal void AddTriangleUnchecked(int subMesh, int a, int b, int c)
    {
        int n = _triangleCounts[subMesh];
        int[] t = _triangles[subMesh];
        t[n] = a; t[n + 1] = b; t[n + 2] = c;
        _triangleCounts[subMesh] = n + 3;
    }

    /// <summary>Appends one triangle to a sub-mesh, growing it when needed.</summary>
    public void AddTriangle(int subMesh, int a, int b, int c)
    {
        int n = _triangleCounts[subMesh];
        if (_triangles[subMesh].Length < n + 3) EnsureIndexCapacity(subMesh, n + 3);
        AddTriangleUnchecked(subMesh, a, b, c);
    }

    /// <summary>Appends a whole index list to a sub-mesh.</summary>
    public void SetTriangles(int subMesh, ReadOnlySpan<int> triangles)
    {
        EnsureIndexCapacity(subMesh, triangles.Length);
        triangles.CopyTo(_triangles[subMesh]);
        _triangleCounts[subMesh] = triangles.Length;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0) { Bounds = default; return; }
        Vector3 min = Positions[0], max = min;
        for (int i = 1; i < VertexCount; i++)
        {
            Vector3 p = Positions[i];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Fills the buffer with a copy of <paramref name="mesh"/> (attributes, sub-meshes, bounds; the bind poses are shared).</summary>
    public void CopyFrom(Mesh mesh)
    {
        int n = mesh.VertexCount;
        Reset(mesh.SubMeshCount,
            mesh.Normals.Length == n && n > 0,
            mesh.Uvs.Length == n && n > 0,
            mesh.Colors.Length == n && n > 0,
            mesh.BoneWeights.Length == n && n > 0);
        PrepareVertexArrays(n);
        mesh.Positions.AsSpan().CopyTo(Positions);
        if (HasNormals) mesh.Normals.AsSpan().CopyTo(Normals);
        if (HasUvs) mesh.Uvs.AsSpan().CopyTo(Uvs);
        if (HasColors) mesh.Colors.AsSpan().CopyTo(Colors);
        if (HasBoneWeights) mesh.BoneWeights.AsSpan().CopyTo(BoneWeights);
        VertexCount = n;
        for (int s = 0; s < mesh.SubMeshCount; s++) SetTriangles(s, mesh.GetTriangles(s));
        BindPoses = mesh.BindPoses.Length > 0 ? mesh.BindPoses : null;
        Bounds = mesh.Bounds;
    }

    /// <summary>A new mesh holding exactly the live contents of this buffer.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces the contents of <paramref name="mesh"/> with the live contents of this buffer (new arrays).</summary>
    public void WriteTo(Mesh mesh)
    {
        int n = VertexCount;
        mesh.Clear();
        mesh.Positions = Positions.AsSpan(0, n).ToArray();
        if (HasNormals) mesh.Normals = Normals.AsSpan(0, n).ToArray();
        if (HasUvs) mesh.Uvs = Uvs.AsSpan(0, n).ToArray();
        if (HasColors) mesh.Colors = Colors.AsSpan(0, n).ToArray();
        if (HasBoneWeights) mesh.BoneWeights = BoneWeights.AsSpan(0, n).ToArray();
        if (BindPoses is not null) mesh.BindPoses = BindPoses;
        mesh.SubMeshCount = SubMeshCount;
        for (int s = 0; s < SubMeshCount; s++) mesh.SetTriangles(GetTriangles(s).ToArray(), s);
    }
}
