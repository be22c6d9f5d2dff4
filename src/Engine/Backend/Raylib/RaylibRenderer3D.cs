using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Backend.Raylib;

/// <summary>
/// Draws the 3-D part of a frame, camera by camera: the sky or a clear, opaque meshes, particle cubes,
/// lines, then transparent meshes back to front. The game's left-handed space is mirrored in z on the way in.
/// </summary>
internal sealed unsafe partial class RaylibRenderer3D : IDisposable
{
    private const int SweepEveryFrames = 30;
    private const int GlTriangles = 0x0004;

    // rlgl's face-culling modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    // A particle is the three faces of its cube that look at the eye: seven corners, six triangles.
    private const int VerticesPerCube = 7;
    private const int VerticesPerSquare = 4;

    private readonly RaylibMeshCache _meshes = new();
    private readonly RaylibSceneCache _cache;
    private readonly StaticBatches _batches = new();

    /// <summary>The most a far form's grid cell may cover on screen, in pixels: its corners move by half that.</summary>
    private const float FarCellPixels = 1.5f;

    /// <summary>"off" draws every mesh in full at any distance.</summary>
    public const string FarFormsVariable = "HALVRICK_FAR_FORMS";

    private readonly bool _farForms = !string.Equals(Environment.GetEnvironmentVariable(FarFormsVariable), "off", StringComparison.OrdinalIgnoreCase);
    private float _pixelsPerUnit;
    private bool _orthographic;
    private readonly RaylibTextureCache3D _textures = new();
    private readonly List<int> _transparent = [];
    private readonly Programs?[] _programs = new Programs?[RaylibShaderSources.FogModes];
    private Programs _active;
    private readonly RlShader _sky;
    private readonly RlTexture _white;
    private readonly DebrisBuffers _cubes = new(VerticesPerCube, CubeTriangles);
    private readonly DebrisBuffers _squares = new(VerticesPerSquare, SquareTriangles);
    private int _cubeBlocks;
    private const int CubesPerBlock = 1024;
    private readonly Action<int> _writeCubes;
    private List<ParticleInstance> _particleSource = [];
    private DebrisLight _debrisLight;
    private Vector3 _debrisEye;
    private int _frames;
    private int _meshDraws;
    private long _triangles;
    private int _particles;
    private double _particleMs;
    private bool _disposed;

