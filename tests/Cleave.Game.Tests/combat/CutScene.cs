using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;

namespace Cleave.Game.Tests.combat;

/// <summary>Closed meshes for cuttable test objects.</summary>
public static class TestShapes
{
    /// <summary>An axis-aligned box around the origin with a vertex per face corner, faces outwards.</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = positions.Count;
            Vector3 o = n * Vector3.Dot(h, Vector3.Abs(n));
            Vector3 hu = u * Vector3.Dot(h, Vector3.Abs(u)), hv = v * Vector3.Dot(h, Vector3.Abs(v));
            Vector3[] c = { o - hu - hv, o - hu + hv, o + hu + hv, o + hu - hv };
            // Clockwise as seen from outside in left-handed axes: (c1 − c0) × (c2 − c0) points along n.
            if (Vector3.Dot(Vector3.Cross(c[1] - c[0], c[2] - c[0]), n) < 0) Array.Reverse(c);
            for (int i = 0; i < 4; i++) { positions.Add(c[i]); normals.Add(n); }
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Mesh("Box") { Positions = positions.ToArray(), Normals = normals.ToArray() };
        mesh.SetTriangles(tris.ToArray(), 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A cuttable object as the stage's assets are built: tag and cut layer on the root, a box
    /// collider and the slicer target there, the mesh on a child "Body".
    /// </summary>
    public static (SceneObject root, SceneObject body) Target(string name, Vector3 position, Material cap, string tag = ObjectTag.SlowObject)
    {
        var root = new SceneObject(name) { Tag = tag, Layer = 22 };
        root.Transform.Position = position;
        var body = new SceneObject("Body") { Tag = tag, Layer = 22 };
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().Mesh = Box(new Vector3(0.4f, 0.4f, 0.4f));
        body.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new Material("Skin") };
        root.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        CutTarget target = root.AddComponent<CutTarget>();
        target.MeshTransform = body.Transform;
        target.CapMaterial = cap;
        return (root, body);
    }

    /// <summary>A defeat effect child: an emitter over a one-shot particle system, inactive until played.</summary>
    public static ParticleEmitter Effect(SceneObject parent, string name = "DefeatEffect")
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 0.3f;
        return obj.AddComponent<ParticleEmitter>();
    }
}

/// <summary>A real slicer on a "Player" object, and a way to wait for its answers.</summary>
public sealed class CutRig
{
    readonly HeadlessHost _host;
    public readonly MeshCutter cutter;

    public CutRig(HeadlessHost host)
    {
        _host = host;
        cutter = new SceneObject("Cutter").AddComponent<MeshCutter>();
        cutter.DestroyCutObject = false;
    }

    /// <summary>Cuts <paramref name="target"/> through <paramref name="point"/> and steps frames until the pieces are there.</summary>
    public DefeatObjectInfo Cut(SceneObject target, Vector3 point, Vector3 normal)
    {
        DefeatObjectInfo? result = null;
        cutter.Cut(target.GetComponent<CutTarget>()!, point, normal,
            (success, pieces, plane, _) => { Assert.True(success); result = new DefeatObjectInfo { cutObjects = pieces!, plane = plane }; }, target);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (result is null && clock.Elapsed.TotalSeconds < 20)
        {
            _host.Step();
            if (result is null) Thread.Sleep(1);
        }
        Assert.NotNull(result);
        return result!;
    }
}
