using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>
/// From the pointer to the slash and the trail: whatever the frame rate and however few pointer
/// samples a drag arrives in, the rays cover the whole way the pointer went, and the trail is seen
/// under the pointer wherever the main camera is on the stage.
/// </summary>
public sealed class SlashPointerTests : SlashFixture
{
    // A 0.4 m box 18 m ahead is about 37 pixels wide on the screen: smaller than the gap between
    // twenty rays along a drag of a thousand pixels.
    const float TARGET_DISTANCE = 18f; // metres
    const float DRAG_FROM_X = 15f, DRAG_TO_X = 1015f; // pixels
    // Along the drag, the target sits halfway between the 10th and the 11th of twenty rays.
    const float TARGET_AT = 10.5f / 20f;

    /// <summary>
    /// Frames of a drag: the frame time, and how far along the drag the pointer is at the end of it
    /// (0..1); and whether the host sees the last move only together with the release.
    /// </summary>
    public static TheoryData<string, (float dt, float along)[], bool> Drags => new()
    {
        { "the whole drag between two frames", new[] { (1f / 60f, 1f) }, false },
        { "the whole drag arriving with the release", new[] { (1f / 60f, 1f) }, true },
        { "a slow hand at 60 frames a second", Enumerable.Range(1, 120).Select(i => (1f / 60f, i / 120f)).ToArray(), false },
        { "a quick hand at 60 frames a second", Enumerable.Range(1, 6).Select(i => (1f / 60f, i / 6f)).ToArray(), false },
        { "uneven frames with one long stall over the target", new[] { (1f / 144f, 0.01f), (1f / 144f, 0.02f), (1f / 12f, 0.98f), (1f / 60f, 1f) }, false },
        { "few pointer samples at 20 frames a second", new[] { (0.05f, 0.3f), (0.05f, 0.3f), (0.05f, 0.9f), (0.05f, 1f) }, false },
        { "a flick whose last move over the target comes with the release", new[] { (1f / 30f, 0.1f), (1f / 30f, 0.2f), (1f / 30f, 1f) }, true },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_cuts_what_the_pointer_crossed_however_the_frames_divide_it(string why, (float dt, float along)[] frames, bool released_with_last_move)
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        float y = 960f;
        float target_x = DRAG_FROM_X + (DRAG_TO_X - DRAG_FROM_X) * TARGET_AT;
        var (target, _) = Make<PlainTarget>(_camera.ScreenToWorldPoint(new Vector3(target_x, y, TARGET_DISTANCE)));
        Assert.InRange(Vector2.Distance(Screen(target.Transform.Position + new Vector3(0.2f, 0f, -0.2f)), Screen(target.Transform.Position + new Vector3(-0.2f, 0f, -0.2f))), 30f, 45f);

        _host.PointerDown(new Vector2(DRAG_FROM_X, y));
        _host.Step();
        for (int i = 0; i < frames.Length; i++)
        {
            _host.FrameTime = frames[i].dt;
            _host.MovePointer(new Vector2(DRAG_FROM_X + (DRAG_TO_X - DRAG_FROM_X) * frames[i].along, y));
            if (i == frames.Length - 1 && released_with_last_move) _host.PointerUp();
            _host.Step();
        }
        _host.FrameTime = 1f / 60f;
        _host.PointerUp();
        _host.Step();
        WaitCuts();

        Assert.True(target.IsDefeated, $"{why}: the drag went over the target without cutting it");
        Assert.Single(_cuts);
    }

    [Fact]
    public void A_pointer_found_held_starts_its_contact_where_it_is_and_slashes_nothing_behind_it()
    {
        StageObjectBase.SlowMode = eSlowMode.Normal;
        // The last contact ended at the left; the target lies between there and where the pointer goes down next.
        var left = new Vector2(150f, 960f);
        var right = new Vector2(930f, 960f);
        var (target, _) = Make<PlainTarget>(_camera.ScreenToWorldPoint(new Vector3(540f, 960f, 5f)));
        _host.PointerDown(left);
        _host.Step();
        _host.PointerUp();
        _host.Step();

        // The press goes by while the stage is finished for the player; the pointer is still held when play goes on.
        _player.IsClear = true;
        _host.PointerDown(right);
        _host.Step();
        _player.IsClear = false;
        _host.Step();
        _host.MovePointer(right + new Vector2(60f, 0f));
        _host.Step();
        _host.PointerUp();
        _host.Step();
        WaitCuts();

        Assert.False(target.IsDefeated, "a slash ran from where the last contact ended");
        Assert.Empty(_cuts);

        // The same press seen by the loop, and a drag back over the target, cuts it as usual.
        _host.PointerDown(right);
        _host.Step();
        _host.MovePointer(left);
        _host.Step();
        _host.PointerUp();
        _host.Step();
        WaitCuts();
        Assert.True(target.IsDefeated);
    }

