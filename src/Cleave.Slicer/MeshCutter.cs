using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer;

/// <summary>
/// Cuts <see cref="CutTarget"/>s in two. A request (<see cref="Cut"/>) returns at once: it turns
/// the plane into the local space of the target's mesh, copies the mesh (a skinned one as it is
/// posed) on the calling thread and hands the split to the background cutting threads. Finished
/// cuts are taken up in this component's per-frame update on the main thread, in the order they
/// were posted and never in the frame of their request: for each side a container object at the
/// mesh's world position and rotation (unit scale) holding a part object with the piece's mesh,
/// the target renderer's materials plus the cap material, and the target's tag and layer (no
/// collider, no body); then the callback. A plane that does not divide the mesh, a target without
/// a mesh, a target gone before its cut finished, a split that failed and a cut the slicer refused
/// as unsound (see <see cref="MeshSlicer"/>) are reported with success false: the object stays whole.
/// <para>
/// A cut is answered in the frame after its request whenever its split can be had by then: a
/// small one (at most <see cref="INLINE_TRIANGLES"/> triangles) that no worker has started yet is
/// split by the update itself, and one a worker is splitting is waited for a moment
/// (<see cref="INLINE_WAIT"/>). So a machine too busy to wake a worker within the frame does not
/// hold the pieces back; larger cuts are answered in the first update after their split.
/// </para>
/// </summary>
public sealed class MeshCutter : Behaviour
{
    /// <summary>Name part of every container and part object a cut makes (whoever clears up pieces looks for it).</summary>
    public const string PIECE_NAME = "Cutterd";

    /// <summary>Largest mesh (in triangles) that the update splits itself when no worker has begun it: a few tens of microseconds.</summary>
    public const int INLINE_TRIANGLES = 4096;
    /// <summary>How long the update waits for a small split that a worker has begun.</summary>
    public static readonly TimeSpan INLINE_WAIT = TimeSpan.FromMilliseconds(2);

    /// <summary>Whether the object that was cut is destroyed once its pieces exist. The game turns this off.</summary>
    public bool DestroyCutObject = true;

    readonly object _lock = new();
    List<CutJob> _posted = new();
    List<CutJob> _handling = new();
    // Handed to the workers and not yet taken up (main thread only).
    readonly List<CutJob> _inFlight = new();

    static readonly Stack<CutJob> s_jobs = new();

    /// <summary>
    /// Asks for <paramref name="target"/> to be cut by the plane through <paramref name="worldPoint"/>
    /// with normal <paramref name="worldNormal"/> (any length). Returns at once; <paramref name="callback"/>
    /// follows on the main thread in a later frame, with <paramref name="userdata"/>.
    /// </summary>
    public void Cut(CutTarget target, Vector3 worldPoint, Vector3 worldNormal, CutCallback? callback, object? userdata)
    {
        CutJob job = RentJob();
        job.Cutter = this;
        job.Target = target;
        job.Callback = callback;
        job.Userdata = userdata;
        job.RequestFrame = Time.FrameCount;
        PendingCount++;
        var plane = new CutPlane(worldPoint, worldNormal);
        job.Plane = plane;

        Transform? meshTransform = target is { IsAlive: true } ? target.ResolvedMeshTransform : null;
        Mesh? mesh = MeshOf(meshTransform);
        if (meshTransform is null || mesh is null || !plane.IsValid)
        {
            Post(job);
            return;
        }
        job.Plane = plane.Transformed(meshTransform.WorldToLocalMatrix);
        job.Input = MeshBufferPool.Rent();
        job.Input.CopyFrom(mesh);
        _inFlight.Add(job);
        CuttingWorkers.Enqueue(job);
    }

    /// <summary>
    /// Blocks until every cut handed to the worker threads (by any cutter) has been made; its answer
    /// then waits for its cutter's next update as usual. False if <paramref name="timeout"/> passed
    /// first. A headless run calls it before each frame, so that a cut lands in the same frame
    /// however loaded the machine is, as it does on an idle one.
    /// </summary>
    public static bool WaitForWorkers(TimeSpan timeout) => CuttingWorkers.WaitUntilIdle(timeout);

    /// <summary>Number of requests not yet answered (in flight or waiting for the next update).</summary>
    public int PendingCount { get; private set; }

    /// <summary>Whether finished cuts wait to be taken up by the next update.</summary>
    internal bool HasPosted
    {
        get { lock (_lock) return _posted.Count > 0; }
    }

    /// <summary>Called by a worker (or by the request itself) when a job is finished.</summary>
    internal void Post(CutJob job)
    {
        lock (_lock)
        {
            _posted.Add(job);
            job.State = CutJob.DONE;
        }
    }

