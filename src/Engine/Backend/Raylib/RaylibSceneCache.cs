using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// Keeps the picture of a frame's still part (the clear or sky and the opaque meshes, with their depth) while
/// nothing in it moves, so that a frame whose camera and opaque draws are those of the frame before draws only
/// what is left (debris, lines, transparent meshes) over a copy of it. On a software renderer the opaque scene
/// is nearly all of a frame's cost, and a screen left waiting (the start screen) redraws it for nothing.
/// </summary>
/// <remarks>
/// The still part is known by everything that goes into its picture: the window's size, the view, the light,
/// the environment, and for each opaque draw its mesh and the mesh's version, its sub-mesh, its material and the
/// material's version (and the texture's), its matrix, layer and views. The picture is kept only once one frame
/// has repeated the one before, so a moving camera never pays for the copies. The kept picture and the frame's
/// working copy are both render targets of this class, so their depth formats match for the copy; only the
/// colour goes to the window.
/// </remarks>
internal sealed unsafe class RaylibSceneCache : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint Nearest = 0x2600;

    private List<Key> _last = [];
    private List<Key> _current = [];
    private readonly List<Key> _kept = [];
    private (CameraView View, FrameEnvironment Environment, FrameLight Light, ColorF Clear, int Width, int Height) _lastFrame;
    private bool _hasLast;
    private bool _valid;
    private bool _failed;
    private bool _enabled;
    private RenderTexture2D _scene;
    private RenderTexture2D _work;
    private bool _disposed;

    /// <summary>"off" draws every frame in full.</summary>
    public const string Variable = "HALVRICK_SCENE_CACHE";

    public RaylibSceneCache(bool enabled) => Enabled = enabled;

    /// <summary>Whether still frames are drawn from the kept picture at all.</summary>
    public bool Enabled
    {
        get => _enabled && !_failed;
        set
        {
            _enabled = value;
            Forget();
        }
    }

    /// <summary>Frames drawn over the kept picture since this was last set to nought.</summary>
    public int Hits { get; set; }

    /// <summary>
    /// Chooses from the environment and the renderer: on where the renderer rasterises on the processor and the
    /// window has a single sample a pixel, where copying a picture costs far less than drawing it.
    /// </summary>
    public static bool Choose(bool softwareRenderer, bool multisampled)
    {
        var text = Environment.GetEnvironmentVariable(Variable)?.Trim().ToLowerInvariant();
        switch (text)
        {
            case "off":
                return false;
            case "on":
                return !multisampled && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
            case null or "" or "auto":
                break;
            default:
                Log.Warning($"{Variable}=\"{text}\" is none of auto, on, off; keeping auto.");
                break;
        }

        // The copy between render targets is looked up in the system's GL library, which only the Unix
        // libraries export; a graphics card draws the scene faster than it would save anyway.
        return softwareRenderer && !multisampled && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
    }

    /// <summary>
    /// Notes the frame's still part and tells whether it is the one of the frame before (or, once a picture of
    /// it is kept, the one kept), so that it can be drawn from (or into) the kept picture.
    /// </summary>
    public bool Still(RenderFrame frame)
    {
        if (!Enabled || frame.Views.Count != 1)
        {
            Forget();
            return false;
        }

        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var whole = (frame.Views[0], frame.Environment, frame.Light, frame.ClearColor, width, height);
        _current.Clear();
        foreach (var draw in frame.Meshes)
        {
            var material = draw.Material;
            if (material.IsTransparent || material.IsLateOpaque)
            {
                continue;
            }

            var texture = material.MainTexture;
            _current.Add(new Key(
                draw.Mesh, draw.Mesh.Version, draw.SubMesh, material, material.Version, texture, texture?.Version ?? 0, draw.World, draw.Layer, draw.ViewMask));
        }

        // Against the kept picture while there is one, so that a creep too small to see each frame cannot add
        // up to one that shows.
        var against = _valid ? _kept : _last;
        var same = _hasLast && whole == _lastFrame && Near(_current, against, frame.Views[0], height);
        if (!same)
        {
            _valid = false;
        }

        (_last, _current) = (_current, _last);
        _lastFrame = whole;
        _hasLast = true;
        return same;
    }

    /// <summary>Whether the kept picture is that of the still part (else it must be drawn first, between <see cref="BeginKeep"/> and <see cref="EndKeep"/>).</summary>
    public bool Valid => _valid;

    /// <summary>Points the drawing at the kept picture.</summary>
    public void BeginKeep()
    {
        EnsureTargets();
        RL.BeginTextureMode(_scene);
    }

    public void EndKeep()
    {
        RL.EndTextureMode();
        _kept.Clear();
        _kept.AddRange(_last);
        _valid = true;
    }

    /// <summary>Copies the kept picture with its depth to the working target and points the drawing there.</summary>
    public void BeginFrame()
    {
        EnsureTargets();
        Rlgl.DrawRenderBatchActive();
        // An error left by some earlier call must not be taken for the copies'.
        for (var i = 0; i < 8 && UnixGl.GetError() != 0; i++)
        {
        }

        Copy(_scene.Id, _work.Id, ColorBufferBit | DepthBufferBit);
        RL.BeginTextureMode(_work);
    }

    /// <summary>Puts the working target's colour in the window; false (and the cache off from now on) if the copy failed.</summary>
    public bool EndFrame()
    {
        RL.EndTextureMode();
        Copy(_work.Id, 0, ColorBufferBit);
        var error = UnixGl.GetError();
        if (error != 0)
        {
            Log.Warning($"Copying the kept scene failed (GL error 0x{error:X}); drawing every frame in full from now on.");
            _failed = true;
            Forget();
            return false;
        }

        Hits++;
        return true;
    }

    private static void Copy(uint from, uint to, uint mask)
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        UnixGl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    private void EnsureTargets()
    {
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        if (_scene.Id != 0 && _scene.Texture.Width == width && _scene.Texture.Height == height)
        {
            return;
        }

        ReleaseTargets();
        _scene = RL.LoadRenderTexture(width, height);
        _work = RL.LoadRenderTexture(width, height);
        _valid = false;
    }

    private void Forget()
    {
        _hasLast = false;
        _valid = false;
        _last.Clear();
    }

    /// <summary>
    /// Whether two frames' opaque draws are the same but for moves of under <see cref="StillPixels"/> on screen
    /// (a body resting on its wheels is never quite at rest in the physics).
    /// </summary>
    private static bool Near(List<Key> a, List<Key> b, CameraView view, int height)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        var pixelsPerUnit = view.Orthographic
            ? height / MathF.Max(1e-6f, 2f * view.OrthographicSize)
            : height / MathF.Max(1e-6f, 2f * MathF.Tan(view.FieldOfView * MathX.Deg2Rad * 0.5f));
        for (var i = 0; i < a.Count; i++)
        {
            var x = a[i];
            var y = b[i];
            if (!x.SameButPlace(y))
            {
                return false;
            }

            if (x.World.Equals(y.World))
            {
                continue;
            }

            // The furthest any corner of the mesh moves: the change of the translation, plus the change of the
            // rest of the matrix times the furthest a corner lies from the mesh's origin.
            var d = x.World - y.World;
            var reach = x.Mesh.Bounds.Center.Length() + x.Mesh.Bounds.Extents.Length();
            var rows = MathF.Max(
                MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13),
                MathF.Max(MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23), MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33)));
            var moved = new Vector3(d.M41, d.M42, d.M43).Length() + (rows * reach * MathF.Sqrt(3f));
            if (!float.IsFinite(moved))
            {
                return false;
            }

            var distance = view.Near;
            if (!view.Orthographic)
            {
                var bounds = x.Mesh.Bounds.Transformed(x.World);
                distance = MathF.Max(view.Near, Vector3.Distance(bounds.Center, view.Position) - bounds.Extents.Length());
            }

            var pixels = view.Orthographic ? moved * pixelsPerUnit : moved * pixelsPerUnit / distance;
            if (pixels > StillPixels)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The most a corner may move on screen, in pixels, for a draw to count as still.</summary>
    public const float StillPixels = 0.02f;

    private void ReleaseTargets()
    {
        if (_scene.Id != 0)
        {
            RL.UnloadRenderTexture(_scene);
            RL.UnloadRenderTexture(_work);
            _scene = default;
            _work = default;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        ReleaseTargets();
    }

    /// <summary>What one opaque draw puts in the picture; meshes, materials and textures by identity and version.</summary>
    private readonly record struct Key(
        Rendering.Mesh Mesh,
        int MeshVersion,
        int SubMesh,
        Rendering.Material Material,
        int MaterialVersion,
        Rendering.Texture2D? Texture,
        int TextureVersion,
        Matrix4x4 World,
        int Layer,
        uint ViewMask)
    {
        /// <summary>The same draw of the same mesh and material, wherever it is placed.</summary>
        public bool SameButPlace(Key other) =>
            ReferenceEquals(Mesh, other.Mesh) && MeshVersion == other.MeshVersion && SubMesh == other.SubMesh &&
            ReferenceEquals(Material, other.Material) && MaterialVersion == other.MaterialVersion &&
            ReferenceEquals(Texture, other.Texture) && TextureVersion == other.TextureVersion &&
            Layer == other.Layer && ViewMask == other.ViewMask;

        public bool Equals(Key other) => SameButPlace(other) && World.Equals(other.World);

        public override int GetHashCode() => HashCode.Combine(MeshVersion, SubMesh, MaterialVersion, World);
    }
}