    /// <summary>Interface cameras (orthographic as the resource scene's, or perspective), main-camera positions along a stage, pointer positions.</summary>
    public static TheoryData<bool, float, Vector2> TrailPlaces => new()
    {
        { true, 24f, new Vector2(540f, 960f) },
        { true, 24f, new Vector2(0f, 0f) },
        { true, 24f, new Vector2(1080f, 1920f) },
        // At the start line the main camera is on the plane z = 0: the trail would sit on the interface camera's own plane.
        { true, 0f, new Vector2(300f, 1500f) },
        { true, -35f, new Vector2(820f, 400f) },
        // Farther along than the interface camera's far plane: stages run beyond a hundred metres.
        { true, 124f, new Vector2(700f, 300f) },
        { true, 400f, new Vector2(100f, 1800f) },
        { false, 24f, new Vector2(250f, 1700f) },
        { false, 150f, new Vector2(900f, 200f) },
    };

    [Theory]
    [MemberData(nameof(TrailPlaces))]
    public void The_trail_is_seen_under_the_pointer_wherever_the_main_camera_is(bool orthographic, float main_z, Vector2 pointer)
    {
        // The interface camera of the resource scene.
        Camera ui = new SceneObject(ObjectNames.UI_CAMERA).AddComponent<Camera>();
        ui.Orthographic = orthographic;
        ui.OrthographicSize = 9.6f;
        ui.NearClipPlane = 0.3f;
        ui.FarClipPlane = 100f;
        ui.Transform.Position = new Vector3(0f, 0f, -10f);
        CameraHolder.instance.Register(ObjectNames.UI_CAMERA, ui);
        TrailRenderer trail = RentTrail();
        _camera.Transform.Position = new Vector3(0f, 1.5f, main_z);

        _host.PointerDown(pointer - new Vector2(40f, 0f));
        _host.Step();
        _host.MovePointer(pointer);
        _host.Step();

        Vector3 at = trail.Transform.Position;
        Vector3 seen = ui.WorldToScreenPoint(at);
        Assert.True(Vector2.Distance(pointer, new Vector2(seen.X, seen.Y)) < 0.05f, $"pointer at {pointer}, trail seen at {seen}");
        Assert.InRange(seen.Z, ui.NearClipPlane, ui.FarClipPlane);
        // Where the interface camera's ray through the pointer reaches the trail's depth.
        Ray ray = ui.ScreenPointToRay(pointer);
        Vector3 forward = ui.Transform.Forward;
        float t = (seen.Z - Vector3.Dot(ray.Origin - ui.Transform.Position, forward)) / Vector3.Dot(ray.Direction, forward);
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * t, at) < 1e-3f, $"trail at {at}, ray at {ray.Origin + ray.Direction * t}");
        // Inside the clip range the depth is the main camera's distance from the plane z = 0.
        if (MathF.Abs(main_z) > 1f && MathF.Abs(main_z) < 99f) Assert.Equal(MathF.Abs(main_z), seen.Z, 3);

        _host.PointerUp();
        _host.Step();
    }

    TrailRenderer RentTrail()
    {
        ResourcePack pack = EffectPack();
        SceneObject trail_template = SceneObject.CreateTemplate("Trail01");
        trail_template.AddComponent<TrailRenderer>().Time = 0.2f;
        pack.AddPool(new ResourcePack.ObjectPool { prefab = trail_template, is_enable_multi_instance = true });
        Cleaner.instance.SetUp(_player);
        return _player.trailRenderer!;
    }
}
