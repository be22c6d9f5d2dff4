using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// Keeps the picture of a frame's still part (the clear or sky and the opaque meshes that stand still, with
/// their depth) while none of it moves, so that a frame whose camera is that of the frame before draws only what
/// is left (the opaque meshes that move, debris, lines, transparent meshes) over a copy of it. On a software
/// renderer the opaque scene is nearly all of a frame's cost, and a screen left waiting (the start screen, where
/// the monster and the vehicle idle in place) redraws its scenery for nothing.
/// </summary>
/// <remarks>
/// A draw is known by everything that goes into its picture: its mesh and the mesh's version, its sub-mesh, its
/// material and the material's version (and the texture's), its matrix, layer and views; the frame by the window's
/// size, the view, the light and the environment. The picture is kept only once the frame has repeated the one
/// before and at least half of its opaque draws did too, so a moving camera never pays for the copies; it holds
/// the draws that repeated, and is kept anew when one of them changes, or when a draw left out of it has rested
/// for <see cref="SettleFrames"/> frames. The kept picture and the frame's working copy are both render targets
/// of this class, so their depth formats match for the copy; only the colour goes to the window.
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
    private (CameraView View, FrameEnvironment Environment, FrameLight Light, ColorF Clear, int Width, int Height) _keptFrame;
    private int[] _stillFrames = [];
    private bool[] _inPicture = [];
    private int _keptFor;
    private bool _keptNow;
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

    /// <summary>Frames drawn over the kept picture, not counting those that drew it, since this was last set to nought.</summary>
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
    /// Notes the frame's opaque draws and tells whether the frame can be drawn over the kept picture (or, when
    /// <see cref="Valid"/> is false, over one kept of it now): the draws in the picture are those of
    /// <see cref="InPicture"/>, and the rest are drawn over it each frame.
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

        var view = frame.Views[0];
        var same = _hasLast && NearWhole(whole, _lastFrame) && (!_valid || NearWhole(whole, _keptFrame)) && _current.Count == _last.Count;
        if (_stillFrames.Length < _current.Count)
        {
            Array.Resize(ref _stillFrames, _current.Count * 2);
            Array.Resize(ref _inPicture, _current.Count * 2);
        }

        var still = 0;
        for (var i = 0; i < _current.Count; i++)
        {
            _stillFrames[i] = same && Near(_current[i], _last[i], view, height) ? _stillFrames[i] + 1 : 0;
            if (_stillFrames[i] > 0)
            {
                still++;
            }

            // Against the kept picture while there is one, so that a creep too small to see each frame cannot
            // add up to one that shows.
            if (_valid && _inPicture[i] && (!same || !Near(_current[i], _kept[i], view, height)))
            {
                _valid = false;
            }
        }

        if (!same)
        {
            _valid = false;
        }

        if (_valid && ++_keptFor >= SettleFrames)
        {
            // Draws that have come to rest since the picture was kept join it.
            for (var i = 0; i < _current.Count; i++)
            {
                if (!_inPicture[i] && _stillFrames[i] >= SettleFrames)
                {
                    _valid = false;
                    break;
                }
            }
        }

        (_last, _current) = (_current, _last);
        _lastFrame = whole;
        _hasLast = true;
        if (!same || still * 2 < _last.Count || still == 0)
        {
            // Most of the scene moves: copies of a picture would cost more than they save.
            _valid = false;
            return false;
        }

        if (!_valid)
        {
            for (var i = 0; i < _last.Count; i++)
            {
                _inPicture[i] = _stillFrames[i] > 0;
            }
        }

        return true;
    }

    /// <summary>Whether the frame's opaque draw <paramref name="index"/> (counting only opaque draws) is in the kept picture.</summary>
    public bool InPicture(int index) => _inPicture[index];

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
        _keptFrame = _lastFrame;
        _valid = true;
        _keptFor = 0;
        _keptNow = true;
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

        // A frame that has just drawn the picture in full is no frame drawn from it.
        if (!_keptNow)
        {
            Hits++;
        }

        _keptNow = false;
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
        WindowOrder(_scene);
        WindowOrder(_work);
        _valid = false;
    }

    /// <summary>
    /// Stores the target's colour in the window's byte order (blue first, as the X server's pixels are), so the
    /// copy into the window is a copy of memory: in the order Raylib gives it, the renderer converts every pixel
    /// through a drawing pass instead.
    /// </summary>
    private static void WindowOrder(RenderTexture2D target)
    {
        const uint texture2D = 0x0DE1;
        const int rgba8 = 0x8058;
        const uint bgra = 0x80E1;
        const uint unsignedByte = 0x1401;
        Rlgl.EnableTexture(target.Texture.Id);
        UnixGl.TexImage2D(texture2D, 0, rgba8, target.Texture.Width, target.Texture.Height, 0, bgra, unsignedByte, IntPtr.Zero);
        Rlgl.DisableTexture();
    }

    private void Forget()
    {
        _keptNow = false;
        _hasLast = false;
        _valid = false;
        _last.Clear();
    }

    /// <summary>
    /// Whether two frames' draws are the same but for moves of under <see cref="StillPixels"/> on screen
    /// (a body resting on its wheels is never quite at rest in the physics).
    /// </summary>
    private static bool Near(in Key x, in Key y, CameraView view, int height)
    {
        if (!x.SameButPlace(y))
        {
            return false;
        }

        if (x.World.Equals(y.World))
        {
            return true;
        }

        var pixelsPerUnit = view.Orthographic
            ? height / MathF.Max(1e-6f, 2f * view.OrthographicSize)
            : height / MathF.Max(1e-6f, 2f * MathF.Tan(view.FieldOfView * MathX.Deg2Rad * 0.5f));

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
        return pixels <= StillPixels;
    }

    /// <summary>
    /// Whether two frames are the same but for a camera that has moved or turned by less than
    /// <see cref="StillPixels"/> on screen (it follows a body that creeps at rest), against anything as near as its near plane.
    /// </summary>
    private static bool NearWhole(
        (CameraView View, FrameEnvironment Environment, FrameLight Light, ColorF Clear, int Width, int Height) a,
        (CameraView View, FrameEnvironment Environment, FrameLight Light, ColorF Clear, int Width, int Height) b)
    {
        if (a == b)
        {
            return true;
        }

        var (x, y) = (a.View, b.View);
        if (a with { View = y } != b || x with { Position = y.Position, Rotation = y.Rotation, View = y.View } != y || x.Orthographic)
        {
            return false;
        }

        var pixelsPerUnit = a.Height / MathF.Max(1e-6f, 2f * MathF.Tan(x.FieldOfView * MathX.Deg2Rad * 0.5f));
        // For small turns the angle is twice the distance between the unit quaternions (of the same sign).
        var dq = Quaternion.Dot(x.Rotation, y.Rotation) >= 0f ? x.Rotation - y.Rotation : x.Rotation + y.Rotation;
        var turned = 2f * dq.Length();
        // Twice the turn in the middle of the picture covers its corners.
        var pixels = (Vector3.Distance(x.Position, y.Position) * pixelsPerUnit / MathF.Max(x.Near, 1e-4f)) + (2f * turned * pixelsPerUnit);
        return float.IsFinite(pixels) && pixels <= StillPixels;
    }

    /// <summary>Frames a draw that was moving when the picture was kept must rest before the picture is kept anew with it.</summary>
    public const int SettleFrames = 30;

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
