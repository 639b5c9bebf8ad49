using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Animation;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Image = Cleave.Engine.UI.Image;

namespace Cleave.Desktop.Scenes;

/// <summary>
/// The renderer's test picture (<c>--test-scene</c>), laid out so that a screenshot can be
/// checked by regions on the 1080 × 1920 image: a lit red box on the left and a blue box of 135,000 vertices on the
/// right (+X is right on the screen), above them a green square that faces the camera and a
/// magenta one that faces away (only the green one may show), a small white square mirrored by a
/// negative scale below the red box (it must show), beside it a square textured with four
/// colours (red, green along the bottom; blue, white along the top), right of it a lime square
/// skinned to a bone that has moved it down from where it was bound, a yellow trail sweeping across the
/// lower middle, and a burst of cyan additive particles at the bottom, over a dark background
/// whose corners a red vignette tints.
/// Over it, drawn by a second camera that clears only depth, a purple cube on the interface layer
/// that lies behind the red box but must show in front of it, and an interface layer: an orange image and a slider half full
/// (teal on grey) between the squares and the boxes, and a Japanese and a Chinese line of white
/// text in the upper right. Presses and releases of the pointer are printed, for the input test,
/// and a drag leaves a salmon trail (<see cref="POINTER_TRAIL_COLOR"/>) on the interface layer,
/// placed under the pointer the way the player's swipe trail is.
/// </summary>
internal static class TestScene
{
    public static readonly Color Background = new(0.08f, 0.09f, 0.12f);
    public const string JAPANESE = "ゲームを始める";
    public const string CHINESE = "解锁填充框";
    const int UI_LAYER = 5;
    /// <summary>Colour of the trail a drag leaves (no other part of the picture has it).</summary>
    public static readonly Color POINTER_TRAIL_COLOR = Color.FromBytes(255, 110, 110);
    /// <summary>Width of that trail in pixels of the 1080 × 1920 image.</summary>
    public const float POINTER_TRAIL_WIDTH = 24f;

