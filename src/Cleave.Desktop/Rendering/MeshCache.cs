using System.Numerics;
using Raylib_cs;
using EngineMesh = Cleave.Engine.Rendering.Mesh;
using EngineColor = Cleave.Engine.Rendering.Color;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// What the renderer keeps of each engine mesh, rebuilt only when the mesh's version changes and
/// freed when the mesh has not been drawn for <see cref="EVICT_AFTER_FRAMES"/> frames:
/// <list type="bullet">
/// <item>per sub-mesh, the compact form: the vertices it uses and its triangles over them,
/// turned around (the engine's front faces wind clockwise, OpenGL's counter-clockwise), split into
/// chunks of at most 65,535 vertices because the GPU index format is 16 bits;</item>
/// <item>on demand, those chunks uploaded as GPU meshes (large meshes, transparent ones); small
/// opaque meshes are drawn through the <see cref="MeshBatcher"/> from the compact form instead.</item>
/// </list>
/// </summary>
internal sealed class MeshCache : IDisposable
{
    public const int EVICT_AFTER_FRAMES = 120;
    public const int MAX_CHUNK_VERTICES = 65535;

    /// <summary>Triangles of one sub-mesh over a subset of the mesh's vertices.</summary>
    internal sealed class Chunk
    {
        /// <summary>Mesh vertex index of each chunk vertex.</summary>
        public int[] Vertices = Array.Empty<int>();
        /// <summary>Counter-clockwise triangles over chunk vertices.</summary>
        public ushort[] Indices = Array.Empty<ushort>();
        public Raylib_cs.Mesh Gpu;
        public bool Uploaded;
    }

    internal sealed class Entry
    {
        public int Version;
        public int LastUsedFrame;
        public int VertexCount;
        /// <summary>Per sub-mesh, its chunks.</summary>
        public Chunk[][] SubMeshes = Array.Empty<Chunk[]>();
    }

    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _evict = new();
    int[] _remap = Array.Empty<int>();
    int[] _remapStamp = Array.Empty<int>();
    int _stamp;
    readonly List<int> _chunkVertices = new();
    readonly List<ushort> _chunkIndices = new();

    public int Count => _entries.Count;
    /// <summary>Chunks uploaded to the GPU so far.</summary>
    public int Uploads { get; private set; }
    /// <summary>Times a mesh was split into chunks (first use and each change).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The compact form of <paramref name="mesh"/>, rebuilt first when new or changed.</summary>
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
            Split(mesh, e);
            e.Version = mesh.Version;
            Rebuilds++;
        }
        e.LastUsedFrame = frame;
        return e;
    }

    /// <summary>The GPU mesh of a chunk, uploading it on first use.</summary>
    public Raylib_cs.Mesh Gpu(EngineMesh mesh, Chunk chunk)
    {
        if (!chunk.Uploaded)
        {
            chunk.Gpu = Upload(mesh, chunk);
            chunk.Uploaded = true;
            Uploads++;
        }
        return chunk.Gpu;
    }

    /// <summary>Frees what is kept of meshes not drawn lately.</summary>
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

    void Split(EngineMesh mesh, Entry e)
    {
        int n = mesh.VertexCount;
        e.VertexCount = n;
        if (_remap.Length < n) { _remap = new int[n]; _remapStamp = new int[n]; }
        e.SubMeshes = new Chunk[mesh.SubMeshCount][];
        var chunks = new List<Chunk>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            chunks.Clear();
            int[] tris = mesh.GetTriangles(s);
            int t = 0;
            while (t + 2 < tris.Length)
            {
                // Whole triangles until the next one would pass the vertex limit.
                _stamp++;
                _chunkVertices.Clear();
                _chunkIndices.Clear();
                for (; t + 2 < tris.Length; t += 3)
                {
                    // Positions replaced by a shorter array after the triangles were set: skip what points past them.
                    if ((uint)tris[t] >= (uint)n || (uint)tris[t + 1] >= (uint)n || (uint)tris[t + 2] >= (uint)n) continue;
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (_remapStamp[tris[t + k]] != _stamp) fresh++;
                    if (_chunkVertices.Count + fresh > MAX_CHUNK_VERTICES) break;
                    // Clockwise (engine) to counter-clockwise (OpenGL): a, c, b.
                    _chunkIndices.Add(Map(tris[t]));
                    _chunkIndices.Add(Map(tris[t + 2]));
                    _chunkIndices.Add(Map(tris[t + 1]));
                }
                if (_chunkIndices.Count > 0)
                    chunks.Add(new Chunk { Vertices = _chunkVertices.ToArray(), Indices = _chunkIndices.ToArray() });
            }
            e.SubMeshes[s] = chunks.ToArray();
        }
    }

    ushort Map(int v)
    {
        if (_remapStamp[v] != _stamp)
        {
            _remapStamp[v] = _stamp;
            _remap[v] = _chunkVertices.Count;
            _chunkVertices.Add(v);
        }
        return (ushort)_remap[v];
    }

    static Raylib_cs.Mesh Upload(EngineMesh src, Chunk chunk)
    {
        int vc = chunk.Vertices.Length;
        var m = new Raylib_cs.Mesh(vc, chunk.Indices.Length / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<Raylib_cs.Color> col = m.ColorsAs<Raylib_cs.Color>();
        Vector3[] sp = src.Positions;
        Vector2[] su = src.Uvs;
        EngineColor[] sc = src.Colors;
        bool hasU = su.Length == sp.Length, hasC = sc.Length == sp.Length;
        for (int i = 0; i < vc; i++)
        {
            int v = chunk.Vertices[i];
            pos[i] = sp[v];
            uv[i] = hasU ? su[v] : Vector2.Zero;
            col[i] = hasC ? ToRaylib(sc[v]) : new Raylib_cs.Color(255, 255, 255, 255);
        }
        chunk.Indices.CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));

    static void Free(Entry e)
    {
        foreach (Chunk[] chunks in e.SubMeshes)
            foreach (Chunk c in chunks)
                if (c.Uploaded) { Raylib.UnloadMesh(c.Gpu); c.Uploaded = false; }
        e.SubMeshes = Array.Empty<Chunk[]>();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
