using System.Diagnostics;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Game.Tests.stage;
using Cleave.Slicer;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>
/// A player as the "Player" template is built, in a headless world: the slicer, the slasher and
/// the player on one object at the origin, a body trigger that counts hit points, and the main
/// camera at the origin looking along +Z. The player's per-frame loop runs, so scripted drags are
/// slashed as in play. Cuts are real: the slicer's workers answer a frame or more later.
/// </summary>
public abstract class SlashFixture : StageFixture
{
    protected readonly Material _cap = new("Cap");
    protected readonly Camera _camera;
    protected readonly Player _player;
    protected readonly Slasher _slasher;
    protected readonly MeshCutter _cutter;
    protected readonly PlayerGameOver _body;
    /// <summary>Every successful cut of a defeat object, in order.</summary>
    protected readonly List<(SceneObject[] pieces, CutPlane plane, IDefeatable defeated)> _cuts = new();

    protected SlashFixture()
    {
        var camera = new SceneObject(ObjectNames.MAIN_CAMERA) { Tag = Camera.MAIN_CAMERA_TAG };
        _camera = camera.AddComponent<Camera>();
        CameraHolder.instance.Register(ObjectNames.MAIN_CAMERA, _camera);

        var player = new SceneObject("Player") { Tag = ObjectTag.Player, Layer = (int)GameSettings.eLayer.Player };
        _cutter = player.AddComponent<MeshCutter>();
        _slasher = player.AddComponent<Slasher>();
        var body = new SceneObject("Body") { Tag = ObjectTag.Player, Layer = (int)GameSettings.eLayer.Player };
        body.Transform.SetParent(player.Transform, false);
        BoxCollider trigger = body.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1f, 2f, 0.5f);
        trigger.IsTrigger = true;
        _body = body.AddComponent<PlayerGameOver>();
        _player = player.AddComponent<Player>();

        Cleaner.instance.SetUp(_player);
        _slasher.OnCut += (pieces, plane, defeated) => _cuts.Add((pieces, plane, defeated));
        Co.Run(_player.Execute());
        // A routine started between frames takes its next step in the frame after the next.
        _host.Step();
    }

    /// <summary>A cuttable box of 0.4 m with the defeat component <typeparamref name="T"/>, set up for play.</summary>
    protected (T target, SceneObject root) Make<T>(Vector3 position, string tag = ObjectTag.SlowObject) where T : DefeatObjectBase, new()
    {
        (SceneObject root, _) = TestShapes.Target(typeof(T).Name, position, _cap, tag);
        TestShapes.Effect(root);
        T target = root.AddComponent<T>();
        Cleaner.instance.SetUp(target);
        return (target, root);
    }

    /// <summary>Where a world point is seen on the screen (pixels from the bottom left).</summary>
    protected Vector2 Screen(Vector3 world)
    {
        Vector3 s = _camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A drag from one world point to another as seen on the screen, moved in a single frame.</summary>
    protected void Swipe(Vector3 from, Vector3 to) => SwipeScreen(Screen(from), Screen(to));

    protected void SwipeScreen(Vector2 from, Vector2 to)
    {
        _host.PointerDown(from);
        _host.Step();
        _host.MovePointer(to);
        _host.Step();
        _host.PointerUp();
        _host.Step();
    }

    /// <summary>Steps frames until every cut request has been answered (the workers run on their own threads).</summary>
    protected void WaitCuts()
    {
        var clock = Stopwatch.StartNew();
        while (_cutter.PendingCount > 0 && clock.Elapsed.TotalSeconds < 20)
        {
            _host.Step();
            if (_cutter.PendingCount > 0) Thread.Sleep(1);
        }
        Assert.Equal(0, _cutter.PendingCount);
    }

    /// <summary>Puts the stage in slow motion the way the stage does: every slowable hears it.</summary>
    protected static void SlowAll(eSlowMode mode)
    {
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList.ToArray()) slowable.Slow(mode);
    }

    protected static void ReleaseAll()
    {
        foreach (ISlowable slowable in SlowObjectsHolder.instance.SlowObjectList.ToArray()) slowable.ReleaseSlow();
    }

    /// <summary>A pool holding one-shot effects under the given names.</summary>
    protected static ResourcePack EffectPack(params string[] names)
    {
        var pack = new SceneObject("resource").AddComponent<ResourcePack>();
        foreach (string name in names)
        {
            SceneObject template = SceneObject.CreateTemplate(name);
            var system = template.AddComponent<ParticleSystem>();
            system.PlayOnAwake = false;
            system.Looping = false;
            system.Duration = 0.3f;
            system.StartLifetime = 0.2f;
            template.AddComponent<ParticleEmitter>();
            pack.AddPool(new ResourcePack.ObjectPool { prefab = template, is_enable_multi_instance = true });
        }
        return pack;
    }
}
