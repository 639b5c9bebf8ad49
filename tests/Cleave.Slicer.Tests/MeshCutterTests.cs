/*
 * Checks MeshCutter from the request to the callback: when it answers, on which thread, with which
 * pieces, and what becomes of the object cut. Scene builds a host, a cutter and one target, and
 * its callback records every answer in Calls. Tests ask for a cut, step frames and read Calls.
 * Splitting is done by worker threads in real time, so a test either polls with StepUntil or
 * controls the timing, by waiting for the workers in Settle, blocking inside an Update or holding
 * the workers back.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;

namespace Cleave.Slicer.Tests;

public class MeshCutterTests
{
    /// <summary>A target as the game builds them: tag and layer on the object, the mesh on a scaled, turned child.</summary>
    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly MeshCutter Cutter;
        public readonly SceneObject Target;
        public readonly SceneObject Body;
        public readonly CutTarget CutTarget;
        public readonly Mesh Mesh;
        public readonly Material Skin = new("Skin");
        public readonly Material Cap = new("Cap");

        /// <summary>
        /// One entry per answer, in the order they arrive. The frame and thread are noted inside
        /// the callback, since by the time a test looks they could no longer be told.
        /// </summary>
        public readonly List<(bool success, SceneObject[]? pieces, CutPlane plane, object? userdata, int frame, int thread)> Calls = new();
        public readonly CutCallback Callback;

        public Scene()
        {
            Cutter = new SceneObject("Player").AddComponent<MeshCutter>();
            // Cut targets stay alive by default here, so that tests can compare them with their
            // state before the cut.
            Cutter.DestroyCutObject = false;
            Target = new SceneObject("Bomb") { Tag = "SlowObject", Layer = 22 };
            Target.Transform.Position = new Vector3(3, 1, 2);
            Target.Transform.Rotation = MathUtil.Euler(10, 30, 0);
            Body = new SceneObject("Body");
            Body.Transform.SetParent(Target.Transform, false);
            Body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            Body.Transform.LocalRotation = MathUtil.Euler(0, 0, 20);
            // The uneven scale, with the turns of parent and child, makes world and mesh space
            // differ clearly. A plane normal converted as if it were an ordinary direction would
            // give pieces that fail the distance checks.
            Body.Transform.LocalScale = new Vector3(2, 1, 1);
            Mesh = TestMeshes.Sphere(0.5f, 16, 8);
            Body.AddComponent<MeshFilter>().Mesh = Mesh;
            Body.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { Skin };
            CutTarget = Target.AddComponent<CutTarget>();
            CutTarget.MeshTransform = Body.Transform;
            CutTarget.CapMaterial = Cap;
            Callback = (success, pieces, plane, userdata) =>
                Calls.Add((success, pieces, plane, userdata, Time.FrameCount, Environment.CurrentManagedThreadId));
            Host.Step();
        }

        /// <summary>Steps frames until <paramref name="condition"/> holds; the workers run in real time, so frames are paced by the clock.</summary>
        public bool StepUntil(Func<bool> condition, double seconds = 20)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Host.Step();
                if (condition()) return true;
                Thread.Sleep(1);
            }
            return false;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Waiting_for_the_workers_makes_every_cut_answer_in_the_frame_after_its_request()
    {
        using var s = new Scene();
        // Several heavy cuts at once, more than the workers can make before the next frame
        // when they are not waited for.
        s.Body.GetComponent<MeshFilter>()!.Mesh = TestMeshes.Sphere(0.5f, 96, 48);
        var targets = new List<CutTarget> { s.CutTarget };
        // Copied after the heavy mesh was assigned, so that the copies have it too; with the
        // original that makes eight cuts.
        for (int i = 0; i < 7; i++)
            targets.Add(SceneObject.Instantiate(s.Target).GetComponent<CutTarget>()!);
        // The assertion runs within the host's step, so workers that need more than 20 seconds
        // fail the test there.
        s.Host.Settle = () => Assert.True(MeshCutter.WaitForWorkers(TimeSpan.FromSeconds(20)));
        // Between frames FrameCount already holds the number of the coming frame. The first step
        // below runs that frame, and the second runs requestFrame + 1, where the answers are due.
        int requestFrame = Time.FrameCount;
        foreach (CutTarget target in targets)
            s.Cutter.Cut(target, target.Transform.Position, Vector3.UnitY, s.Callback, null);

        // Asked for between frames, the cuts belong to the coming frame and answer in the one after.
        s.Host.Step();
        Assert.Empty(s.Calls);
        s.Host.Step();
        Assert.Equal(targets.Count, s.Calls.Count);
        Assert.All(s.Calls, c => Assert.True(c.success && c.frame == requestFrame + 1));
        Assert.Equal(0, s.Cutter.PendingCount);
        // Nothing handed over: the wait returns at once.
        Assert.True(MeshCutter.WaitForWorkers(TimeSpan.Zero));
    }

    [Fact]
    public void A_cut_answers_on_the_main_thread_in_a_later_frame_with_pieces_that_carry_tag_and_layer()
    {
        using var s = new Scene();
        int mainThread = Environment.CurrentManagedThreadId;
        Vector3 point = s.Body.Transform.Position + new Vector3(0.05f, 0.1f, 0);
        var normal = new Vector3(0.2f, 1f, 0.1f);
        // The positions and version are kept from before the cut, to prove at the end that the
        // cutter did not alter the target's mesh.
        Vector3[] positions = (Vector3[])s.Mesh.Positions.Clone();
        int version = s.Mesh.Version;
        int requestFrame = Time.FrameCount;

        s.Cutter.Cut(s.CutTarget, point, normal, s.Callback, s.Target);

        // The callback must not be called from inside Cut itself.
        Assert.Empty(s.Calls);
        Assert.True(s.StepUntil(() => s.Calls.Count > 0));
        var call = Assert.Single(s.Calls);
        Assert.True(call.success);
        Assert.True(call.frame > requestFrame);
        Assert.Equal(mainThread, call.thread);
        Assert.Same(s.Target, call.userdata);
        Assert.Equal(0, s.Cutter.PendingCount);

        // The plane comes in the mesh's local space: the pieces' transforms carry it back to the world.
        Assert.Equal(0f, Vector3.Distance(s.Body.Transform.InverseTransformPoint(point), call.plane.Position), 4);
        SceneObject[] pieces = call.pieces!;
        Assert.Equal(2, pieces.Length);
        for (int side = 0; side < 2; side++)
        {
            SceneObject piece = pieces[side];
            Assert.Equal("SlowObject", piece.Tag);
            Assert.Equal(22, piece.Layer);
            Assert.Contains(MeshCutter.PIECE_NAME, piece.Name);
            Assert.Null(piece.GetComponent<Collider>());
            Assert.Null(piece.GetComponent<Rigidbody>());
            // The cap's material comes after those of the target, matching the one extra sub-mesh
            // that holds the cut face.
            Assert.Equal(new Material?[] { s.Skin, s.Cap }, piece.GetComponent<MeshRenderer>()!.SharedMaterials);

            // A piece hangs under a container that takes over the body's position and rotation at
            // scale 1, while the piece itself carries the scale. The two together must put the
            // mesh exactly where the body showed it.
            Transform container = piece.Transform.Parent!;
            Assert.Contains(MeshCutter.PIECE_NAME, container.SceneObject.Name);
            Assert.Equal(Vector3.One, container.LocalScale);
            Assert.Equal(0f, Vector3.Distance(s.Body.Transform.Position, container.Position), 4);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(s.Body.Transform.Rotation, container.Rotation)) > 0.9999f);
            Assert.Equal(0f, Vector3.Distance(s.Body.Transform.LossyScale, piece.Transform.LossyScale), 4);
            Assert.Equal(0f, Vector3.Distance(point, piece.Transform.TransformPoint(call.plane.Position)), 3);

            // Every vertex of the piece, in the world, lies on its own side of the cut.
            Mesh mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal(s.Mesh.SubMeshCount + 1, mesh.SubMeshCount);
            var world = new CutPlane(point, normal);
            foreach (Vector3 v in mesh.Positions)
            {
                float d = world.GetDistance(piece.Transform.TransformPoint(v));
                // Piece 0 is the side the normal points to, so its distances are positive and
                // those of piece 1 negative. Vertices on the cut itself lie near 0, and the
                // tolerance of 0.001 absorbs rounding on the way to the world.
                Assert.True(side == 0 ? d > -1e-3f : d < 1e-3f, $"piece {side} vertex at distance {d}");
            }
        }

        // The target itself is untouched.
        Assert.True(s.Target.IsAlive && s.Target.ActiveSelf);
        Assert.Same(s.Mesh, s.Body.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(version, s.Mesh.Version);
        Assert.Equal(positions, s.Mesh.Positions);
        Assert.True(s.Body.GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>Asks for a cut from inside a frame and then waits until the workers are done, before the cutter's update of that same frame.</summary>
    [ExecutionOrder(-1000)]
    sealed class EarlyRequester : Behaviour
    {
        public Scene? S;
        /// <summary>
        /// Stays -1 until the request is made, which also keeps Update from asking a second time.
        /// </summary>
        public int RequestFrame = -1;

        protected override void Update()
        {
            if (S is null || RequestFrame >= 0) return;
            RequestFrame = Time.FrameCount;
            S.Cutter.Cut(S.CutTarget, S.Body.Transform.Position, Vector3.UnitY, S.Callback, null);
            // Blocks the main thread until a result has been posted, for 20 seconds at most. The
            // early execution order puts this before the cutter's own update, which then finds a
            // finished cut in the very frame of its request.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!S.Cutter.HasPosted && clock.Elapsed.TotalSeconds < 20) Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_cut_finished_within_the_frame_of_its_request_is_held_for_the_next_frame()
    {
        using var s = new Scene();
        var requester = new SceneObject("Requester").AddComponent<EarlyRequester>();
        requester.S = s;
        s.Host.Step();
        // The result was ready during this step but must still be held back, so that the delay
        // does not depend on how fast a worker was.
        Assert.Empty(s.Calls);
        s.Host.Step();
        var call = Assert.Single(s.Calls);
        Assert.True(call.success);
        Assert.Equal(requester.RequestFrame + 1, call.frame);
    }

    [Fact]
    public void A_small_cut_no_worker_gets_to_is_split_by_the_next_update_and_answers_in_time_and_a_large_one_waits_for_them()
    {
        using var s = new Scene();
        var large = SceneObject.Instantiate(s.Target);
        large.GetComponentInChildren<MeshFilter>()!.Mesh = TestMeshes.Sphere(0.5f, 128, 64);   // more than the update splits itself
        int requestFrame = Time.FrameCount;
        // While this is held the workers take no cuts, so an answer inside the block must come
        // from the cutter's own update on the main thread.
        using (IDisposable held = CuttingWorkers.Hold())
        {
            // Asked for between frames, the cuts belong to the coming frame; the small one answers in the one after.
            s.Cutter.Cut(s.CutTarget, s.Body.Transform.Position, Vector3.UnitY, s.Callback, "small");
            s.Cutter.Cut(large.GetComponent<CutTarget>()!, large.Transform.Position, Vector3.UnitY, s.Callback, "large");
            s.Host.Step();
            Assert.Empty(s.Calls);
            s.Host.Step();
            var small = Assert.Single(s.Calls);
            Assert.Equal(("small", true, requestFrame + 1, 2), ((string?)small.userdata, small.success, small.frame, small.pieces!.Length));
            Assert.Equal(1, s.Cutter.PendingCount);
            // One more frame shows that the large cut is really left to the workers and not merely
            // split an update later.
            s.Host.Step();
            Assert.Single(s.Calls);
        }
        // Once the workers run again, the large one answers too.
        Assert.True(s.StepUntil(() => s.Calls.Count == 2));
        Assert.Equal("large", s.Calls[1].userdata);
        Assert.True(s.Calls[1].success);
        Assert.Equal(0, s.Cutter.PendingCount);
    }

    public static TheoryData<string> Failures => new() { "plane misses", "no mesh", "target gone", "zero normal" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_cut_that_cannot_be_made_answers_false_in_a_later_frame_and_leaves_the_target_whole(string kind)
    {
        using var s = new Scene();
        Vector3 point = s.Body.Transform.Position, normal = Vector3.UnitY;
        // The body reaches at most 1 unit from its centre (radius 0.5 times the scale 2), so a
        // plane 5 units higher cannot touch it.
        if (kind == "plane misses") point += new Vector3(0, 5, 0);
        if (kind == "no mesh") s.Body.GetComponent<MeshFilter>()!.Mesh = null;
        if (kind == "zero normal") normal = Vector3.Zero;
        int requestFrame = Time.FrameCount;
        // Counting the mesh filters before and after shows whether a failed cut left pieces behind
        // in the scene.
        int before = SceneObject.FindAll<MeshFilter>().Count();

        s.Cutter.Cut(s.CutTarget, point, normal, s.Callback, "user");
        // Destroyed after the request but before any frame, so the target is lost while its cut is
        // pending. The callback is still owed an answer with its user data.
        if (kind == "target gone") SceneObject.DestroyImmediate(s.Target);

        Assert.Empty(s.Calls);
        Assert.True(s.StepUntil(() => s.Calls.Count > 0));
        var call = Assert.Single(s.Calls);
        Assert.False(call.success);
        Assert.Null(call.pieces);
        Assert.Equal("user", call.userdata);
        Assert.True(call.frame > requestFrame);
        if (kind != "target gone")
        {
            Assert.True(s.Target.IsAlive);
            Assert.Equal(before, SceneObject.FindAll<MeshFilter>().Count());
        }
        else Assert.DoesNotContain(SceneObject.FindAll<MeshFilter>(), f => f.SceneObject.Name.Contains(MeshCutter.PIECE_NAME));
    }

    [Fact]
    public void A_piece_made_a_target_of_its_own_is_cut_again_with_one_more_cap()
    {
        using var s = new Scene();
        s.Cutter.Cut(s.CutTarget, s.Body.Transform.Position, Vector3.UnitX, s.Callback, null);
        Assert.True(s.StepUntil(() => s.Calls.Count == 1));
        // As the game does with a piece: it becomes a target whose mesh transform is itself.
        SceneObject piece = s.Calls[0].pieces![0];
        CutTarget again = piece.AddComponent<CutTarget>();
        again.CapMaterial = s.Cap;
        // The body's centre lies on the first cut, at the edge of this piece. The middle of the
        // piece's own bounds makes the second plane pass through it.
        Vector3 point = piece.GetComponent<MeshRenderer>()!.Bounds.Center;

        s.Cutter.Cut(again, point, new Vector3(0, 1, 0.3f), s.Callback, piece);
        Assert.True(s.StepUntil(() => s.Calls.Count == 2));
        var second = s.Calls[1];
        Assert.True(second.success);
        Assert.Same(piece, second.userdata);
        foreach (SceneObject p in second.pieces!)
        {
            // The piece came with the skin and one cap, and the second cut appends another cap
            // instead of merging it with the first. That gives three materials for three
            // sub-meshes.
            Assert.Equal(new Material?[] { s.Skin, s.Cap, s.Cap }, p.GetComponent<MeshRenderer>()!.SharedMaterials);
            Assert.Equal(3, p.GetComponent<MeshFilter>()!.Mesh!.SubMeshCount);
            Assert.Equal(("SlowObject", 22), (p.Tag, p.Layer));
            Assert.Equal(0f, Vector3.Distance(piece.Transform.LossyScale, p.Transform.LossyScale), 4);
        }
        Assert.True(piece.IsAlive);
    }

    [Fact]
    public void With_automatic_destruction_the_cut_object_goes_and_its_pieces_stay()
    {
        using var s = new Scene();
        s.Cutter.DestroyCutObject = true;
        s.Cutter.Cut(s.CutTarget, s.Body.Transform.Position, Vector3.UnitX, s.Callback, null);
        Assert.True(s.StepUntil(() => s.Calls.Count > 0));
        // One more frame lets the destruction take effect before it is checked.
        s.Host.Step();
        Assert.True(s.Target.IsDestroyed);
        // The pieces would go with the target if they were placed beneath it in the hierarchy.
        Assert.All(s.Calls[0].pieces!, p => Assert.True(p.IsAlive));
    }

    [Fact]
    public void Many_cuts_at_once_spread_over_the_cutting_threads_and_all_answer()
    {
        using var s = new Scene();
        var targets = new List<CutTarget>();
        for (int i = 0; i < 40; i++)
        {
            // The mesh sits on the target object itself and MeshTransform is not set, unlike in
            // Scene, so this also covers targets without a separate body.
            var o = new SceneObject("Crate" + i) { Tag = "SlowObject", Layer = 22 };
            o.Transform.Position = new Vector3(i, 0, 0);
            o.AddComponent<MeshFilter>().Mesh = TestMeshes.Torus(1f, 0.3f, 24, 12);
            o.AddComponent<MeshRenderer>();
            targets.Add(o.AddComponent<CutTarget>());
        }
        foreach (CutTarget t in targets) s.Cutter.Cut(t, t.Transform.Position, new Vector3(0.3f, 1, 0), s.Callback, t);
        Assert.True(s.StepUntil(() => s.Calls.Count == targets.Count));
        Assert.All(s.Calls, c => Assert.True(c.success));
        // Cuts may finish in any order, so the answers are sorted by X, which is the index each
        // crate was placed at. Equality with the list then shows that each target was answered
        // exactly once.
        Assert.Equal(targets, s.Calls.Select(c => (CutTarget)c.userdata!).OrderBy(t => t.Transform.Position.X));

        IReadOnlyList<Thread> threads = CuttingWorkers.Threads;
        // There is one worker per logical processor, numbered from 0 in its name. As background
        // threads they do not keep the process alive when it wants to exit.
        Assert.Equal(Environment.ProcessorCount, threads.Count);
        for (int i = 0; i < threads.Count; i++)
        {
            Assert.Equal("Cutting thread " + i, threads[i].Name);
            Assert.True(threads[i].IsBackground);
        }
    }
}
