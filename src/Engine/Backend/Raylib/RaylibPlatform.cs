using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// The desktop window. Only this folder touches Raylib. Opening the window needs a display: check
/// <see cref="DisplayAvailable"/> first, because Raylib ends the process when it finds none.
/// </summary>
public sealed unsafe class RaylibPlatform : IPlatform
{
    private readonly long _start = Stopwatch.GetTimestamp();
    private readonly RaylibRenderer3D _renderer3D;
    private readonly RaylibUiRenderer _ui;
    private readonly RaylibInputReader _input;
    private readonly RaylibAudioDevice _audio;
    private readonly FramePacer _pacer = new();
    private int _targetFrameRate;
    private bool _disposed;

    /// <summary>Names the environment variable that overrides the anti-aliasing: "auto", "msaa" or "off".</summary>
    public const string AntiAliasingVariable = "HALVRICK_ANTI_ALIASING";

    public RaylibPlatform(int width = 1280, int height = 720, string title = "Halvrick", bool resizable = true, bool hidden = false, WindowAntiAliasing antiAliasing = WindowAntiAliasing.Auto)
    {
        if (!DisplayAvailable)
        {
            throw new InvalidOperationException("No display is available (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run or use the headless platform.");
        }

        antiAliasing = AntiAliasingFromEnvironment(antiAliasing);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.VSyncHint;
        if (resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        // Multisampling is asked for before the window exists, but what renders is known only after: in auto
        // the window opens plain, and opens again with samples when the renderer is a graphics card.
        RL.SetConfigFlags(antiAliasing == WindowAntiAliasing.Multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        RL.InitWindow(width, height, title);
        RendererName = QueryRendererName();
        if (antiAliasing == WindowAntiAliasing.Auto)
        {
            if (IsSoftwareRenderer(RendererName))
            {
                antiAliasing = WindowAntiAliasing.Off;
            }
            else
            {
                RL.CloseWindow();
                RL.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
                RL.InitWindow(width, height, title);
                antiAliasing = WindowAntiAliasing.Multisample;
            }
        }

        AntiAliasing = antiAliasing;
        if (IsSoftwareRenderer(RendererName))
        {
            NativeHeap.KeepFreedBlocks();
        }

        RL.SetExitKey(KeyboardKey.Null);
        _renderer3D = new RaylibRenderer3D(RaylibSceneCache.Choose(IsSoftwareRenderer(RendererName), AntiAliasing == WindowAntiAliasing.Multisample));
        _ui = new RaylibUiRenderer();
        _input = new RaylibInputReader();
        _audio = new RaylibAudioDevice();
    }

    /// <summary>What the OpenGL driver calls its renderer, or "unknown".</summary>
    public string RendererName { get; }

    /// <summary>The smoothing in use, auto resolved.</summary>
    public WindowAntiAliasing AntiAliasing { get; }

    /// <summary>Whether a still scene is drawn from a picture kept of it (see <see cref="RaylibSceneCache"/>).</summary>
    /// <remarks>Chosen when the window opens (see <see cref="RaylibSceneCache.Choose"/>); set to compare both ways.</remarks>
    public bool KeepsStillScenes
    {
        get => _renderer3D.KeepsStillScenes;
        set => _renderer3D.KeepsStillScenes = value;
    }

    /// <summary>Renderers that rasterise on the processor, where multisampling multiplies the cost of every pixel.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a window can be opened here at all.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public string Name => "Raylib";

    public bool HasDisplay => true;

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public bool ShouldClose => _disposed || RL.WindowShouldClose();

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public int RefreshRate => PlatformRates.RefreshOrTarget(RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()), _targetFrameRate);

    public IAudioDevice Audio => _audio;

    public ITextMeasurer Text => _ui;

    public void SetTargetFrameRate(int framesPerSecond)
    {
        // Raylib is left unpaced: its wait spins a core for the last part of every frame.
        RL.SetTargetFPS(0);
        _pacer.SetRate(framesPerSecond);
        _targetFrameRate = framesPerSecond;
    }

    public void PollInput(RawInputState state) => _input.Poll(state);

    /// <summary>What the last presented frame cost; for the window benchmark.</summary>
    public WindowFrameStats LastFrameStats { get; private set; }

    public void Present(RenderFrame frame)
    {
        var start = Stopwatch.GetTimestamp();
        _renderer3D.CachedFrames = 0;
        RL.BeginDrawing();
        // The renderer clears what it draws over (see RaylibRenderer3D.Draw).
        _renderer3D.Draw(frame);
        Rlgl.DrawRenderBatchActive();
        var scene = Stopwatch.GetTimestamp();
        _ui.Draw(frame.Ui);
        // The batch still held is flushed here, so the swap's time is only the swap's.
        Rlgl.DrawRenderBatchActive();
        var drawn = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        var swapped = Stopwatch.GetTimestamp();
        _audio.Pump();
        var pumped = Stopwatch.GetTimestamp();
        var counts = _renderer3D.Counts;
        LastFrameStats = new WindowFrameStats(
            Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(scene, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, swapped).TotalMilliseconds,
            Stopwatch.GetElapsedTime(swapped, pumped).TotalMilliseconds,
            counts.MeshDraws,
            counts.Triangles,
            counts.Particles,
            counts.Uploads)
        {
            ParticleMs = _renderer3D.Spans.ParticleMs,
            UploadMs = _renderer3D.Spans.UploadMs,
            Cached = _renderer3D.CachedFrames > 0,
        };
        _pacer.Wait();
    }

    /// <summary>Sets the window's client size, as a player dragging its edge would; the next frames draw at it.</summary>
    public void SetWindowSize(int width, int height)
    {
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        RL.PollInputEvents();
    }

    public ImageRgba? CaptureFrame()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var colors = RL.LoadImageColors(image);
            try
            {
                var bytes = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
                return new ImageRgba(image.Width, image.Height, bytes);
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static WindowAntiAliasing AntiAliasingFromEnvironment(WindowAntiAliasing chosen)
    {
        var text = Environment.GetEnvironmentVariable(AntiAliasingVariable);
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "":
                return chosen;
            case "auto":
                return WindowAntiAliasing.Auto;
            case "msaa":
                return WindowAntiAliasing.Multisample;
            case "off":
                return WindowAntiAliasing.Off;
            default:
                Log.Warning($"{AntiAliasingVariable}=\"{text}\" is none of auto, msaa, off; keeping {chosen}.");
                return chosen;
        }
    }

    private static string QueryRendererName()
    {
        const uint glRenderer = 0x1F01;
        try
        {
            var name = OperatingSystem.IsWindows() ? WindowsGl.GetString(glRenderer) : UnixGl.GetString(glRenderer);
            return name == IntPtr.Zero ? "unknown" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(name) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            _audio.Dispose();
            _ui.Dispose();
            _renderer3D.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Releasing the window's resources");
        }

        RL.CloseWindow();
    }
}

internal static partial class UnixGl
{
    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    public static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    public static partial uint GetError();

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    public static partial IntPtr GetString(uint name);
}

/// <summary>The few GL calls Raylib does not expose, from the system's GL library.</summary>
internal static partial class Gl
{
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    public const uint ColorBufferBit = 0x4000;

    public static void Clear(uint mask)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsGl.Clear(mask);
        }
        else
        {
            UnixGl.Clear(mask);
        }
    }
}

internal static partial class WindowsGl
{
    [System.Runtime.InteropServices.LibraryImport("opengl32", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    [System.Runtime.InteropServices.LibraryImport("opengl32", EntryPoint = "glGetString")]
    public static partial IntPtr GetString(uint name);
}
