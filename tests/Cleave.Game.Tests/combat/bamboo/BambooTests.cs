using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>Stalks and arrangements of the bamboo finishing game built in code, as the generated templates are.</summary>
static class BambooParts
{
    public const float H = BambooModels.SEGMENT_HEIGHT;

    /// <summary>
    /// A stalk standing at <paramref name="at"/>: <paramref name="segments"/> box segments stacked
    /// bottom up, segment <paramref name="bonus"/> (−1: none) a bonus segment paying
    /// <paramref name="rate"/>; every segment's collider list holds the stalk's colliders.
    /// </summary>
    public static Bamboo Stalk(Vector3 at, int segments, int bonus = -1, float rate = 0.1f, Material? cap = null, SceneObject? parent = null, string name = "Bamboo")
    {
        // Under a template the stalk is part of the template; otherwise it stands in the scene.
        bool template = parent is { IsTemplate: true };
        SceneObject Make(string n) => template ? SceneObject.CreateTemplate(n) : new SceneObject(n);
        SceneObject stalk = Make(name);
        if (parent is not null) stalk.Transform.SetParent(parent.Transform, false);
        stalk.Transform.LocalPosition = at;
        var colliders = new List<BoxCollider>();
        var parts = new List<SceneObject>();
        for (int j = 0; j < segments; j++)
        {
            SceneObject seg = Make("Seg" + j);
            seg.Layer = 22;
            seg.Transform.SetParent(stalk.Transform, false);
            seg.Transform.LocalPosition = new Vector3(0f, H * (j + 0.5f), 0f);
            seg.AddComponent<MeshFilter>().Mesh = TestShapes.Box(new Vector3(0.3f, H, 0.3f));
            seg.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { new Material("Bamboo") };
            BoxCollider box = seg.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.34f, H, 0.34f);
            seg.AddComponent<CutTarget>().CapMaterial = cap ?? new Material("Cap");
            colliders.Add(box);
            parts.Add(seg);
        }
        for (int j = 0; j < segments; j++)
        {
            BambooChild child = parts[j].AddComponent<BambooChild>();
            if (j == bonus) child.SetBambooType(BambooChild.eBambooType.Bonus, rate);
            foreach (BoxCollider c in colliders) child.AddCollider(c);
        }
        Bamboo bamboo = stalk.AddComponent<Bamboo>();
        bamboo.bambooNum = segments;
        return bamboo;
    }
}

/// <summary>A scripted hand for the bamboo at the goal, for tests that drive a stage with drags of their own.</summary>
public static class BambooStrokes
{
    /// <summary>
    /// Drags a short level stroke across the nearest uncut stalk the camera sees, through a segment
    /// that is not a bonus one when <paramref name="avoid_bonus"/>; answers whether there was one.
    /// </summary>
    public static bool CutNearestStalk(Cleave.Engine.Hosting.HeadlessHost host, Camera camera, bool avoid_bonus)
    {
        BambooChild? aim = SceneObject.FindAll<BambooChild>()
            .Where(c => c is { IsAlive: true, IsStanding: true, bamboo: { } stalk } && c.Collider is { Enabled: true } && !stalk.IsDefeat()
                && (!avoid_bonus || c.type != BambooChild.eBambooType.Bonus)
                && c.Transform.Position.Y > 0f && camera.WorldToViewportPoint(c.Transform.Position) is { Z: > 0.5f, X: > 0.05f and < 0.95f, Y: > 0.05f and < 0.75f })
            .OrderBy(c => Vector3.Distance(c.Transform.Position, camera.Transform.Position)).FirstOrDefault();
        if (aim is null) return false;
        Vector3 p = camera.WorldToScreenPoint(aim.Transform.Position);
        var at = new Vector2(p.X, p.Y);
        float half = camera.WorldToScreenPoint(aim.Transform.Position + camera.Transform.TransformDirection(Vector3.UnitX) * 0.3f).X - p.X;
        host.Drag(at - new Vector2(half, 0f), at + new Vector2(half, 0f), 4);
        host.Step(3);
        return true;
    }
}

/// <summary>
/// The segments and stalks of the bamboo finishing game, cut by the real slash and slicer: one cut
/// per stalk, the bonus paid once, the pieces' generations, the stalk above a cut toppling away.
/// The camera is at the origin looking along +Z; stalks stand 3 m ahead.
/// </summary>
public sealed class BambooCutTests : SlashFixture
{
    readonly List<(Vector3 pos, float rate)> _paid = new();

