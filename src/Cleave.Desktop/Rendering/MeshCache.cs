using System.Numerics;
using Raylib_cs;
using EngineMesh = Cleave.Engine.Rendering.Mesh;
using EngineColor = Cleave.Engine.Rendering.Color;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded the first time it is drawn and again
/// only when its version changes; copies not drawn for <see cref="EVICT_AFTER_FRAMES"/> frames
/// are freed. Each sub-mesh becomes one or more GPU meshes holding just the vertices it uses,
/// split into chunks because the GPU index format is 16 bits (at most 65,535 vertices a chunk).
/// Triangles are turned around on upload: the engine's front faces wind clockwise, OpenGL's
/// counter-clockwise.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    public const int EVICT_AFTER_FRAMES = 120;
    public const int MAX_CHUNK_VERTICES = 65535;

    internal sealed class Entry
    {
        public int Version;
        public int LastUsedFrame;
        /// <summary>Per sub-mesh, the GPU chunks that draw it.</summary>
        public List<Raylib_cs.Mesh>[] SubMeshes = Array.Empty<List<Raylib_cs.Mesh>>();
    }

    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _evict = new();
    int[] _remap = Array.Empty<int>();
    int[] _remapStamp = Array.Empty<int>();
    int _stamp;
    readonly List<int> _chunkVertices = new();
    readonly List<int> _chunkIndices = new();

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The GPU chunks of <paramref name="mesh"/>, uploading it first when new or changed.</summary>
    public Entry Get(EngineMesh mesh, int frame)
    {
        if (!_entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            _entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Free(e);
            Upload(mesh, e);
            e.Version = mesh.Version;
            Uploads++;
        }
        e.LastUsedFrame = frame;
        return e;
    }

    /// <summary>Frees the copies of meshes not drawn lately.</summary>
    public void Sweep(int frame)
    {
        _evict.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastUsedFrame > EVICT_AFTER_FRAMES) _evict.Add(mesh);
        foreach (EngineMesh m in _evict)
        {
            Free(_entries[m]);
            _entries.Remove(m);
        }
    }

    void Upload(EngineMesh mesh, Entry e)
    {
        int n = mesh.VertexCount;
        if (_remap.Length < n) { _remap = new int[n]; _remapStamp = new int[n]; }
        e.SubMeshes = new List<Raylib_cs.Mesh>[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var chunks = new List<Raylib_cs.Mesh>();
            int[] tris = mesh.GetTriangles(s);
            int t = 0;
            while (t + 2 < tris.Length)
            {
                // Gather whole triangles until the next one would pass the vertex limit.
                _stamp++;
                _chunkVertices.Clear();
                _chunkIndices.Clear();
                for (; t + 2 < tris.Length; t += 3)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (_remapStamp[tris[t + k]] != _stamp) fresh++;
                    if (_chunkVertices.Count + fresh > MAX_CHUNK_VERTICES) break;
                    // Clockwise (engine) to counter-clockwise (OpenGL): a, c, b.
                    _chunkIndices.Add(Map(tris[t]));
                    _chunkIndices.Add(Map(tris[t + 2]));
                    _chunkIndices.Add(Map(tris[t + 1]));
                }
                if (_chunkIndices.Count > 0) chunks.Add(Build(mesh));
            }
            e.SubMeshes[s] = chunks;
        }
    }

    int Map(int v)
    {
        if (_remapStamp[v] != _stamp)
        {
            _remapStamp[v] = _stamp;
            _remap[v] = _chunkVertices.Count;
            _chunkVertices.Add(v);
        }
        return _remap[v];
    }

    unsafe Raylib_cs.Mesh Build(EngineMesh src)
    {
        int vc = _chunkVertices.Count;
        var m = new Raylib_cs.Mesh(vc, _chunkIndices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nrm = m.NormalsAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> col = m.ColorsAs<Raylib_cs.Color>();
        Span<ushort> idx = m.IndicesAs<ushort>();
        Vector3[] sp = src.Positions, sn = src.Normals;
        Vector2[] su = src.Uvs;
        EngineColor[] sc = src.Colors;
        bool hasN = sn.Length == sp.Length, hasU = su.Length == sp.Length, hasC = sc.Length == sp.Length;
        for (int i = 0; i < vc; i++)
        {
            int v = _chunkVertices[i];
            pos[i] = sp[v];
            nrm[i] = hasN ? sn[v] : Vector3.UnitY;
            uv[i] = hasU ? su[v] : Vector2.Zero;
            col[i] = hasC ? ToRaylib(sc[v]) : new Raylib_cs.Color(255, 255, 255, 255);
        }
        for (int i = 0; i < _chunkIndices.Count; i++) idx[i] = (ushort)_chunkIndices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    static void Free(Entry e)
    {
        foreach (List<Raylib_cs.Mesh> chunks in e.SubMeshes)
            foreach (Raylib_cs.Mesh m in chunks) Raylib.UnloadMesh(m);
        e.SubMeshes = Array.Empty<List<Raylib_cs.Mesh>>();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
