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
    private bool _disposed;

    public RaylibPlatform(int width = 1280, int height = 720, string title = "Halvrick", bool resizable = true, bool hidden = false)
    {
        if (!DisplayAvailable)
        {
            throw new InvalidOperationException("No display is available (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run or use the headless platform.");
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        RL.SetExitKey(KeyboardKey.Null);
        _renderer3D = new RaylibRenderer3D();
        _ui = new RaylibUiRenderer();
        _input = new RaylibInputReader();
        _audio = new RaylibAudioDevice();
    }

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

    public IAudioDevice Audio => _audio;

    public ITextMeasurer Text => _ui;

    public void SetTargetFrameRate(int framesPerSecond) => RL.SetTargetFPS(Math.Max(0, framesPerSecond));

    public void PollInput(RawInputState state) => _input.Poll(state);

    public void Present(RenderFrame frame)
    {
        RL.BeginDrawing();
        RL.ClearBackground(RaylibConvert.ToColor(frame.ClearColor));
        _renderer3D.Draw(frame);
        _ui.Draw(frame.Ui);
        RL.EndDrawing();
        _audio.Pump();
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