    Bamboo Stalk(float x, int segments, int bonus = -1, float rate = 0.1f)
    {
        Bamboo stalk = BambooParts.Stalk(new Vector3(x, -1f, 3f), segments, bonus, rate, _cap);
        stalk.SetUp();
        stalk.onBonusCut = (pos, r) => _paid.Add((pos, r));
        return stalk;
    }

    /// <summary>Cuts <paramref name="target"/> through its middle with a level plane, as a level stroke does, and waits for the answer.</summary>
    void CutLevel(SceneObject target)
    {
        SceneObject o = target;
        _slasher.Cut(ref o, target.Transform.Position, Vector3.UnitY, Vector3.UnitX, -1f, false);
        WaitCuts();
    }

    /// <summary>
    /// A level cut through the middle of a piece (its collider's box): every plane of the earlier
    /// cuts ran through the stalk segment's centre, which a piece of a piece has at a corner, so a
    /// cut through its own position may only graze it.
    /// </summary>
    void CutLevelThroughMiddle(SceneObject piece)
    {
        SceneObject o = piece;
        _slasher.Cut(ref o, piece.GetComponent<Collider>()!.Bounds.Center, Vector3.UnitY, Vector3.UnitX, -1f, false);
        WaitCuts();
    }

    static List<BambooChild> Pieces() =>
        SceneObject.FindAll<BambooChild>().Where(c => c.bamboo is null && c.IsAlive && !c.IsDefeated).ToList();

    [Fact]
    public void A_level_stroke_across_a_stalk_cuts_one_segment_and_switches_the_whole_stalk_off_without_slow_motion()
    {
        Bamboo stalk = Stalk(0f, 4);
        BambooChild seg = stalk.children[1];
        Assert.Equal(eSlowMode.None, StageObjectBase.SlowMode);

        Swipe(seg.Transform.Position - new Vector3(0.5f, 0f, 0f), seg.Transform.Position + new Vector3(0.5f, 0f, 0f));
        WaitCuts();

        Assert.True(stalk.IsDefeat());
        Assert.True(seg.IsDefeated);
        Assert.False(seg.renderer!.Enabled);
        Assert.All(stalk.children, c => Assert.False(c.Collider!.Enabled));
        // Below the cut the stalk stands on; nothing of a bamboo cut counts for a wave.
        Assert.True(stalk.children[0].IsStanding);
        Assert.Empty(_cuts);
    }

    [Fact]
    public void The_stalk_above_a_cut_topples_over_away_from_the_view_and_what_stands_below_stays()
    {
        Bamboo stalk = Stalk(0f, 5);
        CutLevel(stalk.children[1].SceneObject);

        Assert.True(stalk.children[0].IsStanding);
        for (int j = 2; j < 5; j++) Assert.False(stalk.children[j].renderer!.Enabled, $"segment {j} is still shown in the stalk");
        SceneObject fall = Assert.Single(SceneObject.FindAll<Rigidbody>().Select(b => b.SceneObject), o => o.Name == Bamboo.FALL_NAME);
        Assert.Equal(3, fall.Transform.ChildCount);
        Vector3 top = fall.Transform.GetChild(2).Position;
        _host.RunFor(0.5f);
        Vector3 moved = fall.Transform.GetChild(2).Position - top;
        Assert.True(moved.Z > 0.2f, $"the top moved {moved}: it does not fall away from the view");
        Assert.True(moved.Y < 0f, $"the top moved {moved}: it does not fall");
    }

    [Fact]
    public void A_second_cut_of_a_stalk_already_in_flight_is_thrown_away()
    {
        Bamboo stalk = Stalk(0f, 4);
        SceneObject upper = stalk.children[2].SceneObject, lower = stalk.children[0].SceneObject;
        // Two requests in the same frame, as a stroke down the stalk makes.
        _slasher.Cut(ref upper, upper.Transform.Position, Vector3.UnitY, Vector3.UnitX, -1f, false);
        _slasher.Cut(ref lower, lower.Transform.Position, Vector3.UnitY, Vector3.UnitX, -1f, false);
        WaitCuts();
        _host.Step();

        int hidden = stalk.children.Count(c => !c.renderer!.Enabled);
        BambooChild first = stalk.children[2].renderer!.Enabled ? stalk.children[0] : stalk.children[2];
        Assert.False(first.renderer!.Enabled);
        // Only the first answer made pieces: two of them, still afloat.
        Assert.Equal(2, SceneObject.FindAll<MeshCollider>().Count(c => c.IsAlive));
        Assert.True(hidden >= 1);
        Assert.All(stalk.children, c => Assert.False(c.Collider!.Enabled));
    }