    protected override void Update()
    {
        int frame = Time.FrameCount;
        // Small splits due now that no worker has begun: here; small ones a worker is on: a moment's wait.
        for (int k = 0; k < _inFlight.Count; k++)
        {
            CutJob job = _inFlight[k];
            if (job.RequestFrame >= frame || job.Input is not { } input || input.TriangleCount > INLINE_TRIANGLES) continue;
            if (!CuttingWorkers.TryRunHere(job)) CuttingWorkers.WaitFor(job, INLINE_WAIT);
        }
        lock (_lock)
        {
            if (_posted.Count > 0)
            {
                _handling.AddRange(_posted);
                _posted.Clear();
            }
        }
        if (_handling.Count == 0) return;
        int kept = 0, i = 0;
        try
        {
            for (; i < _handling.Count; i++)
            {
                CutJob job = _handling[i];
                // A cut answers in the frame after its request at the earliest.
                if (job.RequestFrame >= frame) { _handling[kept++] = job; continue; }
                Handle(job);
            }
        }
        finally
        {
            // After a callback threw, the jobs behind it wait for the next update.
            for (int k = i + 1; k < _handling.Count; k++) _handling[kept++] = _handling[k];
            _handling.RemoveRange(kept, _handling.Count - kept);
        }
    }

    void Handle(CutJob job)
    {
        CutTarget target = job.Target;
        CutCallback? callback = job.Callback;
        object? userdata = job.Userdata;
        CutPlane plane = job.Plane;
        _inFlight.Remove(job);
        bool success = job.Success && target is { IsAlive: true } && job.Front is not null && job.Back is not null;
        SceneObject[]? pieces = success ? MakePieces(target, job.Front!, job.Back!) : null;
        if (job.Error is not null) Log.Warn($"Cutting {(target is { IsAlive: true } ? target.Name : "a target")} failed: {job.Error}");
        ReturnJob(job);
        PendingCount--;

        callback?.Invoke(success, pieces, plane, userdata);
        if (success && DestroyCutObject && target.IsAlive) SceneObject.Destroy(target.SceneObject);
    }

    static SceneObject[] MakePieces(CutTarget target, MeshBuffer front, MeshBuffer back)
    {
        SceneObject owner = target.SceneObject;
        Transform meshTransform = target.ResolvedMeshTransform;
        Material?[] shared = RendererOf(meshTransform)?.SharedMaterials ?? Array.Empty<Material?>();
        var materials = new Material?[shared.Length + 1];
        shared.CopyTo(materials, 0);
        materials[^1] = target.CapMaterial;

        Scene? scene = owner.Scene ?? GameWorld.Current.ActiveScene;
        Vector3 position = meshTransform.Position;
        Quaternion rotation = meshTransform.Rotation;
        Vector3 scale = meshTransform.LossyScale;
        var pieces = new SceneObject[2];
        for (int side = 0; side < 2; side++)
        {
            string name = $"{owner.Name}_{PIECE_NAME}_{side}";
            var container = new SceneObject(name, scene);
            container.Transform.Position = position;
            container.Transform.Rotation = rotation;

            var part = new SceneObject(name + "_Mesh", scene) { Tag = owner.Tag, Layer = owner.Layer };
            part.Transform.SetParent(container.Transform, false);
            part.Transform.LocalPosition = Vector3.Zero;
            part.Transform.LocalRotation = Quaternion.Identity;
            part.Transform.LocalScale = scale;
            part.AddComponent<MeshFilter>().Mesh = (side == 0 ? front : back).ToMesh(part.Name);
            part.AddComponent<MeshRenderer>().SharedMaterials = materials;
            pieces[side] = part;
        }
        return pieces;
    }

    /// <summary>
    /// The mesh a cut splits: the object's own mesh, or, for a skinned one, its current pose (in
    /// the renderer's space, which is the transform's) as it is drawn at the moment of the request.
    /// </summary>
    static Mesh? MeshOf(Transform? meshTransform)
    {
        if (meshTransform is null) return null;
        if (meshTransform.GetComponent<MeshFilter>()?.Mesh is { } mesh) return mesh;
        return meshTransform.GetComponent<SkinnedMeshRenderer>()?.GetPosedMesh();
    }

    static Renderer? RendererOf(Transform meshTransform) =>
        (Renderer?)meshTransform.GetComponent<MeshRenderer>() ?? meshTransform.GetComponent<SkinnedMeshRenderer>();

    static CutJob RentJob()
    {
        lock (s_jobs) return s_jobs.Count > 0 ? s_jobs.Pop() : new CutJob();
    }

    static void ReturnJob(CutJob job)
    {
        MeshBufferPool.Return(job.Input);
        MeshBufferPool.Return(job.Front);
        MeshBufferPool.Return(job.Back);
        job.Clear();
        lock (s_jobs) if (s_jobs.Count < 256) s_jobs.Push(job);
    }
}
