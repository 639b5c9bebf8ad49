using System.Numerics;
using Cleave.Desktop.Rendering;
using Cleave.Engine.Rendering;

namespace Cleave.Desktop.Tests.Rendering;

/// <summary>The CPU side of the mesh cache: splitting into 16-bit chunks and the rebuild on change (no GPU needed).</summary>
public class MeshCacheTests
{
    /// <summary>A strip of quads: (n + 1) × 2 vertices, 2n triangles, in two sub-meshes (even and odd quads).</summary>
    static Mesh Strip(int quads)
    {
        var pos = new Vector3[(quads + 1) * 2];
        for (int i = 0; i <= quads; i++)
        {
            pos[2 * i] = new Vector3(i, 0, 0);
            pos[2 * i + 1] = new Vector3(i, 1, 0);
        }
        var mesh = new Mesh("Strip") { Positions = pos };
        var even = new List<int>();
        var odd = new List<int>();
        for (int i = 0; i < quads; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            (i % 2 == 0 ? even : odd).AddRange(new[] { a, b, d, a, d, c });
        }
        mesh.SetTriangles(even.ToArray(), 0);
        mesh.SetTriangles(odd.ToArray(), 1);
        return mesh;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40_000)]   // 80,002 vertices: more than one chunk per sub-mesh
    [InlineData(100_000)]
    public void Chunks_hold_every_triangle_turned_around_within_the_16_bit_limit(int quads)
    {
        Mesh mesh = Strip(quads);
        using var cache = new MeshCache();
        MeshCache.Entry entry = cache.Get(mesh, frame: 1);
        Assert.Equal(2, entry.SubMeshes.Length);
        for (int s = 0; s < 2; s++)
        {
            int[] source = mesh.GetTriangles(s);
            var rebuilt = new List<int>();
            foreach (MeshCache.Chunk chunk in entry.SubMeshes[s])
            {
                Assert.InRange(chunk.Vertices.Length, 1, MeshCache.MAX_CHUNK_VERTICES);
                Assert.Equal(chunk.Vertices.Length, chunk.Vertices.Distinct().Count());
                for (int i = 0; i < chunk.Indices.Length; i += 3)
                {
                    // Back to mesh vertices and to the engine's winding (a, c, b → a, b, c).
                    rebuilt.Add(chunk.Vertices[chunk.Indices[i]]);
                    rebuilt.Add(chunk.Vertices[chunk.Indices[i + 2]]);
                    rebuilt.Add(chunk.Vertices[chunk.Indices[i + 1]]);
                }
            }
            Assert.Equal(source, rebuilt);
        }
        if (mesh.VertexCount > 2 * MeshCache.MAX_CHUNK_VERTICES) Assert.True(entry.SubMeshes[0].Length > 1);
    }

    [Fact]
    public void A_mesh_is_split_again_only_when_its_version_changes_and_unused_meshes_are_dropped()
    {
        Mesh mesh = Strip(4);
        using var cache = new MeshCache();
        MeshCache.Entry first = cache.Get(mesh, frame: 1);
        Assert.Same(first, cache.Get(mesh, frame: 2));
        Assert.Equal(1, cache.Rebuilds);

        mesh.SetTriangles(new[] { 0, 1, 3 }, 1);
        MeshCache.Entry second = cache.Get(mesh, frame: 3);
        Assert.Equal(2, cache.Rebuilds);
        Assert.Single(second.SubMeshes[1]);
        // Triangle 0, 1, 3 turned around: 0, 3, 1 over the chunk's vertices in order of first use.
        Assert.Equal(new[] { 0, 3, 1 }, second.SubMeshes[1][0].Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2 }, second.SubMeshes[1][0].Indices);

        cache.Sweep(3 + MeshCache.EVICT_AFTER_FRAMES);
        Assert.Equal(1, cache.Count);
        cache.Sweep(4 + MeshCache.EVICT_AFTER_FRAMES);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Triangles_that_point_past_replaced_positions_are_left_out()
    {
        Mesh mesh = Strip(2);                        // 6 vertices
        mesh.Positions = mesh.Positions[..4];        // the second quad's far edge is gone
        using var cache = new MeshCache();
        MeshCache.Entry entry = cache.Get(mesh, frame: 1);
        Assert.Equal(2, entry.SubMeshes[0].Sum(c => c.Indices.Length / 3));
        Assert.Empty(entry.SubMeshes[1]);
    }
}