    public RaylibRenderer3D(bool keepStillScenes)
    {
        _cache = new RaylibSceneCache(keepStillScenes);
        _writeCubes = WriteCubes;
        _writeAhead = () => WriteAhead(inParallel: false);
        _writeAheadHere = () => WriteAhead(inParallel: true);
        _active = ProgramsFor(0);
        _sky = Load(RaylibShaderSources.ColorVertex, RaylibShaderSources.ColorFragment, "sky");
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int UploadedMeshCount => _meshes.UploadedMeshCount;

    /// <summary>Whether frames whose still part repeats are drawn over a kept picture of it.</summary>
    public bool KeepsStillScenes
    {
        get => _cache.Enabled;
        set => _cache.Enabled = value;
    }

    /// <summary>Frames drawn over the kept picture since this was last set to nought.</summary>
    public int CachedFrames
    {
        get => _cache.Hits;
        set => _cache.Hits = value;
    }

    /// <summary>What the last frame drew.</summary>
    public (int MeshDraws, long Triangles, int Particles, int Uploads) Counts => (_meshDraws, _triangles, _particles, _meshes.Uploads);

    /// <summary>What the last frame spent on the debris and on sending changed meshes, in milliseconds.</summary>
    public (double ParticleMs, double UploadMs) Spans => (_particleMs, _meshes.UploadMs);

    public void Draw(RenderFrame frame)
    {
        _meshDraws = 0;
        _triangles = 0;
        _particles = 0;
        _particleMs = 0;
        _meshes.Uploads = 0;
        _meshes.UploadMs = 0;
        _meshes.BeginFrame();
        if (++_frames % SweepEveryFrames == 0)
        {
            _meshes.Sweep();
            _textures.Sweep();
        }

        _batches.Prepare(frame);
        _applied = default;
        StartParticles(frame);

        // The kept picture's copy covers the whole window, so the window itself is cleared only for a frame
        // drawn in full, and then by the first view (see DrawStill).
        if (_cache.Still(frame) && DrawFromCache(frame))
        {
            _meshes.EndFrame();
            return;
        }

        if (frame.Views.Count == 0 || frame.Views[0].ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
        {
            RL.ClearBackground(RaylibConvert.ToColor(frame.ClearColor));
        }

        for (var v = 0; v < frame.Views.Count; v++)
        {
            DrawStill(frame, v);
            DrawMoving(frame, v);
        }

        _meshes.EndFrame();
    }

    /// <summary>
    /// Draws a frame whose still part is that of the frame before over the kept picture of it (drawing that
    /// first if it is not kept yet); false if the copies failed and nothing was drawn.
    /// </summary>
    private bool DrawFromCache(RenderFrame frame)
    {
        if (!_cache.Valid)
        {
            _cache.BeginKeep();
            if (frame.Views[0].ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
            {
                RL.ClearBackground(RaylibConvert.ToColor(frame.ClearColor));
            }

            DrawStill(frame, 0, Opaque.InPicture);
            _cache.EndKeep();
        }

        _cache.BeginFrame();
        DrawOpaque(frame, 0, Opaque.NotInPicture, BeginView(frame, 0));
        RL.EndMode3D();
        DrawMoving(frame, 0);
        return _cache.EndFrame();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _batches.Dispose();
        _debrisWorker.Dispose();
        _meshes.Dispose();
        _cache.Dispose();
        _cubes.Dispose();
        _squares.Dispose();

        _textures.Dispose();
        foreach (var programs in _programs)
        {
            programs?.Dispose();
        }

        RL.UnloadShader(_sky);
    }

    private static RlShader Load(string vertex, string fragment, string name)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The {name} shader did not compile; drawing with the default shader.");
        }

        return shader;
    }

    private static Vector3 Rgb(ColorF c) => new(c.R, c.G, c.B);

    /// <summary>Which of a frame's opaque draws a pass draws: see <see cref="RaylibSceneCache.InPicture"/>.</summary>
    private enum Opaque
    {
        All,
        InPicture,
        NotInPicture,
    }

    /// <summary>The clear or sky and the opaque meshes of one view: what the scene cache keeps.</summary>
    private void DrawStill(RenderFrame frame, int index, Opaque which = Opaque.All)
    {
        var view = frame.Views[index];
        var env = frame.Environment;
        switch (view.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky itself is drawn after the opaque meshes, behind them, and paints every pixel they
                // leave (see DrawSky): only depth is wiped. Stencil goes with it, so that the renderer writes
                // whole words rather than keeping the stencil bits of each.
                Rlgl.DrawRenderBatchActive();
                Gl.Clear(Gl.DepthBufferBit | Gl.StencilBufferBit);
                break;
            case CameraClearFlags.SolidColor:
                Rlgl.DrawRenderBatchActive();
                var background = RaylibConvert.ToColor(view.BackgroundColor);
                Rlgl.ClearColor(background.R, background.G, background.B, background.A);
                Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
                break;
            case CameraClearFlags.Depth:
                // The colour mask keeps the picture of earlier cameras; only depth is wiped.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        DrawOpaque(frame, index, which, BeginView(frame, index));
        RL.EndMode3D();
        if (view.ClearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(view, env, _sky);
        }
    }

    private void DrawOpaque(RenderFrame frame, int index, Opaque which, Vector3 eye)
    {
        if (which == Opaque.All && _batches.Active)
        {
            // Scenery merged into batches (see StaticBatches), then the draws of their own.
            _batches.Order(frame, eye);
            foreach (var batch in _batches.Drawn)
            {
                DrawMesh(new MeshDraw(batch.Mesh, 0, batch.Material, Matrix4x4.Identity, batch.Look.Layer, 1u), eye);
            }

            foreach (var i in _batches.Loose)
            {
                DrawMesh(frame.Meshes[i], eye);
            }

            return;
        }

        var bit = 1u << index;
        var meshes = frame.Meshes;
        var opaque = 0;
        for (var i = 0; i < meshes.Count; i++)
        {
            var draw = meshes[i];
            if (draw.Material.IsTransparent || draw.Material.IsLateOpaque)
            {
                continue;
            }

            var wanted = which == Opaque.All || (_cache.InPicture(opaque) == (which == Opaque.InPicture));
            opaque++;
            if (wanted && (draw.ViewMask & bit) != 0)
            {
                DrawMesh(draw, eye);
            }
        }
    }

    /// <summary>The late opaque meshes, debris, lines and transparent meshes of one view, drawn over its still part.</summary>
    private void DrawMoving(RenderFrame frame, int index)
    {
        var view = frame.Views[index];
        var eye = BeginView(frame, index);
        var bit = 1u << index;
        _transparent.Clear();
        var meshes = frame.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            if ((meshes[i].ViewMask & bit) != 0 && meshes[i].Material.IsTransparent)
            {
                _transparent.Add(i);
            }
        }

        // The opaque surfaces that change every frame, over the still part and into its depth.
        for (var i = 0; i < meshes.Count; i++)
        {
            if ((meshes[i].ViewMask & bit) != 0 && meshes[i].Material.IsLateOpaque)
            {
                DrawMesh(meshes[i], eye);
            }
        }

        var particlesFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawParticles(frame, bit, eye, new Frustum(view.View * view.Projection));
        _particleMs += System.Diagnostics.Stopwatch.GetElapsedTime(particlesFrom).TotalMilliseconds;

        DrawLines(frame, view, bit);

        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) =>
                Vector3.DistanceSquared(meshes[b].World.Translation, eye).CompareTo(Vector3.DistanceSquared(meshes[a].World.Translation, eye)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var i in _transparent)
            {
                DrawMesh(meshes[i], eye);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        RL.EndMode3D();
    }

    /// <summary>Enters the view's 3-D mode with its uniforms set; returns the eye that faces are picked against.</summary>
    private Vector3 BeginView(RenderFrame frame, int index)
    {
        var view = frame.Views[index];
        Rlgl.SetClipPlanes(view.Near, view.Far);
        var camera = new Camera3D(
            RaylibConvert.ToRaylib(view.Position),
            RaylibConvert.ToRaylib(view.Position + view.Forward),
            RaylibConvert.ToRaylib(view.Up),
            view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        RL.BeginMode3D(camera);
        // A mode outside the known ones keeps the squared curve, the last of the three.
        var fog = frame.Environment.Fog ? (frame.Environment.FogMode is FogMode.Linear or FogMode.Exponential ? (int)frame.Environment.FogMode : (int)FogMode.ExponentialSquared) : 0;
        _active = ProgramsFor(fog);
        foreach (var program in _active.All)
        {
            SetViewUniforms(program.Uniforms, program.Shader, view, frame);
        }

        _orthographic = view.Orthographic;
        _pixelsPerUnit = view.Orthographic
            ? RL.GetRenderHeight() / MathF.Max(1e-6f, 2f * view.OrthographicSize)
            : RL.GetRenderHeight() / MathF.Max(1e-6f, 2f * MathF.Tan(view.FieldOfView * MathX.Deg2Rad * 0.5f));
        // Faces are picked against an eye; a parallel view looks from far back along its forward.
        return view.Orthographic ? view.Position - (view.Forward * 1e6f) : view.Position;
    }

    /// <summary>
    /// The sky's gradient over a coarse grid of coloured quads: the colour of each corner is worked out here,
    /// and the rasteriser only blends between them, rather than a direction and a curve per pixel. It lies on
    /// the far plane and is drawn after the opaque meshes with the depth test on, so a software renderer
    /// writes it only where no mesh stands: under the scenery it would be painted over anyway.
    /// </summary>
    private static void DrawSky(CameraView view, FrameEnvironment env, RlShader shader)
    {
        const int columns = 8;
        const int rows = 32;
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var tanY = view.Orthographic ? 0f : MathF.Tan(view.FieldOfView * MathX.Deg2Rad * 0.5f);
        var tanX = tanY * view.Aspect;
        var top = Rgb(env.SkyTop);
        var horizon = Rgb(env.SkyHorizon);
        Span<Color> colors = stackalloc Color[(columns + 1) * (rows + 1)];
        for (var r = 0; r <= rows; r++)
        {
            var ndcY = 1f - (2f * r / rows);
            for (var c = 0; c <= columns; c++)
            {
                var ndcX = (2f * c / columns) - 1f;
                var dir = Vector3.Normalize(view.Forward + (view.Right * (ndcX * tanX)) + (view.Up * (ndcY * tanY)));
                var h = Math.Clamp(MathF.Max(dir.Y, 0f) / 0.75f, 0f, 1f);
                var t = h * h * (3f - (2f * h));
                var rgb = Vector3.Lerp(horizon, top, t);
                colors[(r * (columns + 1)) + c] = RaylibConvert.ToColor(new ColorF(rgb.X, rgb.Y, rgb.Z));
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        RL.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        for (var r = 0; r < rows; r++)
        {
            float y0 = (float)height * r / rows, y1 = (float)height * (r + 1) / rows;
            for (var c = 0; c < columns; c++)
            {
                float x0 = (float)width * c / columns, x1 = (float)width * (c + 1) / columns;
                SkyVertex(x0, y0, colors[(r * (columns + 1)) + c]);
                SkyVertex(x0, y1, colors[((r + 1) * (columns + 1)) + c]);
                SkyVertex(x1, y1, colors[((r + 1) * (columns + 1)) + c + 1]);
                SkyVertex(x1, y0, colors[(r * (columns + 1)) + c + 1]);
            }
        }

        Rlgl.End();
        // Drawn now, while the depth test is on: the batch would otherwise wait for the next flush.
        RL.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private static void SkyVertex(float x, float y, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        // The screen's projection maps a depth of -1 to the far plane, where a cleared pixel's depth is.
        Rlgl.Vertex3f(x, y, -1f);
    }

    private void SetViewUniforms(Uniforms u, RlShader shader, CameraView view, RenderFrame frame)
    {
        var env = frame.Environment;
        var light = frame.Light;
        var lightColor = light.Enabled ? Rgb(light.Color) * light.Intensity : Vector3.Zero;
        RL.SetShaderValue(shader, u.LightDir, RaylibConvert.ToRaylib(light.Enabled ? light.Direction : -Vector3.UnitY), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.LightColor, lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.AmbientSky, Rgb(env.AmbientSky), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.AmbientEquator, Rgb(env.AmbientEquator), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.AmbientGround, Rgb(env.AmbientGround), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.ViewPos, RaylibConvert.ToRaylib(view.Position), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.FogColor, Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, u.FogParams, new Vector3(env.FogStart, env.FogEnd, env.FogDensity), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the program that draws <paramref name="material"/> up for it and returns its Raylib material.</summary>
    private RlMaterial ApplyMaterial(Rendering.Material material, bool debris = false)
    {
        var programs = _active;
        var program = material.MainTexture is null ? (debris ? programs.FlatPlain : programs.Plain) : (debris ? programs.FlatLit : programs.Lit);
        if (!debris && material.Shader.Name == Rendering.Shader.DissolveName)
        {
            program = programs.Dissolve;
            ApplyDissolve(material);
        }

        var target = program.Material;
        if (_applied.Same(material, program))
        {
            // Draws ordered by material (see StaticBatches.Order) set a material's state once for the run of them.
            return target;
        }

        _applied = new AppliedMaterial(material, program);
        var u = program.Uniforms;
        var color = material.Color;
        ref var map = ref target.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = RaylibConvert.ToColor(color with { A = material.EffectiveAlpha });
        map.Texture = material.MainTexture is { } t ? _textures.Get(t) : _white;
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        RL.SetShaderValue(target.Shader, u.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(target.Shader, u.Lit, material.Shader.IsLit ? 1f : 0f, ShaderUniformDataType.Float);
        return target;
    }

    /// <summary>The material the mesh programs were last set up for, and the state of it they hold.</summary>
    private readonly record struct AppliedMaterial(Rendering.Material? Material, Program? Program, int Version, int TextureVersion)
    {
        public AppliedMaterial(Rendering.Material material, Program program)
            : this(material, program, material.Version, material.MainTexture?.Version ?? 0)
        {
        }

        public bool Same(Rendering.Material material, Program program) =>
            ReferenceEquals(material, Material) && ReferenceEquals(program, Program) && material.Version == Version
            && (material.MainTexture?.Version ?? 0) == TextureVersion;
    }

    private AppliedMaterial _applied;

    private void ApplyDissolve(Rendering.Material material)
    {
        var programs = _active;
        var shader = programs.Dissolve.Shader;
        var edge = material.GetColor(Rendering.Shader.EdgeColorProperty);
        RL.SetShaderValue(shader, programs.DissolveAmount, Math.Clamp(material.GetFloat(Rendering.Shader.DissolveAmountProperty), 0f, 1f), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, programs.EdgeWidth, material.GetFloat(Rendering.Shader.EdgeWidthProperty), ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, programs.EdgeColor, new Vector4(edge.R, edge.G, edge.B, edge.A), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, programs.NoiseScale, material.GetFloat(Rendering.Shader.NoiseScaleProperty), ShaderUniformDataType.Float);
    }

    private void DrawMesh(MeshDraw draw, Vector3 eye)
    {
        var level = FarLevel(draw, eye);
        var chunks = level > 0 ? _meshes.GetFar(draw.Mesh, draw.SubMesh, level) : _meshes.Get(draw.Mesh, draw.SubMesh);
        if (chunks.Count == 0)
        {
            return;
        }

        var material = ApplyMaterial(draw.Material);
        // The eye in the mesh's own space picks the faces that can be seen; a matrix that will not invert
        // (a scale of nought) draws everything, as the GPU's own culling would then decide.
        var localEye = Matrix4x4.Invert(draw.World, out var inverse) ? Vector3.Transform(eye, inverse) : new Vector3(float.NaN);
        var transform = RaylibConvert.ToRaylib(draw.World);
        // A negative scale (a figure turned to face the other way) turns the winding of every face round, so
        // its outer faces would be the ones culled.
        var mirrored = draw.World.GetDeterminant() < 0f;
        if (mirrored)
        {
            Rlgl.SetCullFace(CullFront);
        }

        Span<(int Start, int Count)> runs = stackalloc (int, int)[GpuChunk.Sides];
        foreach (var chunk in chunks)
        {
            int n;
            if (float.IsNaN(localEye.X))
            {
                runs[0] = (0, chunk.TriangleCount);
                n = 1;
            }
            else
            {
                n = chunk.VisibleRuns(localEye, runs);
            }

            if (n > 0)
            {
                DrawRuns(chunk.Mesh, material, transform, runs[..n]);
            }
        }

        if (mirrored)
        {
            Rlgl.SetCullFace(CullBack);
        }
    }

    /// <summary>
    /// The coarsest far form whose grid cell covers at most a pixel at the nearest the mesh's bounds come to
    /// the eye (see <see cref="RaylibMeshCache"/>); nought draws the mesh itself.
    /// </summary>
    private int FarLevel(MeshDraw draw, Vector3 eye)
    {
        var grain = _farForms ? _meshes.GrainOf(draw.Mesh) : 0f;
        if (grain <= 0f)
        {
            return 0;
        }

        var w = draw.World;
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(w.M11, w.M12, w.M13).LengthSquared(),
            MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), new Vector3(w.M31, w.M32, w.M33).LengthSquared())));
        var bounds = draw.Mesh.Bounds;
        var centre = Vector3.Transform(bounds.Center, w);
        var distance = _orthographic ? 1f : Vector3.Distance(centre, eye) - (bounds.Extents.Length() * scale);
        if (distance <= 0f)
        {
            return 0;
        }

        var pixels = grain * scale * _pixelsPerUnit / distance;
        var level = 0;
        while (level < RaylibMeshCache.MaxFarLevel && pixels * (1 << (level + 1)) <= FarCellPixels)
        {
            level++;
        }

        return level;
    }

    /// <summary>Raylib's mesh draw, for runs of a chunk's triangles rather than all of them.</summary>
    private void DrawRuns(RlMesh mesh, RlMaterial material, Matrix4x4 model, ReadOnlySpan<(int Start, int Count)> runs)
    {
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        ref var albedo = ref material.Maps[(int)MaterialMapIndex.Albedo];
        var color = new Vector4(albedo.Color.R / 255f, albedo.Color.G / 255f, albedo.Color.B / 255f, albedo.Color.A / 255f);
        var diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1)
        {
            Rlgl.SetUniform(diffuse, &color, (int)ShaderUniformDataType.Vec4, 1);
        }

        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var modelLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLoc != -1)
        {
            Rlgl.SetUniformMatrix(modelLoc, model);
        }

        var normalLoc = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLoc != -1)
        {
            Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(albedo.Texture.Id);
        var sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler != -1)
        {
            var slot = 0;
            Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        foreach (var (start, count) in runs)
        {
            Rlgl.DrawVertexArrayElements(start * 3, count * 3, null);
            _meshDraws++;
            _triangles += count;
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>
    /// The debris cubes, built here as the faces of each that look at the eye, in a few large buffers kept on
    /// the GPU and refilled each frame, then drawn a run per particle system. A software renderer runs its
    /// whole pipeline once per instance of an instanced draw, and waits for the picture so far whenever a
    /// buffer it has still to draw from is written: so every cube of the view is written first, each buffer
    /// once, and only then drawn. A cube that covers a pixel or two on screen is drawn as its face nearest the
    /// eye alone: its other faces would cost their vertices and their triangles' set-up for less than a pixel.
    /// </summary>
    private void DrawParticles(RenderFrame frame, uint bit, Vector3 eye, Frustum frustum)
    {
        if (!TakeParticles(frame, bit, eye, frustum))
        {
            return;
        }

        _cubes.Upload();
        _squares.Upload();
        Rlgl.DisableBackfaceCulling();
        for (var d = 0; d < frame.Particles.Count; d++)
        {
            if (_cubes.Counts[d] + _squares.Counts[d] == 0)
            {
                continue;
            }

            var material = ApplyMaterial(frame.Particles[d].Material, debris: true);
            _cubes.Draw(this, d, material);
            _squares.Draw(this, d, material);
            _particles += _cubes.Counts[d] + _squares.Counts[d];
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sorts the view's debris into cubes and squares and writes their corners (no GL calls: it may run on the worker).</summary>
    private void PickAndWrite(RenderFrame frame, uint bit, Vector3 eye, Frustum frustum, float pixelsPerUnit, bool orthographic, bool inParallel)
    {
        var source = frame.ParticleInstances;
        _particleSource = source;
        _cubes.Clear();
        _squares.Clear();
        foreach (var draw in frame.Particles)
        {
            int cubes = 0, squares = 0;
            if ((draw.ViewMask & bit) != 0)
            {
                for (var i = 0; i < draw.Count; i++)
                {
                    // Debris flies out of the picture long before it dies: a cube wholly outside costs its
                    // vertices and its triangles' set-up all the same.
                    var world = source[draw.Start + i].World;
                    if (!frustum.Intersects(CubeBounds(world)))
                    {
                        continue;
                    }

                    if (CubePixels(world, eye, pixelsPerUnit, orthographic) < SquarePixels)
                    {
                        _squares.Visible.Add(draw.Start + i);
                        squares++;
                    }
                    else
                    {
                        _cubes.Visible.Add(draw.Start + i);
                        cubes++;
                    }
                }
            }

            _cubes.Counts.Add(cubes);
            _squares.Counts.Add(squares);
        }

        if (_cubes.Visible.Count + _squares.Visible.Count == 0)
        {
            return;
        }

        _cubes.Prepare(frame);
        _squares.Prepare(frame);

        // Written here on the drawing thread, the cubes go on all cores, each block into its own part of the arrays.
        _debrisLight = new DebrisLight(frame);
        _debrisEye = eye;
        _cubeBlocks = _cubes.Blocks;
        var blocks = _cubeBlocks + _squares.Blocks;
        if (blocks == 1 || !inParallel)
        {
            for (var b = 0; b < blocks; b++)
            {
                WriteCubes(b);
            }
        }
        else
        {
            Parallel.For(0, blocks, _writeCubes);
        }
    }

    /// <summary>Debris cubes smaller than this on screen, in pixels along their longest edge, are drawn as one face.</summary>
    private const float SquarePixels = 2f;

    /// <summary>The longest edge of a particle's cube on screen, in pixels, at its centre's distance.</summary>
    private static float CubePixels(Matrix4x4 world, Vector3 eye, float pixelsPerUnit, bool orthographic)
    {
        var edge = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        if (orthographic)
        {
            return edge * pixelsPerUnit;
        }

        var distance = Vector3.Distance(world.Translation, eye) - edge;
        return distance <= 0f ? float.PositiveInfinity : edge * pixelsPerUnit / distance;
    }

    private void WriteCubes(int block)
    {
        var source = _particleSource;
        if (block >= _cubeBlocks)
        {
            block -= _cubeBlocks;
            var squares = _squares;
            var last = Math.Min(squares.Visible.Count, (block + 1) * CubesPerBlock);
            for (var k = block * CubesPerBlock; k < last; k++)
            {
                var p = source[squares.Visible[k]];
                WriteSquare(p.World, RaylibConvert.ToColor(p.Color), _debrisEye, k * VerticesPerSquare, squares.Lit[k]);
            }

            return;
        }

        var cubes = _cubes;
        var end = Math.Min(cubes.Visible.Count, (block + 1) * CubesPerBlock);
        for (var k = block * CubesPerBlock; k < end; k++)
        {
            var p = source[cubes.Visible[k]];
            WriteCube(p.World, RaylibConvert.ToColor(p.Color), _debrisEye, k * VerticesPerCube, cubes.Lit[k]);
        }
    }

    /// <summary>The box around a particle's unit cube under its world matrix.</summary>
    private static Bounds CubeBounds(Matrix4x4 world)
    {
        var extents = new Vector3(
            MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31),
            MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32),
            MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33)) * 0.5f;
        return new Bounds(world.Translation, extents);
    }

    /// <summary>
    /// The three faces of a particle's unit cube on the eye's side, in Raylib's space, as seven corners: the
    /// corner nearest the eye (p), the three next to it along the axes (e0..e2) and the far corner of each face
    /// (f0..f2). Face k is p, e(k+1), f(k), e(k+2); each triangle takes its colour from its last corner, so f(k)
    /// and e(k+2) carry face k's light (see <see cref="NewParticleChunk"/>). The light of each face is worked
    /// out here, as the mesh programs work it out per corner, and sent where a mesh sends its normals.
    /// </summary>
    private void WriteCube(Matrix4x4 world, Color color, Vector3 eye, int at, bool lit)
    {
        var centre = world.Translation;
        var toEye = eye - centre;
        var a0 = new Vector3(world.M11, world.M12, world.M13);
        var a1 = new Vector3(world.M21, world.M22, world.M23);
        var a2 = new Vector3(world.M31, world.M32, world.M33);
        // Half an axis towards the eye: the normal of that face and the step from the centre to it.
        var h0 = a0 * (Vector3.Dot(toEye, a0) >= 0f ? 0.5f : -0.5f);
        var h1 = a1 * (Vector3.Dot(toEye, a1) >= 0f ? 0.5f : -0.5f);
        var h2 = a2 * (Vector3.Dot(toEye, a2) >= 0f ? 0.5f : -0.5f);
        var p = centre + h0 + h1 + h2;
        var rgb = new Vector3(color.R, color.G, color.B) / 255f;
        var l0 = rgb * _debrisLight.Of(RaylibConvert.ToRaylib(h0), lit);
        var l1 = rgb * _debrisLight.Of(RaylibConvert.ToRaylib(h1), lit);
        var l2 = rgb * _debrisLight.Of(RaylibConvert.ToRaylib(h2), lit);
        var positions = _cubes.Positions;
        var light = _cubes.Light;
        var colors = _cubes.Colors;
        positions[at] = RaylibConvert.ToRaylib(p);
        positions[at + 1] = RaylibConvert.ToRaylib(p - (2f * h0));
        positions[at + 2] = RaylibConvert.ToRaylib(p - (2f * h1));
        positions[at + 3] = RaylibConvert.ToRaylib(p - (2f * h2));
        positions[at + 4] = RaylibConvert.ToRaylib(p - (2f * (h1 + h2)));
        positions[at + 5] = RaylibConvert.ToRaylib(p - (2f * (h2 + h0)));
        positions[at + 6] = RaylibConvert.ToRaylib(p - (2f * (h0 + h1)));
        light[at] = l0;
        light[at + 1] = l1;
        light[at + 2] = l2;
        light[at + 3] = l0;
        light[at + 4] = l0;
        light[at + 5] = l1;
        light[at + 6] = l2;
        colors.AsSpan(at, VerticesPerCube).Fill(color);
    }

    /// <summary>
    /// The face of a particle's unit cube that shows the most of itself to the eye, as four corners in Raylib's
    /// space, in that face's light (see <see cref="WriteCube"/>).
    /// </summary>
    private void WriteSquare(Matrix4x4 world, Color color, Vector3 eye, int at, bool lit)
    {
        var centre = world.Translation;
        var toEye = eye - centre;
        var a0 = new Vector3(world.M11, world.M12, world.M13);
        var a1 = new Vector3(world.M21, world.M22, world.M23);
        var a2 = new Vector3(world.M31, world.M32, world.M33);

        // The face across axis k spans the other two: its area seen from the eye follows its normal's product with the way to the eye.
        var s0 = MathF.Abs(Vector3.Dot(toEye, Vector3.Cross(a1, a2)));
        var s1 = MathF.Abs(Vector3.Dot(toEye, Vector3.Cross(a2, a0)));
        var s2 = MathF.Abs(Vector3.Dot(toEye, Vector3.Cross(a0, a1)));
        var (normal, u, v) = s0 >= s1 && s0 >= s2 ? (a0, a1, a2) : s1 >= s2 ? (a1, a2, a0) : (a2, a0, a1);
        var h = normal * (Vector3.Dot(toEye, normal) >= 0f ? 0.5f : -0.5f);
        var face = centre + h;
        u *= 0.5f;
        v *= 0.5f;
        var rgb = new Vector3(color.R, color.G, color.B) / 255f;
        var l = rgb * _debrisLight.Of(RaylibConvert.ToRaylib(h), lit);
        var positions = _squares.Positions;
        positions[at] = RaylibConvert.ToRaylib(face + u + v);
        positions[at + 1] = RaylibConvert.ToRaylib(face - u + v);
        positions[at + 2] = RaylibConvert.ToRaylib(face - u - v);
        positions[at + 3] = RaylibConvert.ToRaylib(face + u - v);
        _squares.Light.AsSpan(at, VerticesPerSquare).Fill(l);
        _squares.Colors.AsSpan(at, VerticesPerSquare).Fill(color);
    }

    /// <summary>The light of the frame as the mesh programs work it out for a corner (see <c>light()</c> in <see cref="RaylibShaderSources"/>).</summary>
    private readonly struct DebrisLight(RenderFrame frame)
    {
        private readonly Vector3 _toLight = -RaylibConvert.ToRaylib(frame.Light.Enabled ? frame.Light.Direction : -Vector3.UnitY);
        private readonly Vector3 _color = frame.Light.Enabled ? Rgb(frame.Light.Color) * frame.Light.Intensity : Vector3.Zero;
        private readonly Vector3 _sky = Rgb(frame.Environment.AmbientSky);
        private readonly Vector3 _equator = Rgb(frame.Environment.AmbientEquator);
        private readonly Vector3 _ground = Rgb(frame.Environment.AmbientGround);

        public Vector3 Of(Vector3 normal, bool lit)
        {
            if (!lit)
            {
                return Vector3.One;
            }

            var n = normal.Length() > 0.0001f ? Vector3.Normalize(normal) : Vector3.UnitY;
            var ambient = n.Y >= 0f ? Mix(_equator, _sky, n.Y) : Mix(_equator, _ground, -n.Y);
            return ambient + (_color * MathF.Max(Vector3.Dot(n, _toLight), 0f));
        }

        private static Vector3 Mix(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
    }

    /// <summary>Each cube's six triangles: face k is (p, e(k+1), f(k)) and (p, f(k), e(k+2)).</summary>
    private static readonly ushort[] CubeTriangles = BuildCubeTriangles();

    /// <summary>A square's two triangles, its corners in order round it.</summary>
    private static readonly ushort[] SquareTriangles = [0, 1, 2, 0, 2, 3];

    private static ushort[] BuildCubeTriangles()
    {
        var idx = new ushort[18];
        var i = 0;
        for (var k = 0; k < 3; k++)
        {
            var e1 = 1 + ((k + 1) % 3);
            var e2 = 1 + ((k + 2) % 3);
            var f = 4 + k;
            idx[i++] = 0;
            idx[i++] = (ushort)e1;
            idx[i++] = (ushort)f;
            idx[i++] = 0;
            idx[i++] = (ushort)f;
            idx[i++] = (ushort)e2;
        }

        return idx;
    }

    /// <summary>
    /// One form debris is drawn in (whole cubes or single faces): the frame's particles drawn so, their corners
    /// as written each frame, and the GPU buffers they go into, each with the form's triangles laid down once.
    /// </summary>
    private sealed class DebrisBuffers(int verticesPer, ushort[] triangles)
    {
        private readonly List<RlMesh> _chunks = [];
        private readonly int _perChunk = RaylibMeshCache.MaxChunkVertices / verticesPer;
        private int _drawn;

        /// <summary>The particles drawn in this form, by index into the frame's instances, particle system by particle system.</summary>
        public List<int> Visible { get; } = [];

        /// <summary>How many of <see cref="Visible"/> each particle system of the frame has.</summary>
        public List<int> Counts { get; } = [];

        public Vector3[] Positions { get; private set; } = [];

        public Vector3[] Light { get; private set; } = [];

        public Color[] Colors { get; private set; } = [];

        public bool[] Lit { get; private set; } = [];

        public int Blocks => (Visible.Count + CubesPerBlock - 1) / CubesPerBlock;

        public void Clear()
        {
            Visible.Clear();
            Counts.Clear();
            _drawn = 0;
        }

        /// <summary>Makes room for the frame's particles and notes which of them are lit.</summary>
        public void Prepare(RenderFrame frame)
        {
            var items = Visible.Count;
            if (Lit.Length < items)
            {
                var size = Math.Max(items, Lit.Length * 2);
                Positions = new Vector3[size * verticesPer];
                Light = new Vector3[size * verticesPer];
                Colors = new Color[size * verticesPer];
                Lit = new bool[size];
            }

            for (int d = 0, at = 0; d < frame.Particles.Count; d++)
            {
                Lit.AsSpan(at, Counts[d]).Fill(frame.Particles[d].Material.Shader.IsLit);
                at += Counts[d];
            }
        }

        public void Upload()
        {
            for (var chunk = 0; chunk * _perChunk < Visible.Count; chunk++)
            {
                while (_chunks.Count <= chunk)
                {
                    _chunks.Add(NewChunk());
                }

                var mesh = _chunks[chunk];
                var from = chunk * _perChunk * verticesPer;
                var vertices = Math.Min(_perChunk, Visible.Count - (chunk * _perChunk)) * verticesPer;
                fixed (Vector3* positions = &Positions[from])
                {
                    RL.UpdateMeshBuffer(mesh, 0, positions, vertices * sizeof(Vector3), 0);
                }

                fixed (Vector3* light = &Light[from])
                {
                    RL.UpdateMeshBuffer(mesh, 2, light, vertices * sizeof(Vector3), 0);
                }

                fixed (Color* colors = &Colors[from])
                {
                    RL.UpdateMeshBuffer(mesh, 3, colors, vertices * sizeof(Color), 0);
                }
            }
        }

        /// <summary>Draws particle system <paramref name="draw"/>'s share, which follows those of the systems before it.</summary>
        public void Draw(RaylibRenderer3D renderer, int draw, RlMaterial material)
        {
            var per = triangles.Length / 3;
            for (var left = Counts[draw]; left > 0;)
            {
                var chunk = _drawn / _perChunk;
                var first = _drawn % _perChunk;
                var count = Math.Min(left, _perChunk - first);
                renderer.DrawRuns(_chunks[chunk], material, Matrix4x4.Identity, [(first * per, count * per)]);
                _drawn += count;
                left -= count;
            }
        }

        public void Dispose()
        {
            foreach (var chunk in _chunks)
            {
                RL.UnloadMesh(chunk);
            }

            _chunks.Clear();
        }

        private RlMesh NewChunk()
        {
            var mesh = new RlMesh(_perChunk * verticesPer, _perChunk * (triangles.Length / 3));
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var q = 0; q < _perChunk; q++)
            {
                for (var k = 0; k < triangles.Length; k++)
                {
                    idx[(q * triangles.Length) + k] = (ushort)((q * verticesPer) + triangles[k]);
                }
            }

            RL.UploadMesh(ref mesh, true);
            return mesh;
        }
    }

    private static void DrawLines(RenderFrame frame, CameraView view, uint bit)
    {
        if (frame.Lines.Count == 0)
        {
            return;
        }

        var eye = RaylibConvert.ToRaylib(view.Position);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var points = frame.LinePoints;
        foreach (var line in frame.Lines)
        {
            if ((line.ViewMask & bit) == 0)
            {
                continue;
            }

            var tint = line.Material?.Color ?? ColorF.White;
            var segments = line.Loop ? line.Count : line.Count - 1;
            Rlgl.Begin(GlTriangles);
            for (var s = 0; s < segments; s++)
            {
                var a = points[line.Start + s];
                var b = points[line.Start + ((s + 1) % line.Count)];
                var pa = RaylibConvert.ToRaylib(a.Position);
                var pb = RaylibConvert.ToRaylib(b.Position);
                var side = Vector3.Cross(pb - pa, eye - pa);
                if (side.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                side = Vector3.Normalize(side);
                var ca = RaylibConvert.ToColor(a.Color.ToColor() * tint);
                var cb = RaylibConvert.ToColor(b.Color.ToColor() * tint);
                var a1 = pa + (side * (a.Width * 0.5f));
                var a2 = pa - (side * (a.Width * 0.5f));
                var b1 = pb + (side * (b.Width * 0.5f));
                var b2 = pb - (side * (b.Width * 0.5f));
                Vertex(a1, ca);
                Vertex(a2, ca);
                Vertex(b2, cb);
                Vertex(a1, ca);
                Vertex(b2, cb);
                Vertex(b1, cb);
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The programs of one fog mode, built the first time a frame has that fog.</summary>
    private Programs ProgramsFor(int fogMode) => _programs[fogMode] ??= new Programs(fogMode);

    /// <summary>The mesh, debris and dissolve programs, built for one fog mode (see <see cref="RaylibShaderSources.ForFog"/>).</summary>
    private sealed class Programs : IDisposable
    {
        public Programs(int fogMode)
        {
            string Fragment(string source) => RaylibShaderSources.ForFog(source, fogMode);
            Lit = new Program(Load(RaylibShaderSources.LitVertex, Fragment(RaylibShaderSources.LitFragment), "lit"));
            Plain = new Program(Load(RaylibShaderSources.LitVertex, Fragment(RaylibShaderSources.PlainFragment), "plain"));
            FlatLit = new Program(Load(RaylibShaderSources.DebrisVertex, Fragment(RaylibShaderSources.FlatLitFragment), "flat lit"));
            FlatPlain = new Program(Load(RaylibShaderSources.DebrisVertex, Fragment(RaylibShaderSources.FlatPlainFragment), "flat plain"));
            Dissolve = new Program(Load(RaylibShaderSources.DissolveVertex, Fragment(RaylibShaderSources.DissolveFragment), "dissolve"));
            DissolveAmount = RL.GetShaderLocation(Dissolve.Shader, "dissolveAmount");
            EdgeWidth = RL.GetShaderLocation(Dissolve.Shader, "edgeWidth");
            EdgeColor = RL.GetShaderLocation(Dissolve.Shader, "edgeColor");
            NoiseScale = RL.GetShaderLocation(Dissolve.Shader, "noiseScale");
            All = [Lit, Plain, FlatLit, FlatPlain, Dissolve];
        }

        public Program Lit { get; }

        public Program Plain { get; }

        public Program FlatLit { get; }

        public Program FlatPlain { get; }

        public Program Dissolve { get; }

        public int DissolveAmount { get; }

        public int EdgeWidth { get; }

        public int EdgeColor { get; }

        public int NoiseScale { get; }

        public Program[] All { get; }

        public void Dispose()
        {
            foreach (var program in All)
            {
                program.Dispose();
            }
        }
    }

    /// <summary>A shader with its uniform locations and the Raylib material that carries it.</summary>
    private sealed class Program : IDisposable
    {
        public Program(RlShader shader)
        {
            Shader = shader;
            Uniforms = new Uniforms(shader);
            var material = RL.LoadMaterialDefault();
            material.Shader = shader;
            Material = material;
        }

        public RlShader Shader { get; }

        public Uniforms Uniforms { get; }

        public RlMaterial Material { get; }

        public void Dispose()
        {
            RL.UnloadShader(Shader);
            RL.MemFree(Material.Maps);
        }
    }

    private sealed class Uniforms(RlShader shader)
    {
        public int UvTransform { get; } = RL.GetShaderLocation(shader, "uvTransform");

        public int Lit { get; } = RL.GetShaderLocation(shader, "lit");

        public int LightDir { get; } = RL.GetShaderLocation(shader, "lightDir");

        public int LightColor { get; } = RL.GetShaderLocation(shader, "lightColor");

        public int AmbientSky { get; } = RL.GetShaderLocation(shader, "ambientSky");

        public int AmbientEquator { get; } = RL.GetShaderLocation(shader, "ambientEquator");

        public int AmbientGround { get; } = RL.GetShaderLocation(shader, "ambientGround");

        public int ViewPos { get; } = RL.GetShaderLocation(shader, "viewPos");

        public int FogColor { get; } = RL.GetShaderLocation(shader, "fogColor");

        public int FogParams { get; } = RL.GetShaderLocation(shader, "fogParams");
    }
}
