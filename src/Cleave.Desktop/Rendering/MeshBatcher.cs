using System.Numerics;
using Raylib_cs;
using EngineColor = Cleave.Engine.Rendering.Color;
using EngineMesh = Cleave.Engine.Rendering.Mesh;
using EngineTexture = Cleave.Engine.Rendering.Texture2D;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// Draws many small opaque meshes in few draw calls: their vertices are moved into world space on
/// the CPU, tinted with their material colour, and gathered into shared dynamic GPU buffers, one
/// run per (texture, lit or unlit). A software OpenGL driver pays far more per draw call than per
/// vertex, so a stage of a few hundred small objects costs a handful of calls. Large meshes are
/// not worth moving every frame and are drawn from their own buffers instead.
/// <para>
/// Since the vertices are in world space here anyway, the triangles that turn their back to the
/// camera (<see cref="SetView"/>) are left out before they reach the driver, which would discard
/// them only after paying for their setup: about half of every closed mesh. The test is the one
/// back-face culling makes, so the picture is the same.
/// </para>
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Chunks with more vertices than this are drawn on their own.</summary>
    public const int MAX_BATCHED_VERTICES = 1024;
    /// <summary>Chunks with more triangles than this are drawn on their own.</summary>
    public const int MAX_BATCHED_TRIANGLES = 4096;
    const int CAPACITY_VERTICES = 65535;
    const int CAPACITY_TRIANGLES = 65535;

    readonly record struct Key(EngineTexture? Texture, bool Unlit);

    sealed class Run
    {
        public readonly Vector3[] Positions = new Vector3[CAPACITY_VERTICES];
        public readonly Vector2[] Uvs = new Vector2[CAPACITY_VERTICES];
        public readonly Raylib_cs.Color[] Colors = new Raylib_cs.Color[CAPACITY_VERTICES];
        public readonly ushort[] Indices = new ushort[CAPACITY_TRIANGLES * 3];
        public int VertexCount, IndexCount;
    }

    readonly Dictionary<Key, Run> _runs = new();
    // Two sets of buffers, used in turn by even and odd frames, so that refilling one never waits
    // for the driver to finish drawing from it in the frame before.
    readonly List<Raylib_cs.Mesh>[] _sets = { new(), new() };
    List<Raylib_cs.Mesh> _buffers;
    int _buffersUsed, _frames;
    Vector3 _eye, _forward;
    bool _orthographic;

    public MeshBatcher() => _buffers = _sets[0];

    /// <summary>Whether a chunk goes through the batcher (small enough to move every frame and to fit a run).</summary>
    public static bool Accepts(MeshCache.Chunk chunk) =>
        chunk.Vertices.Length <= MAX_BATCHED_VERTICES && chunk.Indices.Length <= MAX_BATCHED_TRIANGLES * 3;

    /// <summary>Draw calls made since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        _buffers = _sets[++_frames & 1];
        _buffersUsed = 0;
        DrawCalls = 0;
    }

    /// <summary>
    /// The camera the next chunks are drawn for: its position, its forward axis and whether it is
    /// orthographic (all its rays run along the forward axis).
    /// </summary>
    public void SetView(Vector3 eye, Vector3 forward, bool orthographic)
    {
        _eye = eye;
        _forward = forward;
        _orthographic = orthographic;
    }

    /// <summary>
    /// Adds one chunk drawn with <paramref name="model"/> and <paramref name="tint"/> (the tint alone
    /// with <paramref name="plain_color"/>, the mesh's vertex colours left out); draws a run early
    /// through <paramref name="draw"/> when it is full.
    /// </summary>
    public void Add(EngineMesh mesh, MeshCache.Chunk chunk, Matrix4x4 model, EngineColor tint, EngineTexture? texture, bool unlit, bool plain_color,
        Action<Raylib_cs.Mesh, EngineTexture?, bool> draw)
    {
        var key = new Key(texture, unlit);
        if (!_runs.TryGetValue(key, out Run? run)) { run = new Run(); _runs[key] = run; }
        int vc = chunk.Vertices.Length;
        if (run.VertexCount + vc > CAPACITY_VERTICES || run.IndexCount + chunk.Indices.Length > run.Indices.Length)
            Flush(key, run, draw);

        Vector3[] sp = mesh.Positions;
        Vector2[] su = mesh.Uvs;
        EngineColor[] sc = mesh.Colors;
        bool hasU = su.Length == sp.Length, hasC = sc.Length == sp.Length && !plain_color;
        Raylib_cs.Color plain = MeshCache.ToRaylib(tint);
        int b = run.VertexCount;
        for (int i = 0; i < vc; i++)
        {
            int v = chunk.Vertices[i];
            run.Positions[b + i] = Vector3.Transform(sp[v], model);
            run.Uvs[b + i] = hasU ? su[v] : Vector2.Zero;
            run.Colors[b + i] = hasC ? MeshCache.ToRaylib(sc[v] * tint) : plain;
        }
        ushort[] src = chunk.Indices;
        // A mirroring transform turns the winding around.
        bool mirrored = model.GetDeterminant() < 0f;
        Vector3[] positions = run.Positions;
        ushort[] indices = run.Indices;
        int o = run.IndexCount;
        for (int i = 0; i < src.Length; i += 3)
        {
            int i0 = src[i] + b, i1 = src[mirrored ? i + 2 : i + 1] + b, i2 = src[mirrored ? i + 1 : i + 2] + b;
            Vector3 p0 = positions[i0];
            // OpenGL's front faces wind counter-clockwise on the screen; with the world's left-handed
            // axes mapped straight to clip space, their cross product points away from the viewer.
            Vector3 n = Vector3.Cross(positions[i1] - p0, positions[i2] - p0);
            float facing = _orthographic ? -Vector3.Dot(n, _forward) : Vector3.Dot(n, _eye - p0);
            if (facing >= 0f) continue;
            indices[o] = (ushort)i0;
            indices[o + 1] = (ushort)i1;
            indices[o + 2] = (ushort)i2;
            o += 3;
        }
        run.VertexCount += vc;
        run.IndexCount = o;
    }

    /// <summary>Draws every run gathered so far.</summary>
    public void Flush(Action<Raylib_cs.Mesh, EngineTexture?, bool> draw)
    {
        foreach (var (key, run) in _runs)
            if (run.IndexCount > 0) Flush(key, run, draw);
    }

    void Flush(Key key, Run run, Action<Raylib_cs.Mesh, EngineTexture?, bool> draw)
    {
        Raylib_cs.Mesh buffer = NextBuffer();
        Raylib.UpdateMeshBuffer(buffer, 0, new ReadOnlySpan<Vector3>(run.Positions, 0, run.VertexCount), 0);
        Raylib.UpdateMeshBuffer(buffer, 1, new ReadOnlySpan<Vector2>(run.Uvs, 0, run.VertexCount), 0);
        Raylib.UpdateMeshBuffer(buffer, 3, new ReadOnlySpan<Raylib_cs.Color>(run.Colors, 0, run.VertexCount), 0);
        Raylib.UpdateMeshBuffer(buffer, 6, new ReadOnlySpan<ushort>(run.Indices, 0, run.IndexCount), 0);
        buffer.TriangleCount = run.IndexCount / 3;
        draw(buffer, key.Texture, key.Unlit);
        DrawCalls++;
        run.VertexCount = 0;
        run.IndexCount = 0;
    }

    // A buffer is not refilled within a frame, so the driver never waits for a draw still reading it.
    Raylib_cs.Mesh NextBuffer()
    {
        if (_buffersUsed == _buffers.Count)
        {
            var m = new Raylib_cs.Mesh(CAPACITY_VERTICES, CAPACITY_TRIANGLES);
            m.AllocVertices();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocIndices();
            Raylib.UploadMesh(ref m, true);
            _buffers.Add(m);
        }
        return _buffers[_buffersUsed++];
    }

    public void Dispose()
    {
        foreach (List<Raylib_cs.Mesh> set in _sets)
        {
            foreach (Raylib_cs.Mesh m in set) Raylib.UnloadMesh(m);
            set.Clear();
        }
    }
}