    public static void Build(GameWorld world)
    {
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;
        cam.CullingMask = ~(1 << UI_LAYER);
        // A red vignette, so that a check of the corners shows it is drawn.
        PostProcessVolume volume = camObject.AddComponent<PostProcessVolume>();
        volume.VignetteEnabled = true;
        volume.VignetteIntensity = 0.3f;
        volume.VignetteColor = Color.Red;

        var lightObject = new SceneObject("Light");
        // From above, a little from the left and from the camera's side.
        lightObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.4f, -1f, 0.6f), Vector3.UnitY);
        Light light = lightObject.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.AmbientColor = new Color(0.3f, 0.3f, 0.35f);

        Mesh box = Primitives.Box(new Vector3(2f, 2f, 2f), "TestBox");
        AddMesh("Red Box", box, new Vector3(-1.8f, 0.5f, 0), new Vector3(25, 35, 0), new Material("Red", new Color(0.9f, 0.1f, 0.1f)));
        // Finely divided (135,000 vertices): too large to batch and beyond 16-bit indices, so it is
        // drawn from its own GPU buffers in three chunks.
        Mesh fineBox = Primitives.Box(new Vector3(2f, 2f, 2f), "FineBox", cells: 75);
        AddMesh("Blue Box", fineBox, new Vector3(1.8f, 0.5f, 0), new Vector3(25, -35, 0), new Material("Blue", new Color(0.1f, 0.2f, 0.95f)));

        Mesh quad = Primitives.Quad(2f, "TestQuad");
        AddMesh("Front Quad", quad, new Vector3(-1.8f, 4.2f, 0), Vector3.Zero, new Material("Green", new Color(0.1f, 0.9f, 0.2f), ShaderKind.Unlit));
        // Turned half round: its front faces away from the camera, so culling hides it.
        AddMesh("Back Quad", quad, new Vector3(1.8f, 4.2f, 0), new Vector3(0, 180, 0), new Material("Magenta", new Color(1f, 0f, 1f), ShaderKind.Unlit));

        // Mirrored by a negative scale, its winding turns round; it must still show its front.
        AddMesh("Mirrored Quad", Primitives.Quad(0.6f, "SmallQuad"), new Vector3(-2.05f, -1.56f, 0), Vector3.Zero, new Material("White", Color.White, ShaderKind.Unlit))
            .Transform.LocalScale = new Vector3(-1, 1, 1);

        // A 2 × 2 texture: red and green along the bottom row, blue and white along the top.
        var quadrants = new Texture2D(2, 2, "Quadrants") { FilterMode = FilterMode.Point };
        quadrants.SetPixel(0, 0, Color.Red);
        quadrants.SetPixel(1, 0, Color.Green);
        quadrants.SetPixel(0, 1, Color.Blue);
        quadrants.SetPixel(1, 1, Color.White);
        quadrants.Apply();
        AddMesh("Textured Quad", Primitives.Quad(0.8f, "TexturedQuad"), new Vector3(0, -1.56f, 0), Vector3.Zero,
            new Material("Quadrants", ShaderKind.Unlit) { MainTexture = quadrants });

        // A square skinned to one bone, bound up at (2.2, 3) and drawn where the bone has moved it, (2.2, −1.56).
        var skinObject = new SceneObject("Skinned Square");
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(skinObject.Transform, false);
        Mesh skinned = Primitives.Quad(0.4f, "SkinnedQuad");
        skinned.Positions = Array.ConvertAll(skinned.Positions, p => p + new Vector3(2.2f, 3f, 0));
        skinned.BoneWeights = new BoneWeight[4];
        for (int i = 0; i < 4; i++) skinned.BoneWeights[i] = new BoneWeight { Bone0 = 0, Weight0 = 1f };
        skinned.BindPoses = new[] { Matrix4x4.Identity };
        SkinnedMeshRenderer skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = skinned;
        skin.Bones = new Transform?[] { bone.Transform };
        skin.SharedMaterial = new Material("Lime", Color.FromBytes(150, 255, 0), ShaderKind.Unlit);
        bone.Transform.LocalPosition = new Vector3(0, -4.56f, 0);

        var trailObject = new SceneObject("Trail");
        trailObject.Transform.Position = new Vector3(-3.2f, -2.6f, 0);
        TrailRenderer trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 10f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0.5f;
        trail.StartColor = new Color(1f, 0.9f, 0.1f);
        trail.EndColor = new Color(1f, 0.9f, 0.1f);
        trail.SharedMaterial = new Material("Trail", ShaderKind.Unlit);
        trailObject.AddComponent<Sweep>();

        var fxObject = new SceneObject("Particles");
        fxObject.Transform.Position = new Vector3(0, -5.2f, 0);
        fxObject.SetActive(false);
        ParticleSystem ps = fxObject.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        ps.StartSpeed = new MinMax(0.02f, 0.1f);
        ps.StartLifetime = 1000f;
        ps.StartSize = new MinMax(0.3f, 0.5f);
        ps.StartColor = new Color(0.1f, 0.9f, 1f, 1f);
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 60) };
        ps.SimulationSpace = ParticleSpace.World;
        ps.Material = new Material("Spark", ShaderKind.Additive);
        fxObject.SetActive(true);

        Camera uiCam = BuildInterface();
        new SceneObject("Pointer Report").AddComponent<PointerReport>();

        var pointerTrailObject = new SceneObject("Pointer Trail") { Layer = UI_LAYER };
        TrailRenderer pointerTrail = pointerTrailObject.AddComponent<TrailRenderer>();
        // It stays until the picture is taken.
        pointerTrail.Time = 1000f;
        // As wide as that many pixels where the trail is.
        float depth = Player.TrailDepth(uiCam, cam);
        pointerTrail.StartWidth = pointerTrail.EndWidth = Vector3.Distance(
            uiCam.ScreenToWorldPoint(new Vector3(0f, 0f, depth)), uiCam.ScreenToWorldPoint(new Vector3(0f, POINTER_TRAIL_WIDTH, depth)));
        pointerTrail.StartColor = pointerTrail.EndColor = POINTER_TRAIL_COLOR;
        pointerTrail.SharedMaterial = new Material("Pointer Trail", ShaderKind.Unlit);
        PointerTrail follower = pointerTrailObject.AddComponent<PointerTrail>();
        follower.Main = cam;
        follower.Interface = uiCam;
    }

    static Camera BuildInterface()
    {
        var uiCamObject = new SceneObject("UICamera") { Layer = UI_LAYER };
        Camera uiCam = uiCamObject.AddComponent<Camera>();
        uiCam.Depth = 10;
        uiCam.ClearFlags = CameraClearFlags.Depth;
        uiCam.CullingMask = 1 << UI_LAYER;
        uiCamObject.Transform.Position = new Vector3(0, 0, -10);

        // Seen by the interface camera only, farther away than the red box it covers on the screen:
        // it shows only because that camera starts from a cleared depth buffer.
        SceneObject purple = AddMesh("Depth Check", Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f), "SmallBox"), new Vector3(-2.88f, 0.8f, 6f), Vector3.Zero,
            new Material("Purple", Color.FromBytes(128, 0, 255), ShaderKind.Unlit));
        purple.Layer = UI_LAYER;

        var canvasObject = new SceneObject("Canvas_Test") { Layer = UI_LAYER };
        canvasObject.AddComponent<CanvasScaler>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCam;
        canvas.PlaneDistance = 1f;

        // Positions from the top-left corner of the 1080 × 1920 screen (y up, so downward is negative).
        Image orange = Add<Image>("Image", canvas, new Vector2(690, -510), new Vector2(140, 100));
        orange.Color = Color.FromBytes(255, 140, 0);

        Image bar = Add<Image>("Slider", canvas, new Vector2(300, -510), new Vector2(400, 50));
        bar.Color = Color.FromBytes(90, 90, 90);
        Image fill = Add<Image>("Fill", bar, Vector2.Zero, Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        fill.Color = Color.FromBytes(0, 160, 160);
        Slider slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Value = 0.5f;

        Text jp = Add<Text>("Japanese", canvas, new Vector2(800, -160), new Vector2(500, 100));
        jp.Value = JAPANESE;
        jp.FontSize = 64;
        jp.Alignment = TextAnchor.MiddleCenter;
        Text cn = Add<Text>("Chinese", canvas, new Vector2(800, -320), new Vector2(500, 100));
        cn.Value = CHINESE;
        cn.FontSize = 72;
        cn.Alignment = TextAnchor.MiddleCenter;
        return uiCam;
    }

    static T Add<T>(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchorMin = null, Vector2? anchorMax = null)
        where T : Graphic, new()
    {
        var o = new SceneObject(name) { Layer = UI_LAYER };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0, 1);
        rt.AnchorMax = anchorMax ?? new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        T g = o.AddComponent<T>();
        g.Color = Color.White;
        return g;
    }

    static SceneObject AddMesh(string name, Mesh mesh, Vector3 position, Vector3 euler, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Prints where the pointer goes down and up (screen pixels, origin bottom left), for the input test.</summary>
    sealed class PointerReport : Behaviour
    {
        const int READY_FRAME = 10; // the window has drawn a few frames by then

        protected override void Update()
        {
            if (Time.FrameCount == READY_FRAME) Console.WriteLine("pointer report ready");
            if (Input.PointerPressed) Print("pressed");
            if (Input.PointerReleased) Print("released");
        }

        static void Print(string what) => Console.WriteLine(System.FormattableString.Invariant(
            $"pointer {what} at {Input.PointerPosition.X:0.0}, {Input.PointerPosition.Y:0.0}"));
    }

    /// <summary>Puts its trail under the pointer while it is held, as the player's swipe trail: a press starts the trail afresh.</summary>
    sealed class PointerTrail : Behaviour
    {
        public Camera? Main, Interface;

        protected override void Update()
        {
            if (Main is null || Interface is null) return;
            TrailRenderer trail = SceneObject.GetComponent<TrailRenderer>()!;
            if (Input.PointerPressed) trail.Clear();
            if (!Input.PointerHeld) return;
            Vector2 p = Input.PointerPosition;
            Transform.Position = Interface.ScreenToWorldPoint(new Vector3(p.X, p.Y, Player.TrailDepth(Interface, Main)));
        }
    }

    /// <summary>Moves the trail from left to right across the lower middle of the view.</summary>
    sealed class Sweep : Behaviour
    {
        const float SPEED = 4f; // units a second

        protected override void Update()
        {
            Vector3 p = Transform.Position;
            if (p.X < 3.2f) Transform.Position = p + new Vector3(SPEED * Time.DeltaTime, 0, 0);
        }
    }
}
