/*
 * Draws a camera's trails and particles in one pass through rlgl's immediate-mode batch. Draw sets
 * the shared render state, walks the registry's renderers and then its particle systems, and
 * restores the state at the end. Each trail or system is bracketed by Begin, which picks blend
 * mode and texture, and End; between them quads are computed on the CPU in world space and sent
 * through Vertex. Draw relies on the caller having the camera's 3D mode active, since no matrices
 * are set here.
 */
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Raylib_cs;
using Camera = Cleave.Engine.Rendering.Camera;
using EngineColor = Cleave.Engine.Rendering.Color;
using EngineMaterial = Cleave.Engine.Rendering.Material;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// Draws trails as strips and particles as quads, both turned to the camera, through rlgl's
/// batch inside the camera's 3D state: depth tested but not written, both sides visible,
/// additive materials added and all others blended by alpha. Colour = vertex colour (the trail's
/// gradient, the particle's colour) × the material's colour × its texture.
/// </summary>
internal sealed class EffectRenderer
{
    /// <summary>
    /// rlgl's mode number for quads: each group of four vertices forms one face, so the drawing
    /// loops emit vertices in fours.
    /// </summary>
    const int RL_QUADS = 0x0007;

    const int DOT_SIZE = 64; // pixels

    readonly TextureCache _textures;
    // Particles without a texture of their own are drawn as soft round dots.
    readonly Cleave.Engine.Rendering.Texture2D _dot = MakeDot();

    public EffectRenderer(TextureCache textures) => _textures = textures;

    /// <summary>
    /// Builds a white disc whose alpha falls from the centre to zero at the inscribed circle; the
    /// particle's colour then tints it.
    /// </summary>
    static Cleave.Engine.Rendering.Texture2D MakeDot()
    {
        var t = new Cleave.Engine.Rendering.Texture2D(DOT_SIZE, DOT_SIZE, "ParticleDot");
        for (int y = 0; y < DOT_SIZE; y++)
            for (int x = 0; x < DOT_SIZE; x++)
            {
                // Samples at pixel centres, mapped to -1..1: x = 0 gives -0.984 and x = 63 gives
                // 0.984, so the dot is symmetric.
                float dx = (x + 0.5f) / DOT_SIZE * 2f - 1f, dy = (y + 0.5f) / DOT_SIZE * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.Clamp01(1f - r);
                // The square root keeps the dot fuller towards its rim: at r = 0.75 the alpha is
                // 0.5 rather than 0.25.
                t.SetPixel(x, y, new EngineColor(1f, 1f, 1f, MathF.Sqrt(a)));
            }
        t.Apply();
        return t;
    }

    public void Draw(Camera cam, RenderRegistry registry, float now, int frame)
    {
        // Flushes what was batched earlier, so that it is not drawn with the culling and depth
        // settings changed below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 camPos = cam.Transform.Position, camForward = cam.Transform.Forward;
        Vector3 camRight = cam.Transform.Right, camUp = cam.Transform.Up;

        // Indexed loops: a foreach over the read-only lists would allocate an enumerator each frame.
        IReadOnlyList<Renderer> renderers = registry.Renderers;
        // A trail needs two points to form a segment; DrawTrail also divides by the point count
        // minus one.
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is TrailRenderer trail && trail.PositionCount >= 2 && cam.DrawsLayer(trail.SceneObject.Layer))
                DrawTrail(trail, cam, camPos, camForward, now, frame);

        IReadOnlyList<ParticleSystem> systems = registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem ps = systems[i];
            if (ps.ParticleCount > 0 && cam.DrawsLayer(ps.SceneObject.Layer))
                DrawParticles(ps, camRight, camUp, frame);
        }

        // The last effects must be flushed before the state is restored, or they would be drawn
        // with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void Begin(EngineMaterial? mat, int frame, Cleave.Engine.Rendering.Texture2D? fallback = null)
    {
        Rlgl.DrawRenderBatchActive();
        // Without a material the comparison is false, so alpha blending applies.
        Rlgl.SetBlendMode(mat?.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(_textures.Get(mat?.MainTexture ?? fallback, frame).Id);
        Rlgl.Begin(RL_QUADS);
    }

    static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawTrail(TrailRenderer trail, Camera cam, Vector3 camPos, Vector3 camForward, float now, int frame)
    {
        EngineMaterial? mat = trail.GetSharedMaterial(0);
        EngineColor tint = mat?.Color ?? EngineColor.White;
        // The floor keeps the age division below from dividing by zero when the trail's time is
        // zero.
        float life = MathF.Max(1e-4f, trail.Time);
        int n = trail.PositionCount;
        Begin(mat, frame);
        Vector3 prevA = default, prevB = default;
        EngineColor prevColor = default;
        float prevU = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = trail.GetPosition(i);
            // Direction along the trail at this point: from the neighbours.
            Vector3 next = trail.GetPosition(Math.Min(n - 1, i + 1)), prev = trail.GetPosition(Math.Max(0, i - 1));
            Vector3 along = next - prev;
            // An orthographic camera sees all points along one direction; otherwise the direction
            // runs from the point to the camera.
            Vector3 toEye = cam.Orthographic ? -camForward : camPos - p;
            Vector3 side = MathUtil.NormalizeSafe(Vector3.Cross(along, toEye));
            // i = 0 is the oldest point, the last one the head.
            float t = MathUtil.Clamp01(trail.GetAge(i, now) / life);
            float half = trail.WidthAt(t) * 0.5f;
            EngineColor color = trail.ColorAt(t) * tint;
            Vector3 a = p + side * half, b = p - side * half;
            // Runs from 0 at the oldest point to 1 at the head: five points give 0, 0.25, 0.5,
            // 0.75, 1.
            float u = (float)i / (n - 1);
            if (i > 0)
            {
                // Makes room for the whole quad first, so a full batch is flushed between quads
                // and not within one.
                Rlgl.CheckRenderBatchLimit(4);
                // Goes round the quad's edge, back along the newer side; swapping the last two
                // would cross it over.
                Vertex(prevA, prevColor, prevU, 0f);
                Vertex(prevB, prevColor, prevU, 1f);
                Vertex(b, color, u, 1f);
                Vertex(a, color, u, 0f);
            }
            prevA = a; prevB = b; prevColor = color; prevU = u;
        }
        End();
    }

    void DrawParticles(ParticleSystem ps, Vector3 camRight, Vector3 camUp, int frame)
    {
        EngineMaterial? mat = ps.Material;
        EngineColor tint = mat?.Color ?? EngineColor.White;
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        Matrix4x4 toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Begin(mat, frame, _dot);
        foreach (ref readonly Particle p in ps.Particles)
        {
            // Only the centre goes through the system's transform; size and rotation are applied
            // in world units along the camera's axes.
            Vector3 c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            float angle = p.Rotation * MathUtil.Deg2Rad;
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            // Rotates the camera's axes within the view plane: at 90 degrees, right becomes camUp
            // and up becomes -camRight, each scaled to half the size.
            Vector3 right = (camRight * cos + camUp * sin) * half;
            Vector3 up = (camUp * cos - camRight * sin) * half;
            EngineColor color = p.Color * tint;
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(c - right - up, color, 0f, 0f);
            Vertex(c + right - up, color, 1f, 0f);
            Vertex(c + right + up, color, 1f, 1f);
            Vertex(c - right + up, color, 0f, 1f);
        }
        End();
    }

    static void Vertex(Vector3 p, EngineColor c, float u, float v)
    {
        // Colour and texture coordinate come first because Vertex3f stores the current ones with
        // the vertex.
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
