/*
 * Drives BambooSlashGame with a recording mover instead of a player, on a pool of sixteen
 * arrangement templates that the constructor builds in code. A test lays out stops with Game,
 * calls SetUp to have arrangements placed under their roots, and then either inspects the wave
 * points directly or runs Execute as a coroutine while the headless host steps frames. No mesh is
 * cut: stalks are defeated by calling FailureReaction on a segment. Tests that repeat SetUp on one
 * game call TearDown first, and those that need a known draw seed GameRandom just before SetUp.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Physics;
using Cleave.Game.Tests.stage;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>A mover that records the moves it is asked for and makes each in one frame.</summary>
sealed class RecordingMover : IMovable
{
    public readonly Transform body = new SceneObject("PlayerBody").Transform;
    /// <summary>
    /// The last entry is the game time at which the move began, so a test can measure the wait
    /// before it.
    /// </summary>
    public readonly List<(Vector3 to, float duration, Curve? curve, float at)> moves = new();

    /// <summary>
    /// Being an iterator, this records nothing when called: the entry is added on the routine's
    /// first step. The body reaches its target one step later, whatever duration was asked for.
    /// </summary>
    public IEnumerator LerpMovement(Vector3 to, float duration, Curve? curve)
    {
        moves.Add((to, duration, curve, Time.Elapsed));
        yield return null;
        body.Position = to;
    }

    /// <summary>
    /// Recorded like a straight move with a null curve; the gravity is dropped.
    /// </summary>
    public IEnumerator ParabolaMovement(Vector3 to, float gravity, float duration) => LerpMovement(to, duration, null);
    /// <summary>
    /// Ends on its first step and leaves no entry, so only changes of position show up in the list.
    /// </summary>
    public IEnumerator SlerpRotate(Quaternion target, float duration) { yield break; }
    public void Clear() { }
}

/// <summary>
/// The bamboo finishing game on its own: the arrangements it rents for its stops (drawn without
/// repeats, thinned), when a stop counts as cleared, the moves from stop to stop and the blocking
/// colliders, the intro, and the tear-down that gives every arrangement back whole.
/// </summary>
public sealed class BambooGameTests : StageFixture
{
    const int STALKS = 5;   // per arrangement, two more than the fewest shown
    const int FEWEST = 3;
    readonly ResourcePack _pack;
    readonly SceneObject _stage = new("Stage");

    public BambooGameTests()
    {
        _pack = new SceneObject("resource").AddComponent<ResourcePack>();
        // Four by four index pairs give sixteen templates. Each is named by the game's own
        // PatternName, so the pool names match the ones the game derives from the same pairs.
        for (int d = 0; d < 4; d++)
            for (int k = 0; k < 4; k++)
            {
                string name = BambooSlashGame.PatternName(new BambooSlashGame.BambooIndexData(d, k));
                SceneObject template = SceneObject.CreateTemplate(name);
                template.AddComponent<BambooGroup>().minBambooNum = FEWEST;
                // Stalks stand half a metre apart from x = -1 to x = 1, so indices 0 and 4 are the
                // two ends that the thinning test looks at.
                for (int i = 0; i < STALKS; i++)
                    BambooParts.Stalk(new Vector3(-1f + 0.5f * i, 0f, 0f), 2, parent: template, name: "Bamboo" + i);
                _pack.AddPool(new ResourcePack.ObjectPool { prefab = template, is_enable_multi_instance = true });
            }
    }

    /// <summary>A game of <paramref name="stops"/> stops 10 m apart, each with its root 8 m ahead and, after the first, a blocking collider.</summary>
    BambooSlashGame Game(int stops, bool with_intro = false)
    {
        var o = new SceneObject("FinishGame");
        o.Transform.SetParent(_stage.Transform, false);
        BambooSlashGame game = o.AddComponent<BambooSlashGame>();
        var points = new BambooSlashGame.WavePoint[stops];
        var tweens = new List<Tween>();
        for (int k = 0; k < stops; k++)
        {
            var stop = new SceneObject("Stop" + k);
            stop.Transform.SetParent(o.Transform, false);
            stop.Transform.LocalPosition = new Vector3(0f, 0f, 10f * k);
            var root = new SceneObject("Bamboo" + k);
            root.Transform.SetParent(o.Transform, false);
            root.Transform.LocalPosition = new Vector3(0f, 0f, 10f * k + 8f);
            points[k] = new BambooSlashGame.WavePoint { playerPoint = stop.Transform, bambooRoot = root.Transform };
            if (with_intro)
            {
                Tween_Position rise = root.AddComponent<Tween_Position>();
                // Left disabled, so the root does not start rising before the game plays its
                // intro.
                rise.Enabled = false;
                rise.from = root.Transform.LocalPosition - new Vector3(0f, 4f, 0f);
                rise.to = root.Transform.LocalPosition;
                tweens.Add(rise);
            }
            // The first stop keeps no blocking collider. For stop 1 the player stands at z = 10,
            // the block at 16.5 and the stalks at 18, which puts the block 1.5 m in front of the
            // stalks it belongs to.
            if (k == 0) continue;
            var block = new SceneObject("Block" + k) { Layer = 22 };
            block.Transform.SetParent(o.Transform, false);
            block.Transform.LocalPosition = new Vector3(0f, 0f, 10f * k + 6.5f);
            BoxCollider box = block.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(12f, 8f, 0.3f);
            points[k].blockingCollider = box;
        }
        game.wavePoints = points;
        game.tweens = tweens.ToArray();
        return game;
    }

    /// <summary>
    /// Takes the clone suffix off, so two instances of one template would give equal names and be
    /// caught as a repeat.
    /// </summary>
    static string NameOf(BambooGroup group) => group.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>Cuts a stalk as far as the game can tell: one of its segments is defeated.</summary>
    static void Defeat(Bamboo stalk) => stalk.children[0].FailureReaction();

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(16)]
    [InlineData(17)]
    public void No_arrangement_is_shown_twice_in_one_game_and_a_game_has_at_most_sixteen(int stops)
    {
        BambooSlashGame game = Game(stops);
        for (int seed = 1; seed <= 12; seed++)
        {
            GameRandom.Seed(seed);
            game.SetUp(new RecordingMover());
            // Stops beyond the game's limit get no group, so they are filtered out before the
            // names are counted.
            string[] names = game.wavePoints.Where(p => p.group is not null).Select(p => NameOf(p.group!)).ToArray();
            Assert.Equal(Math.Min(stops, game.maxWavePointNum), names.Length);
            Assert.Equal(names.Length, names.Distinct().Count());
            // With seventeen stops the last one is over the limit and has to stay without stalks.
            if (stops > game.maxWavePointNum) Assert.Empty(game.wavePoints[^1].bamboos);
            foreach (BambooSlashGame.WavePoint p in game.wavePoints.Where(p => p.group is not null))
            {
                Assert.Same(p.bambooRoot, p.group!.Transform.Parent);
                Assert.Equal(Vector3.Zero, p.group.Transform.LocalPosition);
            }
            game.TearDown();
        }
    }

    [Fact]
    public void An_arrangement_shows_three_to_five_of_its_five_stalks_hiding_them_from_its_ends()
    {
        BambooSlashGame game = Game(1);
        // Gathers the counts met over forty seeds; the final check needs 3, 4 and 5 each to turn
        // up, so a draw stuck on one count fails.
        var counts = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            GameRandom.Seed(seed);
            game.SetUp(new RecordingMover());
            BambooSlashGame.WavePoint point = game.wavePoints[0];
            List<Bamboo> stalks = point.group!.Stalks();
            bool[] shown = stalks.Select(s => s.SceneObject.ActiveSelf).ToArray();
            int n = shown.Count(v => v);
            counts.Add(n);
            Assert.InRange(n, FEWEST, STALKS);
            // The middle ones are always shown; the first goes before the last.
            Assert.True(shown[1] && shown[2] && shown[3]);
            // With four shown only the first stalk is hidden; with three, both ends are.
            if (n == STALKS - 1) Assert.False(shown[0]);
            if (n == FEWEST) Assert.False(shown[0] || shown[STALKS - 1]);
            // The stop's own list has to hold exactly the active stalks, in arrangement order,
            // because clearing is judged by it.
            Assert.Equal(stalks.Where(s => s.SceneObject.ActiveSelf), point.bamboos);
            game.TearDown();
        }
        Assert.Equal(new[] { 3, 4, 5 }, counts.Order());
    }

    [Fact]
    public void A_stop_is_cleared_when_each_of_its_visible_stalks_is_cut_and_hidden_stalks_do_not_count()
    {
        BambooSlashGame game = Game(1);
        // A seed under which the arrangement hides some of its stalks.
        int seed = Enumerable.Range(1, 50).First(s =>
        {
            GameRandom.Seed(s);
            game.SetUp(new RecordingMover());
            bool thinned = game.wavePoints[0].bamboos.Length < STALKS;
            // Torn down on each try, so the next seed and the real set-up below start with the
            // arrangements returned.
            game.TearDown();
            return thinned;
        });
        // Seeding again replays the draw found by the search, so this set-up hides stalks too.
        GameRandom.Seed(seed);
        game.SetUp(new RecordingMover());
        BambooSlashGame.WavePoint point = game.wavePoints[0];
        Bamboo[] hidden = point.group!.Stalks().Where(s => !s.SceneObject.ActiveSelf).ToArray();
        Assert.NotEmpty(hidden);

        Assert.False(BambooSlashGame.IsStopCleared(point));
        foreach (Bamboo stalk in point.bamboos.SkipLast(1))
        {
            Defeat(stalk);
            // One visible stalk still stands after each of these cuts, so the stop must not count
            // as cleared yet.
            Assert.False(BambooSlashGame.IsStopCleared(point));
        }
        Defeat(point.bamboos[^1]);
        Assert.True(BambooSlashGame.IsStopCleared(point));
        // The hidden stalks are still undefeated, which shows that the stop was cleared without
        // them.
        Assert.All(hidden, s => Assert.False(s.IsDefeat()));
    }

    [Fact]
    public void Before_the_game_begins_its_stalks_are_out_of_play_then_the_intro_raises_them()
    {
        BambooSlashGame game = Game(2, with_intro: true);
        game.SetUp(new RecordingMover());
        Transform root = game.wavePoints[0].bambooRoot!;
        Assert.False(root.SceneObject.ActiveSelf);
        // SetUp has already put the root at the start of its tween, 4 m below its resting height
        // of 0.
        Assert.Equal(-4f, root.LocalPosition.Y, 3);
        // Frames alone must not bring the stalks in; that waits for Execute.
        _host.Step(30);
        Assert.False(root.SceneObject.ActiveSelf);

        IEnumerator? run = Co.Run(game.Execute());
        // Checked before any frame is stepped, so Execute has to activate the root in its very
        // first step.
        Assert.True(root.SceneObject.ActiveInHierarchy);
        Assert.All(game.wavePoints[0].bamboos, b => Assert.True(b.children[0].Collider!.Enabled));
        _host.RunFor(1.2f);
        Assert.Equal(0f, root.LocalPosition.Y, 3);
        // The intro is over but no stalk is cut, so the game has to be still waiting at its first
        // stop.
        Assert.True(Co.IsRun(run));
    }

    [Fact]
    public void The_player_is_carried_to_each_stop_and_on_to_the_next_a_moment_after_it_is_cleared()
    {
        BambooSlashGame game = Game(2);
        var mover = new RecordingMover();
        game.SetUp(mover);
        Collider block = game.wavePoints[1].blockingCollider!;
        Assert.True(block.Enabled);

        IEnumerator? run = Co.Run(game.Execute());
        _host.Step(2);
        // The first stop at once, with the game's duration and curve.
        var first = Assert.Single(mover.moves);
        Assert.Equal(game.wavePoints[0].playerPoint!.Position, first.to);
        Assert.Equal(game.playerMoveDuration, first.duration);
        Assert.True(block.Enabled, "the second stop's stalks can be reached from the first");

        foreach (Bamboo stalk in game.wavePoints[0].bamboos) Defeat(stalk);
        // Taken before any frame runs, so the wait measured below starts at the moment of the last
        // cut.
        float cleared = Time.Elapsed;
        _host.RunFor(0.2f);
        Assert.Single(mover.moves);
        // The index moves on as soon as the clearing is noticed, while the move to the next stop
        // is still held back.
        Assert.Equal(1, game.currentWaveIndex);
        _host.RunFor(0.2f);
        Assert.Equal(2, mover.moves.Count);
        Assert.Equal(game.wavePoints[1].playerPoint!.Position, mover.moves[1].to);
        // The range leaves room for the wait to end on a frame boundary: the move may start up to
        // 0.1 s after the 0.3 s have passed.
        Assert.InRange(mover.moves[1].at - cleared, 0.3f, 0.4f);
        Assert.False(block.Enabled);
        Assert.True(Co.IsRun(run));

        foreach (Bamboo stalk in game.wavePoints[1].bamboos) Defeat(stalk);
        // After the last stop there is no further wait: the routine ends within two frames and the
        // index equals the number of stops.
        _host.Step(2);
        Assert.False(Co.IsRun(run));
        Assert.Equal(2, game.currentWaveIndex);
    }

    [Fact]
    public void Tear_down_gives_every_arrangement_back_and_the_next_game_gets_them_whole()
    {
        // Sixteen stops use up all sixteen arrangements, so the second game can only be filled if
        // every one came back.
        BambooSlashGame game = Game(16);
        game.SetUp(new RecordingMover());
        // Kept from before the tear-down, so the same instances can be examined afterwards and
        // compared with the next game's.
        BambooGroup[] groups = game.wavePoints.Select(p => p.group!).ToArray();
        foreach (BambooSlashGame.WavePoint point in game.wavePoints)
            foreach (Bamboo stalk in point.bamboos)
            {
                Defeat(stalk);
                // Switched off by hand to leave the segments in the state a real cut leaves them
                // in, which the next set-up has to undo.
                foreach (BambooChild c in stalk.children) c.Collider!.Enabled = false;
            }

        game.TearDown();
        Assert.All(game.wavePoints, p => Assert.Empty(p.bamboos));
        Assert.All(groups, g =>
        {
            Assert.False(g.SceneObject.ActiveSelf);
            Assert.NotSame(_stage.Transform, g.Transform.Parent?.Parent);
            Assert.Equal(Vector3.Zero, g.Transform.LocalPosition);
        });
        // Tear-down empties each stalk's segment list, hidden stalks included, so SetUp has to
        // fill it again.
        Assert.All(groups.SelectMany(g => g.Stalks()), s => Assert.Empty(s.children));

        game.SetUp(new RecordingMover());
        // The draw may place the groups at other stops, so both sides are sorted by hash code to
        // compare the instances regardless of order.
        Assert.Equal(groups.OrderBy(g => g.GetHashCode()), game.wavePoints.Select(p => p.group!).OrderBy(g => g.GetHashCode()));
        Assert.All(game.wavePoints.SelectMany(p => p.bamboos), s =>
        {
            Assert.False(s.IsDefeat());
            Assert.All(s.children, c => Assert.True(c.IsStanding && c.Collider!.Enabled));
        });
    }
}
