using System.Numerics;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;

namespace Cleave.Engine.Tests.Physics;

/// <summary>
/// Physics made ahead on a worker thread (<see cref="PhysicsWorld.Prepare"/>) and then used by the
/// game's thread: it must behave exactly as physics made on first use, belong to its own world,
/// and a preparation for a world that was replaced must be neither used nor left undisposed.
/// </summary>
public class PreparedPhysicsTests
{
    // A pile: boxes dropped onto a floor and onto each other, one spinning.
    static List<(Vector3, Quaternion)> Pile(bool prepared, int count = 5)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        if (prepared) PhysicsWorld.Prepare(host.World);
        Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            SceneObject box = Build.Box("box" + i, new Vector3(0.3f * (i % 5) + 1.1f * (i / 5 % 3), 1f + 1.2f * i, 0.1f * i));
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f * i);
            Rigidbody rb = Build.Body(box, mass: 1f + i);
            bodies.Add(rb);
        }
        host.Step();
        bodies[2].AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.Step(120);
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(60)]   // one pile of many bodies resting on one another: the prepared world's made room (pooled contacts and islands) in use
    public void Physics_made_on_a_worker_steps_exactly_as_physics_made_on_the_game_thread(int count)
    {
        List<(Vector3, Quaternion)> plain = Pile(prepared: false, count);
        List<(Vector3, Quaternion)> ahead = Pile(prepared: true, count);

        Assert.Equal(plain, ahead); // bit for bit
        Assert.True(plain[4].Item1.Y < 5f); // the pile did fall
    }

    [Fact]
    public async Task The_prepared_physics_is_the_world_s_own_and_is_taken_once()
    {
        using var host = new HeadlessHost();
        PhysicsWorld.Prepare(host.World);
        PhysicsWorld.Prepare(host.World); // already being prepared: the same preparation
        Task<PhysicsWorld> preparation = PhysicsWorld.Preparation!;
        PhysicsWorld made = await preparation;

        Assert.Same(made, PhysicsWorld.Of(host.World));
        Assert.Null(PhysicsWorld.Preparation);
        Assert.Same(made, PhysicsWorld.Current);
        Assert.False(made.IsDisposed);
        PhysicsWorld.Prepare(host.World); // the world has its physics: nothing to prepare
        Assert.Null(PhysicsWorld.Preparation);
    }

    [Fact]
    public async Task A_preparation_for_a_replaced_world_is_not_used_and_is_disposed()
    {
        var first = new HeadlessHost();
        PhysicsWorld.Prepare(first.World);
        PhysicsWorld stale = await PhysicsWorld.Preparation!;
        first.Dispose();
        using var second = new HeadlessHost();

        PhysicsWorld own = PhysicsWorld.Of(second.World);

        Assert.NotSame(stale, own);
        Assert.False(own.IsDisposed);
        Assert.True(SpinWait.SpinUntil(() => stale.IsDisposed, TimeSpan.FromSeconds(10)));
    }
}
