using System.Numerics;
using Cleave.Engine.Rendering;

namespace Cleave.Desktop.Scenes;

/// <summary>Small meshes for the renderer's own scenes, with clockwise front faces and flat faces.</summary>
internal static class Primitives
{
    /// <summary>A box of <paramref name="size"/> centred on the origin, each face a grid of <paramref name="cells"/> × <paramref name="cells"/> quads.</summary>
    public static Mesh Box(Vector3 size, string name = "Box", int cells = 1)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3 h = size * 0.5f;
        // (normal, u, v) with cross(u, v) = normal, so that the quad below winds clockwise seen from outside.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            Vector3 du = u * h / cells, dv = v * h / cells;
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < cells; j++)
                {
                    // Centre of cell (i, j) on the face.
                    Vector3 c = n * h + u * h * ((2 * i + 1f) / cells - 1f) + v * h * ((2 * j + 1f) / cells - 1f);
                    AddQuad(pos, nrm, uv, tris, c, du, dv, n);
                }
        }
        return Build(name, pos, nrm, uv, tris);
    }

    /// <summary>
    /// A one-sided square in the XY plane whose front faces −Z (toward a camera looking along +Z),
    /// with uv (0, 0) at its bottom-left and (1, 1) at its top-right corner as the camera sees it.
    /// </summary>
    public static Mesh Quad(float size, string name = "Quad")
    {
        float h = size * 0.5f;
        var m = new Mesh(name)
        {
            Positions = new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        // Bottom-left, top-left, top-right and bottom-left, top-right, bottom-right: clockwise seen from −Z.
        m.SetTriangles(new[] { 0, 3, 2, 0, 2, 1 }, 0);
        return m;
    }

    /// <summary>A low-poly sphere: <paramref name="slices"/> around, <paramref name="stacks"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int slices, int stacks, string name = "Sphere")
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j <= slices; j++)
            {
                float theta = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * radius);
                nrm.Add(n);
                uv.Add(new Vector2((float)j / slices, 1f - (float)i / stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1;
                // a b on the upper ring, c d below: (b − a) × (c − a) points outward, the clockwise front.
                if (i > 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
                if (i < stacks - 1) { tris.Add(b); tris.Add(d); tris.Add(c); }
            }
        return Build(name, pos, nrm, uv, tris);
    }

    static void AddQuad(List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris, Vector3 c, Vector3 du, Vector3 dv, Vector3 n)
    {
        int i = pos.Count;
        pos.Add(c - du - dv); pos.Add(c + du - dv); pos.Add(c + du + dv); pos.Add(c - du + dv);
        for (int k = 0; k < 4; k++) nrm.Add(n);
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
        tris.AddRange(new[] { i, i + 2, i + 3, i, i + 1, i + 2 });
    }

    static Mesh Build(string name, List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh(name) { Positions = pos.ToArray(), Normals = nrm.ToArray(), Uvs = uv.ToArray() };
        m.SetTriangles(tris.ToArray(), 0);
        return m;
    }
}
