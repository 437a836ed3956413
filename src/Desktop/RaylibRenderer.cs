/*
 * Renders a frame in a fixed sequence: follow the quality settings, prepare the frame, draw the
 * shadow map, draw the world into an off-screen target, stretch that over the window, run the
 * screen passes and save a requested screenshot. PrepareFrame must come before the drawing,
 * because it fills the fields that the later steps read: matrices, frustum, sun, fog, lights and
 * draw lists. DrawItemMesh sends material and light values to the shader only when they differ
 * from the last ones sent, which _lastMaterial and _lastChosen record. Dispose releases the GPU
 * objects.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Desktop.Rendering;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;
using EngineColor = Sideways.Engine.Color;
using EngineMesh = Sideways.Engine.Rendering.Mesh;
using EngineMaterial = Sideways.Engine.Rendering.Material;

namespace Sideways.Desktop;

/// <summary>
/// Draws the engine's rendering model into the raylib window each frame: sky, sun shadow map, lit meshes, skid
/// strips, world text, transparent meshes and particles, then the <see cref="ScreenPasses"/> (UI) on top.
/// </summary>
/// <remarks>
/// The engine is left-handed (+Z forward) and OpenGL is not; rather than mirroring the world, the projection maps
/// camera space (+Z in front) straight to OpenGL clip space, which keeps +X on the right of the picture. Engine
/// triangles are clockwise from the front, so the 3D pass culls OpenGL's counter-clockwise "front" faces.
/// Matrices are built with System.Numerics (row vectors) and transposed for raylib. Steady-state frames allocate
/// nothing: draw lists are reused arrays and GPU resources are cached per engine mesh and texture.
/// </remarks>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// The numbers that rlgl's SetCullFace takes: 0 culls OpenGL's front faces, 1 its back faces.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader _lit;
    private readonly Shader _sky;
    private readonly int _skyResolution, _skyForward, _skyRight, _skyUp, _skySunDir, _skySunColor, _skySunDisc, _skyStars, _skyFogColor, _skyHorizonFog;
    private readonly int _skySkyColor, _skyHorizonColor, _skyGroundColor;
    private readonly Shader _depth;
    private readonly Shader _fxaa;
    private readonly Shader _copy;
    private readonly int _fxaaTexel;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Raylib_cs.Material _litMaterial;
    private readonly Raylib_cs.Material _depthMaterial;
    /// <summary>
    /// The default material's own texture, used where a material has none. It belongs to raylib, so
    /// Dispose leaves it alone.
    /// </summary>
    private readonly Texture2D _white;
    private ShadowMap? _shadowMap;
    private bool _disposed;

    // Per-frame state, kept in fields so nothing is allocated while drawing.
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private DrawItem[] _casters = new DrawItem[256];
    /// <summary>
    /// The keys and the order have equal lengths and are replaced together, because SortTransparent
    /// sorts one alongside the other.
    /// </summary>
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];
    /// <summary>
    /// Only the first count entries of each list belong to the current frame; entries beyond them
    /// are left over from earlier frames.
    /// </summary>
    private int _opaqueCount, _transparentCount, _casterCount;
    private FrameLight[] _frameLights = new FrameLight[32];
    private int _frameLightCount;
    private readonly Vector4[] _lightPosRange = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightColorType = new Vector4[ShaderSources.MaxLights];
    private readonly Vector4[] _lightDirCos = new Vector4[ShaderSources.MaxLights];
    private readonly int[] _chosen = new int[ShaderSources.MaxLights];
    private readonly float[] _chosenScore = new float[ShaderSources.MaxLights];
    /// <summary>
    /// Indices into _frameLights of the lights last uploaded. A count of -1 equals no real count
    /// and so forces the next upload.
    /// </summary>
    private readonly int[] _lastChosen = new int[ShaderSources.MaxLights];
    private int _lastChosenCount = -1;
    /// <summary>
    /// Planes with unit normals pointing inwards, so that the test in InFrustum yields a distance.
    /// </summary>
    private readonly Vector4[] _frustum = new Vector4[6];
    private EngineMaterial? _lastMaterial;
    private Matrix4x4 _view, _projection;
    private Vector3 _cameraPosition, _cameraRight, _cameraUp, _cameraForward;
    /// <summary>
    /// Keeps its last value in a frame without a sun, where only the colour becomes zero, so the
    /// shaders still receive a unit vector.
    /// </summary>
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    private Vector3 _sunColor;
    private bool _shadowsThisFrame;
    private Vector3 _effectTint = Vector3.One;
    private Vector3 _fogColor;
    private float _fogDensity;
    private string? _screenshotPath;
    private QualitySettings? _quality;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;
    private int _qualityVersion = -1;

    /// <summary>
    /// One mesh to draw, with its world matrix and bounding sphere worked out once and then used
    /// for culling, sorting and choosing lights.
    /// </summary>
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
    }

    /// <summary>
    /// A light packed for upload: position and range; linear colour times intensity with the type
    /// in w (2 for a spot, 1 otherwise); direction and the cosine of half the cone angle.
    /// </summary>
    private struct FrameLight
    {
        public Vector4 PosRange;
        public Vector4 ColorType;
        public Vector4 DirCos;
    }

    /// <summary>Loads the shaders and GPU objects; call after the window exists.</summary>
    public RaylibRenderer()
    {
        _lit = new LitShader();
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        // Locations are looked up once, by the names in the shader source. An unknown name gives
        // -1, and setting that location does nothing, so a renamed uniform fails without an error.
        _skyResolution = Raylib.GetShaderLocation(_sky, "resolution");
        _skyForward = Raylib.GetShaderLocation(_sky, "camForward");
        _skyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _skyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _skySunDisc = Raylib.GetShaderLocation(_sky, "sunDisc");
        _skyStars = Raylib.GetShaderLocation(_sky, "stars");
        _skyFogColor = Raylib.GetShaderLocation(_sky, "fogColor");
        _skyHorizonFog = Raylib.GetShaderLocation(_sky, "horizonFog");
        _skySkyColor = Raylib.GetShaderLocation(_sky, "skyColor");
        _skyHorizonColor = Raylib.GetShaderLocation(_sky, "horizonColor");
        _skyGroundColor = Raylib.GetShaderLocation(_sky, "groundColor");
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _fxaa = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.FxaaFragment);
        _fxaaTexel = Raylib.GetShaderLocation(_fxaa, "texel");
        _copy = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.CopyFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        // Read before anything is drawn, because DrawItemMesh later overwrites this slot with the
        // texture of the material in use.
        unsafe { _white = _litMaterial.Maps[0].Texture; }
        InitEffects();
    }

    /// <summary>Drawn after the 3D scene, in order (the UI is one of them).</summary>
    public List<IScreenPass> ScreenPasses { get; } = new();

    /// <summary>Sun shadows on or off (set from the quality level in use at every change of level).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>How far in front of the camera sun shadows reach, in metres.</summary>
    public float ShadowDistance { get; set; } = 70f;

    /// <summary>Texels along each side of the sun's shadow map; takes effect when next created.</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>Meshes drawn last frame (main pass).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Path of the last screenshot written; null until one was.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Why the last requested screenshot failed, or null.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Writes the next drawn frame, as PNG, to <paramref name="path"/> (absolute or relative to the working directory).</summary>
    public void RequestScreenshot(string path)
    {
        // Made absolute now, so that a later change of working directory does not move the file. A
        // second request before the next frame replaces the first.
        _screenshotPath = Path.GetFullPath(path);
        ScreenshotError = null;
    }

    /// <summary>Radius in texels of the shadow filter: 1 samples 3×3, 2 samples 5×5 (set from the quality level in use).</summary>
    public int ShadowSoftness { get; set; } = 1;

    /// <summary>Share of the window's resolution the world is drawn at (set from the quality level in use).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The edge-smoothing pass over the world on or off (set from the quality level in use).</summary>
    public bool AntiAliasing { get; set; } = true;

    public void Render(GameContext context)
    {
        // Comes first because it sets the render scale, shadow and smoothing properties that the
        // rest of the frame reads.
        ApplyQuality(context);
        _meshes.BeginFrame();
        _textures.BeginFrame();
        // At least 1 in each direction, so that a window reporting no size does not lead to a
        // division by zero in the aspect ratio.
        int width = Math.Max(1, Raylib.GetScreenWidth());
        int height = Math.Max(1, Raylib.GetScreenHeight());
        var camera = Camera.ForDisplay(context);
        var lighting = SceneLighting.Of(context);

        Raylib.BeginDrawing();
        try
        {
            if (camera != null)
            {
                // The world is drawn into a target of its own (RenderScale × the window, single-sampled) and then
                // stretched over the window, through the edge-smoothing pass when it is on. The interface is drawn
                // afterwards at the window's own resolution, on the multisampled back buffer.
                EnsureSceneTarget(width, height);
                int sceneWidth = _sceneTarget.Texture.Width, sceneHeight = _sceneTarget.Texture.Height;
                PrepareFrame(context, camera, lighting, sceneWidth, sceneHeight);
                // Drawn before the scene target is bound, because raylib's texture modes do not
                // nest: ending the shadow map's mode goes back to the window.
                if (_shadowsThisFrame) DrawShadowMap();
                Raylib.BeginTextureMode(_sceneTarget);
                try
                {
                    Raylib.ClearBackground(ToRaylib(camera.ClearColor));
                    if (lighting != null) DrawSky(camera, lighting, sceneWidth, sceneHeight);
                    Draw3D(context);
                }
                finally
                {
                    // Runs even if drawing throws, so that the window is the target again before
                    // the frame ends.
                    Raylib.EndTextureMode();
                }
                var source = new Rectangle(0, 0, sceneWidth, -sceneHeight); // render targets are stored upside down
                // The step between texels is that of the scene target, not of the window, because
                // the target is what the filter samples.
                if (AntiAliasing) Raylib.SetShaderValue(_fxaa, _fxaaTexel, new Vector2(1f / sceneWidth, 1f / sceneHeight), ShaderUniformDataType.Vec2);
                Raylib.BeginShaderMode(AntiAliasing ? _fxaa : _copy);
                Raylib.DrawTexturePro(_sceneTarget.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
                Raylib.EndShaderMode();
            }
            else
            {
                // Screen passes still run without a camera, so they need a cleared window in place
                // of the previous picture.
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                DrawCalls = 0;
            }
            for (int i = 0; i < ScreenPasses.Count; i++)
            {
                // Caught one by one, so a pass that throws is logged and the ones after it still
                // draw.
                try { ScreenPasses[i].Draw(context, width, height); }
                catch (Exception e) { Log.Error("render", $"Screen pass {ScreenPasses[i].GetType().Name} failed: {e}"); }
            }
            // Comes after the passes so that the picture includes them, and before EndDrawing
            // swaps the buffers.
            if (_screenshotPath != null) Capture();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    // ---- frame preparation ----

    // Follows the quality level in use: a changed level shows in the next frame (a new shadow map size included).
    private void ApplyQuality(GameContext context)
    {
        // Another settings object could carry the same version number as the old one, so a swap
        // resets the remembered version and forces a copy.
        if (_quality == null || context.GetService<QualitySettings>() != _quality) _qualityVersion = -1;
        _quality = QualitySettings.Of(context);
        // Nothing is copied while the version stands still, so a value set directly on one of
        // these properties lasts until the next change of version or settings object.
        if (_quality.Version == _qualityVersion) return;
        _qualityVersion = _quality.Version;
        var level = _quality.Settings;
        ShadowsEnabled = level.Shadows;
        ShadowMapSize = level.ShadowMapSize;
        ShadowDistance = level.ShadowDistance;
        AntiAliasing = level.AntiAliasing;
        RenderScale = level.RenderScale;
        ShadowSoftness = level.ShadowSoftness;
    }

    private void PrepareFrame(GameContext context, Camera camera, SceneLighting? lighting, int width, int height)
    {
        float aspect = (float)width / height;
        _view = camera.ViewMatrix;
        _projection = camera.GetProjectionMatrix(aspect);
        var rot = camera.Transform.Rotation;
        _cameraPosition = camera.Transform.Position;
        _cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        _cameraUp = Vector3.Transform(Vector3.UnitY, rot);
        _cameraForward = Vector3.Transform(Vector3.UnitZ, rot);
        // With row vectors a point is multiplied by the view first and the projection second,
        // hence this order.
        ExtractFrustum(_view * _projection);

        var sun = SceneLighting.FindSun(context);
        if (sun != null)
        {
            var f = sun.Transform.Forward;
            // A forward vector close to zero is replaced by straight down, since normalising zero
            // gives NaN.
            _sunDirection = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : -Vector3.UnitY;
            _sunColor = Linear(sun.Color) * MathF.Max(0f, sun.Intensity);
        }
        else _sunColor = Vector3.Zero;
        // EnsureShadowMap stands last so that no map is made while shadows are off or the sun
        // gives no light. It can still return false, and the frame then goes on without shadows.
        _shadowsThisFrame = ShadowsEnabled && sun != null && sun.Shadows && _sunColor != Vector3.Zero && EnsureShadowMap();
        if (_shadowsThisFrame)
        {
            // Centring the map ahead of the camera spends it on what is in view: with a distance
            // of 70 the centre lies 31.5 in front, and 42 is passed to Fit.
            var center = _cameraPosition + _cameraForward * (ShadowDistance * 0.45f);
            _shadowMap!.Fit(_sunDirection, center, ShadowDistance * 0.6f);
        }

        _fogColor = lighting != null ? Linear(lighting.FogColor) : Vector3.Zero;
        _fogDensity = lighting?.FogDensity ?? 0f;
        // Light from above in linear terms, with a neutral 0.4 when the scene has no lighting.
        // Most of it and about half of the sun make up the sprite tint, which is capped at 1 so
        // that bright scenes do not overexpose sprites.
        var ambientUp = lighting != null
            ? Linear(lighting.SkyColor) * lighting.AmbientIntensity + Linear(lighting.AmbientColor)
            : new Vector3(0.4f);
        // Particles and strips are unlit sprites: tint them by the light around so smoke is not white at night.
        _effectTint = Vector3.Min(Vector3.One, Gamma(ambientUp * 0.9f + _sunColor * 0.55f));

        // The order counts from here: collecting renderers needs the frustum and the fitted shadow
        // map, and the uniforms need the sun, fog and shadow results.
        CollectLights(context);
        CollectRenderers(context);
        SetFrameUniforms(lighting);
    }

    // The world's target: RenderScale × the window, made again when either changes.
    private void EnsureSceneTarget(int width, int height)
    {
        // The scale is held between 0.25 and 1. A 1280 × 720 window at 0.75 gets a 960 × 540
        // target, and rounding never takes a side below 1.
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_hasSceneTarget && _sceneTarget.Texture.Width == w && _sceneTarget.Texture.Height == h) return;
        ReleaseSceneTarget();
        _sceneTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    /// <summary>
    /// The target is a struct and cannot be null, so the flag records whether there is one to
    /// unload; a repeated call does nothing.
    /// </summary>
    private void ReleaseSceneTarget()
    {
        if (!_hasSceneTarget) return;
        Raylib.UnloadRenderTexture(_sceneTarget);
        _hasSceneTarget = false;
    }

    /// <summary>
    /// Makes the map on first use and replaces it after a change of size. The result tells whether
    /// its framebuffer can be drawn to.
    /// </summary>
    private bool EnsureShadowMap()
    {
        if (_shadowMap != null && _shadowMap.Size == ShadowMapSize) return _shadowMap.Valid;
        _shadowMap?.Dispose();
        _shadowMap = new ShadowMap(Math.Clamp(ShadowMapSize, 256, 8192));
        if (!_shadowMap.Valid) Log.Warning("render", "The shadow map framebuffer is not complete; drawing without shadows.");
        return _shadowMap.Valid;
    }

    private void CollectLights(GameContext context)
    {
        _frameLightCount = 0;
        foreach (var l in context.Registry<Light>())
        {
            // Directional lights are left out because the sun has uniforms of its own. Requiring a
            // positive range also protects ChooseLights, which divides by its square.
            if (!l.IsActiveAndEnabled || l.Type == LightType.Directional || l.Intensity <= 0 || l.Range <= 0) continue;
            if (_frameLightCount == _frameLights.Length) Array.Resize(ref _frameLights, _frameLights.Length * 2);
            var pos = l.Transform.Position;
            var dir = l.Transform.Forward;
            // A 60 degree cone gives cos 30° = 0.866. The clamp keeps the half angle between 0.5
            // and 89.5 degrees, so the cosine stays above 0.
            float cosHalf = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
            _frameLights[_frameLightCount++] = new FrameLight
            {
                PosRange = new Vector4(pos, l.Range),
                ColorType = new Vector4(Linear(l.Color) * l.Intensity, l.Type == LightType.Spot ? 2f : 1f),
                DirCos = new Vector4(dir, cosHalf),
            };
        }
    }

    private void CollectRenderers(GameContext context)
    {
        _opaqueCount = _transparentCount = _casterCount = 0;
        foreach (var r in context.Registry<MeshRenderer>())
        {
            var mesh = r.Mesh;
            if (!r.IsActiveAndEnabled || !r.Visible || mesh == null || mesh.TriangleCount == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            // The length of the box's half extents reaches its corners, so the sphere encloses the
            // whole box.
            var item = new DrawItem { Renderer = r, World = world, Center = bounds.Center, Radius = bounds.Extents.Length() };
            bool transparent = r.Material.Transparent;
            // Tested before the camera's frustum, because an object out of view can still throw a
            // shadow into it. Transparent and unlit materials cast none.
            if (_shadowsThisFrame && r.CastShadows && !transparent && !r.Material.Unlit && _shadowMap!.Touches(item.Center, item.Radius))
                Add(ref _casters, ref _casterCount, item);
            if (!InFrustum(item.Center, item.Radius)) continue;
            if (transparent) Add(ref _transparent, ref _transparentCount, item);
            else Add(ref _opaque, ref _opaqueCount, item);
        }
    }

    /// <summary>
    /// Doubles a full array, so growth stops once the lists have held the busiest frame, and later
    /// frames reuse them.
    /// </summary>
    private static void Add(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    // Planes of the view frustum from a row-vector view-projection matrix; inside is dot(n, p) + w >= 0.
    private void ExtractFrustum(Matrix4x4 m)
    {
        // Columns are taken because a row-vector product forms each clip coordinate from one
        // column. The condition x >= -w becomes c4 + c1 and x <= w becomes c4 - c1, with the same
        // for y and for z in OpenGL's -w..w depth range.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            // Dividing all four components by the normal's length turns the plane equation into a
            // distance that can be compared with a radius. A zero normal is left as it is, to
            // avoid dividing by zero.
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _frustum[i] = len > 0 ? p / len : p;
        }
    }

    /// <summary>
    /// Rejects a sphere only if it lies wholly outside one plane: a centre 2 units outside with
    /// radius 3 passes, since -2 is not below -3. Near the frustum's corners an invisible sphere
    /// may pass, which costs a draw but loses nothing.
    /// </summary>
    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    private void SetFrameUniforms(SceneLighting? lighting)
    {
        var l = _lit;
        l.Set(l.ViewPos, _cameraPosition);
        l.Set(l.SunDir, _sunDirection);
        l.Set(l.SunColor, _sunColor);
        if (lighting != null)
        {
            l.Set(l.SkyColor, Linear(lighting.SkyColor));
            l.Set(l.HorizonColor, Linear(lighting.HorizonColor));
            l.Set(l.GroundColor, Linear(lighting.GroundColor));
            l.Set(l.AmbientIntensity, lighting.AmbientIntensity);
            l.Set(l.AmbientColor, Linear(lighting.AmbientColor));
        }
        else
        {
            // Without scene lighting, fixed greys that are brighter above than below light the
            // meshes.
            l.Set(l.SkyColor, new Vector3(0.35f));
            l.Set(l.HorizonColor, new Vector3(0.3f));
            l.Set(l.GroundColor, new Vector3(0.15f));
            l.Set(l.AmbientIntensity, 1f);
            l.Set(l.AmbientColor, Vector3.Zero);
        }
        l.Set(l.FogColor, _fogColor);
        l.Set(l.FogDensity, _fogDensity);
        // Uploaded in either case, so that a strength left from a frame with shadows does not
        // carry over into one without.
        l.Set(l.ShadowStrength, _shadowsThisFrame ? 0.85f : 0f);
        if (_shadowsThisFrame)
        {
            l.SetMatrix(l.LightVP, _shadowMap!.ViewProjection);
            // One texel's width in texture coordinates, 1/2048 for a map of 2048, taken from the
            // map itself and not from the requested size.
            l.Set(l.ShadowTexel, 1f / _shadowMap.Size);
            l.Set(l.ShadowRadius, ShadowSoftness);
        }
        // Both caches start afresh each frame: a material may have been edited since the last one,
        // and light indices now point into a refilled list.
        _lastMaterial = null;
        _lastChosenCount = -1;
    }

    // ---- passes ----

    private void DrawShadowMap()
    {
        var map = _shadowMap!;
        // Quads already queued have to be drawn before the target and the matrices change under
        // them.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearScreenBuffers();
        // Set after BeginTextureMode, which loads matrices of its own and would overwrite these.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(map.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(map.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < _casterCount; i++)
        {
            ref var item = ref _casters[i];
            if (!_meshes.TryGet(item.Renderer.Mesh!, out var gpu)) continue;
            // Our back faces only (OpenGL culls "back" = clockwise = our fronts): lit surfaces do not shadow themselves.
            if (item.Renderer.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Raylib.DrawMesh(gpu, _depthMaterial, Matrix4x4.Transpose(item.World));
        }
        // The last caster may have been double-sided and left culling off.
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    private void DrawSky(Camera camera, SceneLighting lighting, int width, int height)
    {
        // Half the view's height at distance 1: 60 degrees gives tan 30° = 0.577. With right and
        // up scaled this way, forward + x * right + y * up for x and y in -1..1 spans exactly the
        // camera's view.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = (float)width / height;
        SetSky(_skyResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetSky(_skyForward, _cameraForward, ShaderUniformDataType.Vec3);
        SetSky(_skyRight, _cameraRight * tanHalf * aspect, ShaderUniformDataType.Vec3);
        SetSky(_skyUp, _cameraUp * tanHalf, ShaderUniformDataType.Vec3);
        SetSky(_skySunDir, _sunDirection, ShaderUniformDataType.Vec3);
        SetSky(_skySunColor, _sunColor, ShaderUniformDataType.Vec3);
        SetSky(_skySunDisc, lighting.ShowSunDisc ? 1f : 0f, ShaderUniformDataType.Float);
        SetSky(_skyStars, Math.Clamp(lighting.Stars, 0f, 1f), ShaderUniformDataType.Float);
        SetSky(_skyFogColor, _fogColor, ShaderUniformDataType.Vec3);
        // How much the far end of the view is fogged decides how much the horizon melts into the fog colour.
        SetSky(_skyHorizonFog, 1f - MathF.Exp(-_fogDensity * MathF.Min(camera.FarClip, 600f)), ShaderUniformDataType.Float);
        SetSky(_skySkyColor, Linear(lighting.SkyColor), ShaderUniformDataType.Vec3);
        SetSky(_skyHorizonColor, Linear(lighting.HorizonColor), ShaderUniformDataType.Vec3);
        SetSky(_skyGroundColor, Linear(lighting.GroundColor), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_sky);
        // Fills the whole target before Draw3D turns on the depth test, so the meshes drawn later
        // cover it.
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void SetSky<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged =>
        Raylib.SetShaderValue(_sky, loc, value, type);

    private void Draw3D(GameContext context)
    {
        Rlgl.DrawRenderBatchActive();
        // This camera's values do not reach the picture: BeginMode3D is used for the state it sets
        // up, and both matrices are replaced right after it with the engine's left-handed ones.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        if (_shadowsThisFrame)
        {
            // The shadow map is bound by hand to its own slot, and slot 0 is made active again for
            // the texture calls that follow.
            Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
            Rlgl.EnableTexture(_shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        DrawCalls = 0;
        for (int i = 0; i < _opaqueCount; i++) DrawItemMesh(ref _opaque[i]);

        Rlgl.DisableBackfaceCulling();
        // Strips, text, transparent meshes and particles are tested against the depth buffer but
        // do not write to it, so one see-through surface does not cut holes in another.
        Rlgl.DisableDepthMask();
        DrawTrails(context);
        DrawTexts(context);
        // Queued strips and text are drawn now, because DrawMesh goes to the GPU at once and the
        // transparent meshes would otherwise overtake them.
        Rlgl.DrawRenderBatchActive();

        SortTransparent();
        for (int i = 0; i < _transparentCount; i++) DrawItemMesh(ref _transparent[_sortOrder[i]]);

        // Sprites face the camera from either winding; transparent meshes may have turned culling back on.
        Rlgl.DisableBackfaceCulling();
        DrawParticles(context);
        Rlgl.DrawRenderBatchActive();

        // Depth writes have to be back on before the next clear, since a masked depth buffer is
        // not cleared. Culling returns to back faces, undoing the choice made for the engine's
        // winding.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (_shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndMode3D();
    }

    private void SortTransparent()
    {
        // Sized by the capacity of the transparent list and not by its count, so these arrays grow
        // no more often than the list does.
        if (_sortKeys.Length < _transparentCount)
        {
            _sortKeys = new float[_transparent.Length];
            _sortOrder = new int[_transparent.Length];
        }
        for (int i = 0; i < _transparentCount; i++)
        {
            _sortOrder[i] = i;
            _sortKeys[i] = -Vector3.DistanceSquared(_transparent[i].Center, _cameraPosition); // far first
        }
        // An ascending sort of negated squares: distances 2 and 5 give keys -4 and -25, so the
        // farther item is drawn first and the nearer one blends over it. Only the indices move;
        // the items stay in place.
        Array.Sort(_sortKeys, _sortOrder, 0, _transparentCount);
    }

    private unsafe void DrawItemMesh(ref DrawItem item)
    {
        var r = item.Renderer;
        // A mesh that the cache does not supply is skipped and not counted in DrawCalls.
        if (!_meshes.TryGet(r.Mesh!, out var gpu)) return;
        var mat = r.Material;
        // Consecutive items that share a material object skip this setup. Transparent and opaque
        // items have different materials, so the first transparent item always enters here and
        // sets culling again after the strips and text turned it off.
        if (!ReferenceEquals(mat, _lastMaterial))
        {
            SetMaterialUniforms(mat);
            _litMaterial.Maps[0].Texture = mat.Texture != null ? _textures.Get(mat.Texture) : _white;
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFront);
            }
            _lastMaterial = mat;
        }
        // Unlit meshes leave the last light choice untouched, so a lit mesh after them can still
        // reuse it.
        if (!mat.Unlit) ChooseLights(item.Center, item.Radius);
        Raylib.DrawMesh(gpu, _litMaterial, Matrix4x4.Transpose(item.World));
        DrawCalls++;
    }

    private void SetMaterialUniforms(EngineMaterial m)
    {
        var l = _lit;
        var c = m.Color;
        // An opaque material is sent with alpha 1 whatever its colour says; only transparent ones
        // use their own alpha.
        l.Set(l.Albedo, new Vector4(Linear(c), m.Transparent ? Math.Clamp(c.a, 0f, 1f) : 1f));
        l.Set(l.Emission, Linear(m.Emission));
        l.Set(l.Unlit, m.Unlit ? 1f : 0f);
        l.Set(l.Metallic, Math.Clamp(m.Metallic, 0f, 1f));
        l.Set(l.Smoothness, Math.Clamp(m.Smoothness, 0f, 1f));
        l.Set(l.UvScale, m.TextureScale);
    }

    // Picks the lights that reach an object, nearest first, and uploads them only when the choice changed.
    private void ChooseLights(Vector3 center, float radius)
    {
        int count = 0, max = _chosen.Length;
        for (int i = 0; i < _frameLightCount; i++)
        {
            ref var fl = ref _frameLights[i];
            float range = fl.PosRange.W;
            float reach = range + radius;
            float d2 = Vector3.DistanceSquared(new Vector3(fl.PosRange.X, fl.PosRange.Y, fl.PosRange.Z), center);
            // The light cannot reach the object if the centres are farther apart than range plus
            // radius; squared values avoid a square root.
            if (d2 > reach * reach) continue;
            // Lower is better: squared distance relative to range, divided by brightness. At
            // distance 5 and range 10, a colour sum of 1 scores 0.25 and a sum of 3 scores 0.083,
            // so the brighter light wins. The floor of 1e-3 avoids dividing by zero for a black
            // light.
            float score = d2 / (range * range * MathF.Max(1e-3f, fl.ColorType.X + fl.ColorType.Y + fl.ColorType.Z));
            // A light takes a free slot, or replaces the last one if it scores better. The list is
            // kept sorted, so the last slot holds the worst choice.
            int slot;
            if (count < max) slot = count++;
            else if (score < _chosenScore[max - 1]) slot = max - 1;
            else continue;
            _chosen[slot] = i;
            _chosenScore[slot] = score;
            // One insertion-sort step moves the new entry forward until the order holds: 0.1, 0.4
            // and a new 0.2 become 0.1, 0.2, 0.4.
            for (int k = slot; k > 0 && _chosenScore[k] < _chosenScore[k - 1]; k--)
            {
                (_chosen[k], _chosen[k - 1]) = (_chosen[k - 1], _chosen[k]);
                (_chosenScore[k], _chosenScore[k - 1]) = (_chosenScore[k - 1], _chosenScore[k]);
            }
        }
        // Compared slot by slot, so the same lights in another order count as a change and are
        // uploaded again.
        bool same = count == _lastChosenCount;
        for (int i = 0; same && i < count; i++) same = _chosen[i] == _lastChosen[i];
        if (same) return;
        for (int i = 0; i < count; i++)
        {
            ref var fl = ref _frameLights[_chosen[i]];
            _lightPosRange[i] = fl.PosRange;
            _lightColorType[i] = fl.ColorType;
            _lightDirCos[i] = fl.DirCos;
            _lastChosen[i] = _chosen[i];
        }
        _lastChosenCount = count;
        // With no lights only the count is sent, as there are no array entries to upload.
        _lit.Set(_lit.LightCount, count);
        if (count > 0)
        {
            _lit.Set(_lit.LightPosRange, _lightPosRange, count);
            _lit.Set(_lit.LightColorType, _lightColorType, count);
            _lit.Set(_lit.LightDirCos, _lightDirCos, count);
        }
    }

    // ---- screenshot ----

    private unsafe void Capture()
    {
        var path = _screenshotPath!;
        // Cleared before any work, so that a failed capture is not tried again in each following
        // frame.
        _screenshotPath = null;
        // The last screen pass may still sit in the batch and has to reach the back buffer before
        // it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            // The literal carries its own zero byte because the native function reads a C string.
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException("PNG encoding failed");
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var file = File.Create(path);
                file.Write(new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                // raylib allocated the encoded bytes, so they go back to its allocator, even when
                // writing the file fails.
                Raylib.MemFree(png);
            }
            LastScreenshot = path;
            Log.Info("render", $"Screenshot written to {path}");
        }
        catch (Exception e)
        {
            // The failure is kept and logged, not thrown, so the frame ends normally.
            ScreenshotError = $"Could not write the screenshot '{path}': {e.Message}";
            Log.Error("render", ScreenshotError);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // ---- helpers ----

    /// <summary>sRGB colour to linear light, as the shader wants it.</summary>
    internal static Vector3 Linear(EngineColor c) =>
        new(MathF.Pow(MathF.Max(c.r, 0f), 2.2f), MathF.Pow(MathF.Max(c.g, 0f), 2.2f), MathF.Pow(MathF.Max(c.b, 0f), 2.2f));

    /// <summary>
    /// Undoes Linear: 0.5 becomes about 0.218 there and returns to 0.5 here. Negative components
    /// are set to 0 first, as a fractional power of a negative number is NaN.
    /// </summary>
    private static Vector3 Gamma(Vector3 c) =>
        new(MathF.Pow(MathF.Max(c.X, 0f), 1f / 2.2f), MathF.Pow(MathF.Max(c.Y, 0f), 1f / 2.2f), MathF.Pow(MathF.Max(c.Z, 0f), 1f / 2.2f));

    /// <summary>
    /// Rounds each channel to the nearest byte and saturates: 1.2 gives 306, which is clamped to
    /// 255.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        // Later calls stop here, so the GPU objects are released only once. The first call has to
        // come while the window and its graphics context still exist.
        if (_disposed) return;
        _disposed = true;
        DisposeEffects();
        ReleaseSceneTarget();
        _meshes.Dispose();
        _textures.Dispose();
        _shadowMap?.Dispose();
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_fxaa);
        Raylib.UnloadShader(_copy);
        _lit.Dispose();
    }
}
