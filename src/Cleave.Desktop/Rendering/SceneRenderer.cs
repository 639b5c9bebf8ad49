using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Raylib_cs;
using Camera = Cleave.Engine.Rendering.Camera;
using EngineColor = Cleave.Engine.Rendering.Color;
using EngineMaterial = Cleave.Engine.Rendering.Material;
using Material = Raylib_cs.Material;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// Draws a world's cameras into the current render target (the game image, at any pixel size; its
/// 2D projection spans the world's screen, <see cref="Width"/> × <see cref="Height"/>): every
/// enabled camera in depth order clears as it asks, draws the meshes of the layers it sees (opaque
/// first, then transparent ones back to front), then trails and particles, then the interface
/// layers it renders (<see cref="CanvasPass"/>). The vignette goes over the main camera's image,
/// under the interface layers.
/// <para>
/// The engine's camera matrices map its left-handed world straight into OpenGL's clip space
/// (x right, y up, depth into the screen); only the winding differs, and the mesh cache turns the
/// triangles around on upload.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    static readonly EngineColor DefaultAmbient = new(0.45f, 0.45f, 0.5f, 1f);
    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));

    readonly MeshCache _meshes = new();
    readonly MeshBatcher _batcher = new();
    readonly Action<Raylib_cs.Mesh, Cleave.Engine.Rendering.Texture2D?, bool> _drawRun;
    readonly TextureCache _textures = new();
    readonly EffectRenderer _effects;
    // The mesh shader for textured materials, and its variant for untextured ones (nearly all the
    // game's), which carries no texture coordinates and samples no texture for each pixel.
    readonly LitShading _textured, _untextured;
    readonly Shader _vignette;
    readonly int _locVigResolution, _locVigOrigin, _locVigColor, _locVigIntensity, _locVigSmoothness;
    readonly List<Camera> _cameras = new();
    readonly List<DrawItem> _transparent = new();
    readonly EngineMaterial _fallbackMaterial = new("Default", EngineColor.White);
    int _frame;
    Vector2 _pixels, _origin;

    /// <summary>A material of the mesh shader (a raylib material carrying the shader) and the places of its light's uniforms.</summary>
    sealed class LitShading
    {
        public Material Material;
        public readonly int LightDir, LightColor, Ambient, Unlit, VertexColors;

        public LitShading((string Vertex, string Fragment) source)
        {
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Raylib.LoadShaderFromMemory(source.Vertex, source.Fragment);
            LightDir = Raylib.GetShaderLocation(Material.Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Material.Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Material.Shader, "ambient");
            Unlit = Raylib.GetShaderLocation(Material.Shader, "unlit");
            VertexColors = Raylib.GetShaderLocation(Material.Shader, "vertexColors");
        }

        public void SetLight(Vector3 dir, Vector3 color, Vector3 ambient)
        {
            Raylib.SetShaderValue(Material.Shader, LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Material.Shader, LightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Material.Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
        }

        public void Unload()
        {
            // The textures in its maps belong to the texture cache; unloading the material unloads its shader.
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            Raylib.UnloadMaterial(Material);
        }
    }

    struct DrawItem
    {
        public Matrix4x4 Model;
        public Cleave.Engine.Rendering.Mesh Mesh;
        public MeshCache.Chunk[] Chunks;
        public EngineMaterial Material;
        public float Distance;
        public bool Mirrored;
    }

    public SceneRenderer(int width, int height)
    {
        Width = width;
        Height = height;
        _textured = new LitShading(Shaders.Mesh(textured: true));
        _untextured = new LitShading(Shaders.Mesh(textured: false));
        _vignette = Raylib.LoadShaderFromMemory(null!, Shaders.VIGNETTE_FS);
        _locVigResolution = Raylib.GetShaderLocation(_vignette, "resolution");
        _locVigOrigin = Raylib.GetShaderLocation(_vignette, "origin");
        _locVigColor = Raylib.GetShaderLocation(_vignette, "vignetteColor");
        _locVigIntensity = Raylib.GetShaderLocation(_vignette, "intensity");
        _locVigSmoothness = Raylib.GetShaderLocation(_vignette, "smoothness");
        _effects = new EffectRenderer(_textures);
        _drawRun = DrawRun;
    }

    /// <summary>Size of the world's screen, which the 2D passes are laid out on.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Draws the interface layers of a camera; called with the 2D state of the render target restored.</summary>
    public Action<Camera>? CanvasPass { get; set; }

    public int MeshUploads => _meshes.Uploads;
    public int CachedMeshes => _meshes.Count;
    /// <summary>Mesh draw calls in the last frame (batched runs included).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws every enabled camera of <paramref name="world"/> into a target of the screen's size. Call between BeginTextureMode and EndTextureMode.</summary>
    public void Draw(GameWorld world) => Draw(world, Width, Height, 0, 0);

    /// <summary>Draws every enabled camera of <paramref name="world"/> into <paramref name="target"/>, between its Begin and End.</summary>
    public void Draw(GameWorld world, ImageTarget target) => Draw(world, target.Width, target.Height, target.OriginX, target.OriginY);

    /// <summary>
    /// Draws every enabled camera of <paramref name="world"/> into an image of
    /// <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> pixels, its bottom-left
    /// corner at framebuffer pixel (<paramref name="originX"/>, <paramref name="originY"/>), whose
    /// 2D projection spans the screen (<see cref="ImageTarget.Begin"/>).
    /// </summary>
    void Draw(GameWorld world, int pixelWidth, int pixelHeight, int originX, int originY)
    {
        _frame++;
        _pixels = new Vector2(pixelWidth, pixelHeight);
        _origin = new Vector2(originX, originY);
        DrawCalls = 0;
        _batcher.BeginFrame();
        RenderRegistry registry = RenderRegistry.Of(world);
        registry.GetCamerasByDepth(_cameras);
        // Nothing of the last frame may show through: when the first camera does not clear the colour (or there is none), clear to black.
        Camera? first = null;
        for (int i = 0; i < _cameras.Count && first is null; i++)
            if (_cameras[i].IsActiveAndEnabled) first = _cameras[i];
        if (first is null || first.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
            Raylib.ClearBackground(Raylib_cs.Color.Black);

        PostProcessVolume? vignette = PostProcessVolume.ActiveVignette(world);
        bool vignetteDrawn = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera cam = _cameras[i];
            if (!cam.IsActiveAndEnabled) continue;
            Clear(cam);
            Draw3D(cam, registry, world.Time.Elapsed);
            if (vignette is not null && !vignetteDrawn && cam.CompareTag(Camera.MAIN_CAMERA_TAG))
            {
                DrawVignette(vignette);
                vignetteDrawn = true;
            }
            CanvasPass?.Invoke(cam);
        }
        if (vignette is not null && !vignetteDrawn) DrawVignette(vignette);

        if (_frame % 30 == 0)
        {
            _meshes.Sweep(_frame);
            _textures.Sweep(_frame);
        }
    }

    void Clear(Camera cam)
    {
        Rlgl.DrawRenderBatchActive();
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Raylib_cs.Color c = MeshCache.ToRaylib(cam.BackgroundColor.WithAlpha(1f));
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                GlDepth.Clear();
                break;
        }
    }

    void Draw3D(Camera cam, RenderRegistry registry, float now)
    {
        Matrix4x4 view = cam.WorldToCameraMatrix;
        Matrix4x4 proj = cam.ProjectionMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetLight(registry.MainLight);
        Vector3 camPos = cam.Transform.Position;
        _batcher.SetView(camPos, cam.Transform.Forward, cam.Orthographic);
        var frustum = new ViewFrustum(cam);
        _transparent.Clear();

        IReadOnlyList<Renderer> renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer mr = renderers[i];
            if (mr is TrailRenderer || !cam.DrawsLayer(mr.SceneObject.Layer)) continue;
            Cleave.Engine.Rendering.Mesh? mesh = mr.DrawnMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            Matrix4x4 model = mr.Transform.LocalToWorldMatrix;
            Bounds wb = mesh.Bounds.Transformed(model);
            if (!frustum.Sees(wb)) continue;
            MeshCache.Entry entry = _meshes.Get(mesh, _frame);
            bool mirrored = model.GetDeterminant() < 0f;
            for (int s = 0; s < entry.SubMeshes.Length; s++)
            {
                EngineMaterial mat = mr.GetSharedMaterial(Math.Min(s, mr.MaterialCount - 1)) ?? _fallbackMaterial;
                if (mat.IsTransparent)
                {
                    _transparent.Add(new DrawItem
                    {
                        Model = model, Mesh = mesh, Chunks = entry.SubMeshes[s], Material = mat, Mirrored = mirrored,
                        Distance = Vector3.DistanceSquared(wb.Center, camPos),
                    });
                    continue;
                }
                EngineColor tint = mat.Color;
                tint.A = 1f;
                bool unlit = IsUnlit(mat);
                foreach (MeshCache.Chunk chunk in entry.SubMeshes[s])
                {
                    if (MeshBatcher.Accepts(chunk))
                        _batcher.Add(mesh, chunk, model, tint, mat.MainTexture, unlit, mat.IgnoresVertexColors, _drawRun);
                    else
                        DrawChunk(_meshes.Gpu(mesh, chunk), tint, mat.MainTexture, unlit, model, mirrored, !mat.IgnoresVertexColors);
                }
            }
        }
        _batcher.Flush(_drawRun);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (DrawItem item in _transparent)
            {
                Rlgl.SetBlendMode(item.Material.Shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
                foreach (MeshCache.Chunk chunk in item.Chunks)
                    DrawChunk(_meshes.Gpu(item.Mesh, chunk), item.Material.Color, item.Material.MainTexture, IsUnlit(item.Material), item.Model, item.Mirrored,
                        !item.Material.IgnoresVertexColors);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        _effects.Draw(cam, registry, now, _frame);

        // Back to the render target's 2D state for the interface layers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    static bool IsUnlit(EngineMaterial mat) => mat.Shader is ShaderKind.Unlit or ShaderKind.Additive;

    void DrawChunk(Raylib_cs.Mesh gpu, EngineColor tint, Cleave.Engine.Rendering.Texture2D? texture, bool unlit, Matrix4x4 model, bool mirrored,
        bool vertexColors)
    {
        Material material = SetSurface(tint, texture, unlit, vertexColors);
        // A mirroring transform turns the winding around too.
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(model));
        DrawCalls++;
        if (mirrored) Rlgl.SetCullFace(1);
    }

    // A batched run: already in world space and tinted.
    void DrawRun(Raylib_cs.Mesh buffer, Cleave.Engine.Rendering.Texture2D? texture, bool unlit)
    {
        Raylib.DrawMesh(buffer, SetSurface(EngineColor.White, texture, unlit, vertexColors: true), Matrix4x4.Identity);
        DrawCalls++;
    }

    /// <summary>
    /// The mesh shader's material for <paramref name="texture"/> (null: untextured), set to draw
    /// with <paramref name="tint"/> and with or without the vertex colours.
    /// </summary>
    Material SetSurface(EngineColor tint, Cleave.Engine.Rendering.Texture2D? texture, bool unlit, bool vertexColors)
    {
        LitShading s = texture is null ? _untextured : _textured;
        Raylib.SetShaderValue(s.Material.Shader, s.VertexColors, vertexColors ? 1f : 0f, ShaderUniformDataType.Float);
        s.Material.Maps[(int)MaterialMapIndex.Albedo].Color = MeshCache.ToRaylib(tint);
        s.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(texture, _frame);
        Raylib.SetShaderValue(s.Material.Shader, s.Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        return s.Material;
    }

    void SetLight(Light? light)
    {
        Vector3 dir = light is null ? DefaultLightDirection : MathUtil.NormalizeSafe(light.Direction);
        EngineColor lc = light is null ? new EngineColor(0.8f, 0.8f, 0.8f) : light.Color * light.Intensity;
        EngineColor amb = light is null ? DefaultAmbient : light.AmbientColor;
        var color = new Vector3(lc.R, lc.G, lc.B);
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        _textured.SetLight(dir, color, ambient);
        _untextured.SetLight(dir, color, ambient);
    }

    void DrawVignette(PostProcessVolume v)
    {
        Rlgl.DrawRenderBatchActive();
        // The shader works on the target's own pixels; the rectangle covers the screen in its units.
        Raylib.SetShaderValue(_vignette, _locVigResolution, _pixels, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_vignette, _locVigOrigin, _origin, ShaderUniformDataType.Vec2);
        EngineColor c = v.VignetteColor;
        Raylib.SetShaderValue(_vignette, _locVigColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_vignette, _locVigIntensity, v.VignetteIntensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_vignette, _locVigSmoothness, v.VignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_vignette);
        Raylib.DrawRectangle(0, 0, Width, Height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _batcher.Dispose();
        _textures.Dispose();
        Raylib.UnloadShader(_vignette);
        _textured.Unload();
        _untextured.Unload();
    }
}
