/*
 * Keeps enabled cameras, lights, renderers and particle systems in registration-ordered lists and
 * turns them into one reused frame of draw records. LateUpdate advances the particle systems;
 * Render then calls BuildFrame, runs the contributors over the result and presents it. Within
 * BuildFrame the views must come first, because they fill the per-view frustums and culling masks
 * that every later visibility test reads. Each draw carries a bit mask in which bit v means view v
 * shows it, so one record serves several cameras.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Gathers each frame from the cameras, lights and renderers that registered while enabled, lets the
/// other modules add their part (the user interface), and hands the frame to the platform. Particle
/// systems are simulated here too, after the behaviours' late updates.
/// </summary>
public sealed class RenderModule : IEngineModule
{
    /// <summary>
    /// Visibility travels as a uint with one bit per view. C# takes a uint shift count modulo 32,
    /// so a view 32 would share the bit of view 0; raising this limit needs a wider mask type as
    /// well.
    /// </summary>
    private const int MaxViews = 32;

    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<LineRenderer> _lineRenderers = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly List<Camera> _sortedCameras = [];
    /// <summary>
    /// Runs parallel to the frame's Views, as does the mask array below. Only entries under the
    /// current view count belong to this frame; those above it may be left over from an earlier
    /// one.
    /// </summary>
    private readonly Frustum[] _frustums = new Frustum[MaxViews];
    private readonly int[] _viewMasks = new int[MaxViews];
    private ParticleSystem[] _simulateBuffer = [];
    private IReadOnlyList<IEngineModule>? _contributorSource;
    private IFrameContributor[] _contributors = [];

    public RenderModule(World world) => _world = world;

    public int Order => ModuleOrder.Rendering;

    public RenderSettings Settings { get; } = new();

    /// <summary>The frame built by the last render; reused from frame to frame.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>What draws where no material is given: lit, white, vertex-coloured.</summary>
    public Material DefaultMaterial { get; } = new(Shader.Lit, "Default");

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// Takes the first flagged camera in registration order, else the first registered one, else
    /// null. Depth plays no part in the choice.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsMainCamera)
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light the frame uses: the first enabled one.</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    public int MeshRendererCount => _meshRenderers.Count;

    public int ParticleSystemCount => _particleSystems.Count;

    public static RenderModule Of(World world) => world.GetOrAddModule(static w => new RenderModule(w));

    public static RenderModule? TryOf(World world) => world.TryGetModule<RenderModule>();

    public void LateUpdate()
    {
        var count = _particleSystems.Count;
        if (count == 0)
        {
            return;
        }

        if (_simulateBuffer.Length < count)
        {
            // Grows by at least doubling to avoid frequent reallocation: with length 4 and 5
            // systems, the larger of 5 and 8 gives 8. The array may thus be longer than the count,
            // which is why the loop below stops at count.
            _simulateBuffer = new ParticleSystem[Math.Max(count, _simulateBuffer.Length * 2)];
        }

        // A stop notification may disable systems (a pool taking its effect back), so walk a copy.
        _particleSystems.CopyTo(_simulateBuffer);
        var time = _world.Time;
        for (var i = 0; i < count; i++)
        {
            var ps = _simulateBuffer[i];
            // Emptying the slot as it is read keeps the reused buffer from holding a removed
            // system in memory.
            _simulateBuffer[i] = null!;
            // Skips a system that an earlier one in this same pass has switched off; it is still
            // in the copy.
            if (!ps.IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per system, so one that throws is logged and the rest still advance this
            // frame.
            try
            {
                ps.Simulate(ps.Main.UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Simulating {ps}");
            }
        }
    }

    public void Render()
    {
        var frame = Frame;
        BuildFrame(frame);
        // Contributors run on a finished frame, so they can read its views and draws. If one
        // throws, whatever it had already added stays in the frame, and the others and the
        // presentation still go ahead.
        foreach (var contributor in Contributors())
        {
            try
            {
                contributor.Contribute(frame);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Frame contribution of {contributor.GetType().Name}");
            }
        }

        _world.Platform.Present(frame);
    }

    /// <summary>Fills a frame with the world's cameras, light, environment and visible draws.</summary>
    public void BuildFrame(RenderFrame frame)
    {
        frame.Clear();
        // Clear leaves the environment and the clear colour untouched, so both have to be assigned
        // anew on each build.
        var env = Settings.Snapshot();
        frame.Environment = env;
        BuildViews(frame);
        var main = frame.MainView;
        // The sky's horizon colour also serves when there is no main view, for instance when no
        // camera is registered.
        frame.ClearColor = main is { ClearFlags: CameraClearFlags.SolidColor } m ? m.BackgroundColor : env.SkyHorizon;

        var light = MainLight;
        frame.Light = light is null ? default : new FrameLight(true, MathX.SafeNormalize(light.Direction), light.Color, light.Intensity);

        var views = frame.Views.Count;
        // The list is walked directly, not copied: registering or unregistering a mesh renderer
        // during this loop would make the enumerator throw.
        foreach (var r in _meshRenderers)
        {
            var mesh = r.Filter?.Mesh;
            if (mesh is null || mesh.IsDisposed || mesh.VertexCount == 0)
            {
                continue;
            }

            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(world);
            var layer = r.GameObject.Layer;
            uint mask = 0;
            for (var v = 0; v < views; v++)
            {
                // A view counts only if its culling mask has the layer's bit and its frustum
                // touches the world-space bounds. Passing in views 0 and 2 gives 1 | 4 = 5.
                if ((_viewMasks[v] & (1 << layer)) != 0 && _frustums[v].Intersects(bounds))
                {
                    mask |= 1u << v;
                }
            }

            if (mask == 0)
            {
                continue;
            }

            var materials = r.Materials;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.GetSubMesh(s).IndexCount == 0)
                {
                    continue;
                }

                // The material array may be shorter than the sub-mesh list or hold nulls; both
                // cases end at the default material.
                var material = s < materials.Length ? materials[s] : null;
                frame.Meshes.Add(new MeshDraw(mesh, s, material ?? DefaultMaterial, world, layer, mask));
            }
        }

        foreach (var ps in _particleSystems)
        {
            // Particle systems and lines are tested by layer alone here, with no frustum check, so
            // Collect is called even when they lie outside every view.
            var mask = LayerMask(ps.GameObject.Layer, views);
            if (mask != 0)
            {
                ps.Collect(frame, mask, DefaultMaterial);
            }
        }

        foreach (var line in _lineRenderers)
        {
            var mask = LayerMask(line.GameObject.Layer, views);
            if (mask != 0)
            {
                line.Collect(frame, mask);
            }
        }
    }

    internal void Register(Camera c) => AddOnce(_cameras, c);

    internal void Unregister(Camera c) => _cameras.Remove(c);

    internal void Register(Light l) => AddOnce(_lights, l);

    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Register(Renderer r)
    {
        // Any other renderer type matches no case and is silently ignored, so a new kind needs a
        // case here, one in Unregister and its own list.
        switch (r)
        {
            case MeshRenderer m:
                AddOnce(_meshRenderers, m);
                break;
            case LineRenderer l:
                AddOnce(_lineRenderers, l);
                break;
        }
    }

    internal void Unregister(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                _meshRenderers.Remove(m);
                break;
            case LineRenderer l:
                _lineRenderers.Remove(l);
                break;
        }
    }

    internal void Register(ParticleSystem ps) => AddOnce(_particleSystems, ps);

    internal void Unregister(ParticleSystem ps) => _particleSystems.Remove(ps);

    /// <summary>
    /// Guards against drawing or simulating an item twice. Appending keeps registration order,
    /// which decides the main light and the fallback main camera.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private uint LayerMask(int layer, int views)
    {
        uint mask = 0;
        for (var v = 0; v < views; v++)
        {
            if ((_viewMasks[v] & (1 << layer)) != 0)
            {
                mask |= 1u << v;
            }
        }

        return mask;
    }

    private void BuildViews(RenderFrame frame)
    {
        _sortedCameras.Clear();
        _sortedCameras.AddRange(_cameras);
        // Stable by depth, so equal depths draw in the order the cameras were enabled.
        for (var i = 1; i < _sortedCameras.Count; i++)
        {
            var c = _sortedCameras[i];
            var j = i - 1;
            // The strict comparison is what keeps equal depths in order. Depths 1, 0a, 0b become
            // 0a, 1, 0b and then 0a, 0b, 1, since 0b stops at 0a.
            while (j >= 0 && _sortedCameras[j].Depth > c.Depth)
            {
                _sortedCameras[j + 1] = _sortedCameras[j];
                j--;
            }

            _sortedCameras[j + 1] = c;
        }

        var main = MainCamera;
        foreach (var c in _sortedCameras)
        {
            // Cameras are dropped from the highest depth down once the limit is reached. If the
            // main camera is among them, the main view index stays -1.
            if (frame.Views.Count == MaxViews)
            {
                break;
            }

            var view = c.WorldToCameraMatrix;
            var projection = c.ProjectionMatrix;
            var index = frame.Views.Count;
            // View comes before projection because System.Numerics matrices transform row vectors,
            // applying the left factor first.
            _frustums[index] = new Frustum(view * projection);
            _viewMasks[index] = c.CullingMask;
            if (c == main)
            {
                frame.MainViewIndex = index;
            }

            frame.Views.Add(new CameraView(
                c.Transform.Position,
                c.Transform.Rotation,
                view,
                projection,
                c.FieldOfView,
                c.Aspect,
                c.NearClipPlane,
                c.FarClipPlane,
                c.Orthographic,
                c.OrthographicSize,
                c.ClearFlags,
                c.BackgroundColor,
                c.CullingMask,
                c == main));
        }
    }

    private IFrameContributor[] Contributors()
    {
        var modules = _world.Modules;
        // The sorted array is rebuilt only when the world returns a different list object, which
        // spares the query on other frames. A list changed in place would go unnoticed.
        if (!ReferenceEquals(modules, _contributorSource))
        {
            _contributorSource = modules;
            _contributors = [.. modules.OfType<IFrameContributor>().OrderBy(c => c.FrameOrder)];
        }

        return _contributors;
    }
}
