/*
 * Checks the concrete tweens one at a time by calling UpdateValue with a chosen fraction and
 * reading back the engine property it should have written. Add attaches a tween in a disabled
 * state, and Renderer prepares an object whose material is shared, so that the tests can tell a
 * renderer's own copy from the asset. Ends that a test does not set keep the tween's defaults, and
 * the expected numbers depend on those. Only the physical tween needs the host to step; the others
 * are read straight after the call.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Physics;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.tween;

/// <summary>Each concrete tween drives the engine property it names, halfway at a fraction of 0.5.</summary>
public sealed class ConcreteTweenTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static T Add<T>(SceneObject o) where T : Tween, new()
    {
        // Disabled so that playback does not write values of its own; the fraction passed to
        // UpdateValue is then the sole input.
        var t = o.AddComponent<T>();
        t.Enabled = false;
        return t;
    }

    static MeshRenderer Renderer(SceneObject o, Material shared)
    {
        o.AddComponent<MeshFilter>();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Position_drives_the_local_position_and_leaves_invalid_axes_alone()
    {
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(0, 7, 0);
        var t = Add<Tween_Position>(o);
        t.from = Vector3.Zero;
        t.to = new Vector3(10);
        // X and Z go halfway from 0 to 10, giving 5. Y is marked invalid, so it keeps the 7 set
        // above rather than becoming 5.
        t.isInvalidAxis = [false, true, false];
        t.UpdateValue(0.5f);
        Assert.Equal(new Vector3(5, 7, 5), o.Transform.LocalPosition);
    }

    [Fact]
    public void Position_in_world_mode_drives_the_world_position_under_a_moved_parent()
    {
        var parent = new SceneObject("parent");
        // The offset parent separates the two modes: a tween writing the local position would
        // leave the object at 105 on X, not 5.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var o = new SceneObject("o");
        o.Transform.SetParent(parent.Transform, false);
        var t = Add<Tween_Position>(o);
        t.isWorld = true;
        t.to = new Vector3(10);
        t.UpdateValue(0.5f);
        Assert.Equal(new Vector3(5), o.Transform.Position);
    }

    [Fact]
    public void Position_on_an_interface_element_drives_its_anchored_position()
    {
        var o = new SceneObject("o");
        var rect = o.AddComponent<RectTransform>();
        var t = Add<Tween_Position>(o);
        // At 0.75, X is -200 + 0.75 * 400 = 100 and Y is 75. The Z of 9 has no place in the
        // two-component anchored position.
        t.from = new Vector3(-200, 0, 9);
        t.to = new Vector3(200, 100, 9);
        t.UpdateValue(0.75f);
        Assert.Equal(new Vector2(100, 75), rect.AnchoredPosition);
    }

    [Fact]
    public void Rotation_drives_the_local_angles_and_a_frozen_axis_keeps_its_angle()
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        var t = Add<Tween_Rotation>(o);
        t.to = new Vector3(80, 90, 0);
        // Unfrozen, X would be driven to 40, halfway to 80; frozen, it stays at 30 while Y reaches
        // 45. Angles are compared to two decimals because they may pick up rounding on the way
        // through the rotation.
        t.isFreezeX = true;
        t.UpdateValue(0.5f);
        Vector3 angles = o.Transform.LocalEulerAngles;
        Assert.Equal(30f, angles.X, 2);
        Assert.Equal(45f, angles.Y, 2);
    }

    [Fact]
    public void Scale_and_an_overshooting_fraction()
    {
        var o = new SceneObject("o");
        var t = Add<Tween_Scale>(o);
        t.from = Vector3.One;
        t.to = new Vector3(3);
        // 1 + 1.25 * (3 - 1) = 3.5, beyond the end value of 3.
        t.UpdateValue(1.25f); // curves may overshoot: the value is not clamped
        Assert.Equal(new Vector3(3.5f), o.Transform.LocalScale);
    }

    [Fact]
    public void Color_drives_an_interface_graphic_first_and_a_renderer_s_own_material_otherwise()
    {
        var ui = new SceneObject("ui");
        var image = ui.AddComponent<Image>();
        var onImage = Add<Tween_Color>(ui);
        onImage.from = Color.Black;
        onImage.to = Color.White;
        onImage.UpdateValue(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.Color);

        var shared = new Material("shared", Color.White);
        var mesh = new SceneObject("mesh");
        MeshRenderer renderer = Renderer(mesh, shared);
        var onMesh = Add<Tween_Color>(mesh);
        onMesh.from = Color.Red;
        onMesh.to = Color.Blue;
        onMesh.UpdateValue(0.5f);
        // Halfway from red (1, 0, 0) to blue (0, 0, 1) is (0.5, 0, 0.5), with alpha at 1 on both
        // ends.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), renderer.Material!.Color);
        Assert.Equal(Color.White, shared.Color); // the asset shared with other objects is untouched
    }

    [Fact]
    public void Alpha_prefers_a_canvas_group_below_then_a_graphic_then_a_renderer_and_keeps_the_colour()
    {
        var group_root = new SceneObject("root");
        var image = group_root.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var child = new SceneObject("child");
        child.Transform.SetParent(group_root.Transform, false);
        var group = child.AddComponent<CanvasGroup>();
        var onGroup = Add<Tween_Alpha>(group_root);
        // With the default ends the fraction itself becomes the alpha. The group sits on a child,
        // yet it wins over the image on the tween's own object, whose alpha has to stay at 1.
        onGroup.UpdateValue(0.25f);
        Assert.Equal(0.25f, group.Alpha);
        Assert.Equal(1f, image.Color.A);

        var graphic = new SceneObject("graphic").AddComponent<Image>();
        graphic.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // No canvas group here, so the graphic is driven; red, green and blue must come through
        // unchanged.
        Add<Tween_Alpha>(graphic.SceneObject).UpdateValue(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), graphic.Color);

        var mesh = new SceneObject("mesh");
        MeshRenderer renderer = Renderer(mesh, new Material("m", new Color(0.2f, 0.4f, 0.6f, 1f)));
        Add<Tween_Alpha>(mesh).UpdateValue(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), renderer.Material!.Color);
    }

    [Fact]
    public void Material_tweens_drive_the_named_properties_of_the_renderer_s_own_material()
    {
        var shared = new Material("m");
        var o = new SceneObject("o");
        MeshRenderer renderer = Renderer(o, shared);
        // Three tweens share one renderer, so each must write into the same own material without
        // discarding what the others have set.
        var colour = Add<Tween_MaterialColor>(o);
        colour.targetPropertyName = "_EmissionColor";
        var number = Add<Tween_MaterialFloat>(o);
        number.targetPropertyName = "_Cutoff";
        number.to = 0.8f;
        var vector = Add<Tween_MaterialVector>(o);
        vector.targetPropertyName = "_Scroll";
        vector.to = new Vector4(2, 4, 6, 8);

        colour.UpdateValue(0.5f);
        number.UpdateValue(0.5f);
        vector.UpdateValue(0.5f);

        Material own = renderer.Material!;
        Assert.NotSame(shared, own);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), own.GetColor("_EmissionColor"));
        Assert.Equal(0.4f, own.GetFloat("_Cutoff"), 5);
        Assert.Equal(new Vector4(1, 2, 3, 4), own.GetVector("_Scroll"));
        // Setting the property must not add it to the shared asset, which other renderers may use.
        Assert.False(shared.HasProperty("_Cutoff"));
    }

    [Fact]
    public void Sprite_colour_camera_size_and_font_size()
    {
        var quad = new SceneObject("quad");
        MeshRenderer renderer = Renderer(quad, new Material("m", Color.White));
        // The start colour is left at its default; the expected opaque mid grey shows that it runs
        // from opaque black to white.
        var sprite = Add<Tween_SpriteColor>(quad);
        sprite.to = Color.White;
        sprite.UpdateValue(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), renderer.Material!.Color);

        var cam = new SceneObject("cam");
        var camera = cam.AddComponent<Camera>();
        var size = Add<Tween_CameraSize>(cam);
        size.from = 4f;
        size.to = 8f;
        size.UpdateValue(0.5f);
        Assert.Equal(6f, camera.OrthographicSize);

        var label = new SceneObject("label");
        var text = label.AddComponent<Text>();
        var font = Add<Tween_TextFontSize>(label);
        font.from = 10f;
        font.to = 21f;
        font.UpdateValue(0.5f);
        Assert.Equal(15, text.FontSize); // 15.5, truncated
    }

    [Fact]
    public void Physical_position_moves_the_rigid_body_through_the_physics_step()
    {
        var o = new SceneObject("o");
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        // A kinematic body is moved by its script and ignores gravity and other forces, so Z can
        // settle at exactly half of 10.
        body.IsKinematic = true;
        var t = Add<Tween_PhysicalPosition>(o);
        t.to = new Vector3(0, 0, 10);
        t.UpdateValue(0.5f);
        // The move is carried out by the physics step, not by UpdateValue, so the position is read
        // only after some frames have run.
        _host.Step(3);
        Assert.Equal(5f, o.Transform.Position.Z, 3);
    }

    [Fact]
    public void Tweens_without_a_target_do_nothing()
    {
        // A bare object has no camera, text, renderer, graphic or rigid body. The calls must
        // return without throwing, and the last one must not fall back to moving the transform.
        var o = new SceneObject("o");
        Add<Tween_CameraSize>(o).UpdateValue(0.5f);
        Add<Tween_TextFontSize>(o).UpdateValue(0.5f);
        Add<Tween_MaterialColor>(o).UpdateValue(0.5f);
        Add<Tween_Color>(o).UpdateValue(0.5f);
        Add<Tween_PhysicalPosition>(o).UpdateValue(0.5f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }
}
