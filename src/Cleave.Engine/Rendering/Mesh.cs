using System.Numerics;

namespace Cleave.Engine.Rendering;

/// <summary>Up to four bone influences of one vertex.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;
}

/// <summary>
/// Triangle geometry held on the CPU: per-vertex positions, normals, uvs, colours and optional
/// bone weights, and one triangle index list per sub-mesh (one material each). Every edit grows
/// <see cref="Version"/>, so that whoever mirrors the mesh (the GPU upload, a collider) knows to
/// refresh. Front faces wind clockwise as seen from the side the normal points to.
/// A mesh is an asset: instantiation shares it, it is never copied implicitly.
/// </summary>
public sealed class Mesh
{
    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    Matrix4x4[] _bindPoses = Array.Empty<Matrix4x4>();
    int[][] _subMeshes = { Array.Empty<int>() };
    Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows on every edit.</summary>
    public int Version { get; private set; }

    public int VertexCount => _positions.Length;

    /// <summary>Vertex positions. Setting them recomputes the bounds; other arrays must match in length or be empty.</summary>
    public Vector3[] Positions
    {
        get => _positions;
        set { _positions = value ?? Array.Empty<Vector3>(); RecalculateBounds(); }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? Array.Empty<Vector2>(); Version++; } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Version++; } }
    public BoneWeight[] BoneWeights { get => _boneWeights; set { _boneWeights = value ?? Array.Empty<BoneWeight>(); Version++; } }

    /// <summary>Per bone of a skinned mesh, the inverse of the bone's pose that the vertices were modelled in.</summary>
    public Matrix4x4[] BindPoses { get => _bindPoses; set { _bindPoses = value ?? Array.Empty<Matrix4x4>(); Version++; } }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            Array.Resize(ref _subMeshes, value);
            for (int i = 0; i < _subMeshes.Length; i++) _subMeshes[i] ??= Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>The triangle list (three vertex indices per triangle) of a sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets a sub-mesh's triangle list; indices must lie within the vertex count.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("a triangle list holds three indices per triangle", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)_positions.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), i, $"index outside the {_positions.Length} vertices");
        if (subMesh >= _subMeshes.Length) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>All sub-meshes' triangles in one list.</summary>
    public int[] GetAllTriangles()
    {
        int n = 0;
        foreach (int[] t in _subMeshes) n += t.Length;
        var all = new int[n];
        int at = 0;
        foreach (int[] t in _subMeshes) { t.CopyTo(all, at); at += t.Length; }
        return all;
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (int[] t in _subMeshes) n += t.Length / 3;
            return n;
        }
    }

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds => _bounds;

    public void RecalculateBounds()
    {
        if (_positions.Length == 0) { _bounds = default; Version++; return; }
        Vector3 min = _positions[0], max = _positions[0];
        foreach (Vector3 p in _positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        _bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Sets per-vertex normals from the area-weighted normals of the triangles that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_positions.Length];
        foreach (int[] tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = _positions[tris[i]], b = _positions[tris[i + 1]], c = _positions[tris[i + 2]];
                // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points out of the front.
                Vector3 face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face; n[tris[i + 1]] += face; n[tris[i + 2]] += face;
            }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.NormalizeSafe(n[i]);
        Normals = n;
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _positions = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uvs = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _boneWeights = Array.Empty<BoneWeight>();
        _bindPoses = Array.Empty<Matrix4x4>();
        _subMeshes = new[] { Array.Empty<int>() };
        _bounds = default;
        Version++;
    }

    /// <summary>A deep copy (new arrays).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            _positions = (Vector3[])_positions.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uvs = (Vector2[])_uvs.Clone(),
            _colors = (Color[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
            _subMeshes = Array.ConvertAll(_subMeshes, t => (int[])t.Clone()),
            _bounds = _bounds,
        };
        return m;
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