    [Fact]
    public void A_bonus_segment_pays_its_rate_once_and_another_bonus_segment_pays_again_while_their_pieces_never_pay()
    {
        Bamboo a = Stalk(-0.6f, 4, bonus: 1, rate: 0.1f);
        Bamboo b = Stalk(0.6f, 4, bonus: 2, rate: 0.2f);
        Bamboo plain = Stalk(0f, 4);

        CutLevel(a.children[1].SceneObject);
        Assert.Equal(new[] { 0.1f }, _paid.Select(p => p.rate));
        Assert.Equal(a.children[1].Transform.Position, _paid[0].pos);

        // The pieces become cuttable segments of their own; cutting them again pays nothing.
        _host.RunFor(0.3f);
        List<BambooChild> pieces = Pieces();
        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(BambooChild.eBambooType.Bonus, p.type));
        foreach (BambooChild piece in pieces) CutLevel(piece.SceneObject);
        Assert.All(pieces, p => Assert.True(p.IsDefeated));
        Assert.Single(_paid);

        CutLevel(plain.children[1].SceneObject);
        Assert.Single(_paid);
        CutLevel(b.children[2].SceneObject);
        Assert.Equal(new[] { 0.1f, 0.2f }, _paid.Select(p => p.rate));
    }

    [Fact]
    public void Pieces_fly_apart_weightless_then_fall_as_cuttable_segments_of_the_next_generation()
    {
        Bamboo stalk = Stalk(0f, 3);
        BambooChild seg = stalk.children[1];
        CutLevel(seg.SceneObject);
        MeshCollider[] hulls = SceneObject.FindAll<MeshCollider>().Where(c => c.IsAlive).ToArray();
        Assert.Equal(2, hulls.Length);
        foreach (MeshCollider hull in hulls)
        {
            Rigidbody body = hull.SceneObject.GetComponent<Rigidbody>()!;
            Assert.InRange(body.Mass, 0.3f, 1f);
            Assert.False(body.UseGravity);
            Assert.Null(hull.SceneObject.GetComponent<BambooChild>());
        }
        _host.Step(2);
        // A level cut parts the halves up and down.
        float[] rise = hulls.Select(h => h.SceneObject.GetComponent<Rigidbody>()!.Velocity.Y).OrderBy(v => v).ToArray();
        Assert.True(rise[1] > rise[0] + 0.5f, $"the halves part at {rise[0]} and {rise[1]} m/s");

        _host.RunFor(0.25f);
        foreach (MeshCollider hull in hulls)
        {
            BambooChild piece = hull.SceneObject.GetComponent<BambooChild>()!;
            Assert.NotNull(piece);
            Assert.True(hull.SceneObject.GetComponent<Rigidbody>()!.UseGravity);
            Assert.Equal(1, piece.cutCount);
            Assert.True(piece.isCutted);
            Assert.Null(piece.bamboo);
            Assert.Equal(new Collider[] { hull }, piece.bambooColliderList);
            Assert.Same(_cap, piece.SceneObject.GetComponent<CutTarget>()!.CapMaterial);
        }
    }

    [Fact]
    public void A_piece_cut_for_the_tenth_generation_is_destroyed_instead_of_split()
    {
        Bamboo stalk = Stalk(0f, 3);
        CutLevel(stalk.children[1].SceneObject);
        BambooChild? piece = null;
        // Follow one piece down the generations: each cut of it makes two pieces one generation older.
        for (int generation = 1; generation < DefeatObjectBase.MAX_CUT_NUM; generation++)
        {
            _host.RunFor(0.25f);
            piece = Pieces().OrderByDescending(p => p.cutCount).First();
            Assert.Equal(generation, piece.cutCount);
            // Keep it in front of the slash while it falls.
            piece.SceneObject.GetComponent<Rigidbody>()!.UseGravity = false;
            if (generation == DefeatObjectBase.MAX_CUT_NUM - 1) break;
            CutLevelThroughMiddle(piece.SceneObject);
            Assert.True(piece.IsDefeated);
        }
        int before = SceneObject.FindAll<BambooChild>().Count(c => c.IsAlive);
        SceneObject root = piece!.Transform.Parent!.SceneObject;
        CutLevelThroughMiddle(piece.SceneObject);
        _host.Step();
        Assert.False(root.IsAlive, "the piece of the tenth generation is still there");
        Assert.Equal(before - 1, SceneObject.FindAll<BambooChild>().Count(c => c.IsAlive));
        Assert.DoesNotContain(SceneObject.FindAll<BambooChild>(), c => c.IsAlive && c.cutCount >= DefeatObjectBase.MAX_CUT_NUM);
    }
}
