using System.Numerics;

namespace Cleave.Engine.Rendering;

/// <summary>What a camera does with the target before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the background colour and clear depth (there is no sky box: same as <see cref="SolidColor"/>).</summary>
    Skybox,
    /// <summary>Fill with the background colour and clear depth.</summary>
    SolidColor,
    /// <summary>Keep the colour, clear depth only (a camera drawn over another).</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene. The camera looks along its transform's +Z with +Y up (left-handed: +X
/// is to the right on the screen). Screen points are pixels of the world's screen with the origin
/// at the bottom left; their z is the distance in front of the camera, along its forward axis.
/// Viewport points run 0..1 across the screen. The camera draws the layers in
/// <see cref="CullingMask"/>; enabled cameras draw in order of <see cref="Depth"/>, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 60f;
    /// <summary>Half the vertical size of the view in world units (orthographic cameras).</summary>
    public float OrthographicSize = 5f;
    public bool Orthographic;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Bit mask of the layers drawn (bit n = layer n); all by default.</summary>
    public int CullingMask = -1;
    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth;

    [NonSerialized] float? _aspect;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? Main
    {
        get
        {
            IReadOnlyList<Camera> cameras = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(MAIN_CAMERA_TAG)) return cameras[i];
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Current.Cameras;

    /// <summary>Width of the screen the camera draws to, in pixels.</summary>
    public int PixelWidth => SceneObject.World.ScreenWidth;
    /// <summary>Height of the screen the camera draws to, in pixels.</summary>
    public int PixelHeight => SceneObject.World.ScreenHeight;

    /// <summary>Width ÷ height of the view: the screen's unless set; <see cref="ResetAspect"/> returns to the screen's.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>World → camera space (camera at the origin looking along +Z); scale of the transform is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space → world.</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space → clip space for row vectors (clip = v × P): x to the right, y up, depth from
    /// −1 at the near plane to +1 at the far plane after the division by w (w = the camera-space z
    /// for perspective cameras).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(1e-6f, OrthographicSize);
                return new Matrix4x4(
                    1f / (h * a), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World → clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Whether the camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>A world point as a screen point: pixels from the bottom left, z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>A world point as a viewport point (0..1 across the view), z = distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, WorldToCameraMatrix);
        float x, y;
        if (Orthographic)
        {
            float h = OrthographicSize;
            x = c.X / (h * Aspect);
            y = c.Y / h;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            float z = MathF.Abs(c.Z) < 1e-7f ? 1e-7f : c.Z;
            x = c.X / (z * tan * Aspect);
            y = c.Y / (z * tan);
        }
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>The world point at screen point (x, y) (pixels from the bottom left), <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The world point at viewport point (x, y) (0..1), <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 c;
        if (Orthographic)
        {
            float h = OrthographicSize;
            c = new Vector3(nx * h * Aspect, ny * h, z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            c = new Vector3(nx * z * tan * Aspect, ny * z * tan, z);
        }
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    /// <summary>A viewport point as a screen point (pixels from the bottom left), z kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>
    /// The ray from the near plane through screen point (x, y) (pixels from the bottom left; z is
    /// ignored): away from the camera's position for perspective cameras, along the forward axis
    /// for orthographic ones.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The ray through viewport point (x, y); see <see cref="ScreenPointToRay(Vector3)"/>.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic) return new Ray(origin, Transform.Forward);
        return new Ray(origin, origin - Transform.Position);
    }

    protected override void OnEnable() => RenderRegistry.Of(SceneObject.World).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(SceneObject.World).Remove(this);
}
