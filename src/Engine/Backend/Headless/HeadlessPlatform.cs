using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Backend.Headless;

/// <summary>
/// No window and no GPU: the same frame loop for tests and tools. Input comes from <see cref="Input"/>,
/// which tests write to; the last presented frame is kept so tests can look at what would be drawn.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    /// <param name="text">How text is measured; glyphs of half the size each when none is given.</param>
    public HeadlessPlatform(int width = 1280, int height = 720, ITextMeasurer? text = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        Text = text ?? new FixedWidthTextMeasurer();
    }

    public string Name => "Headless";

    public bool HasDisplay => false;

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public bool ShouldClose { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public IAudioDevice Audio { get; } = new SilentAudioDevice();

    public ITextMeasurer Text { get; }

    /// <summary>
    /// The input devices' state that the next poll reports; tests press keys here. Its presses
    /// (<see cref="RawInputState.KeysPressed"/>, <see cref="RawInputState.MouseButtonsPressed"/>) are events:
    /// one poll reports them, then they are gone.
    /// </summary>
    public RawInputState Input { get; } = new();

    public int TargetFrameRate { get; private set; } = -1;

    /// <summary>A display's rate for tests to pretend; nought (no display) lets the rate aimed at stand in for it.</summary>
    public int DisplayRefreshRate { get; set; }

    public int RefreshRate => PlatformRates.RefreshOrTarget(DisplayRefreshRate, TargetFrameRate);

    public RenderFrame? LastFrame { get; private set; }

    public int PresentedFrames { get; private set; }

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void PollInput(RawInputState state)
    {
        state.CopyFrom(Input);
        Input.KeysPressed.Clear();
        Input.MouseButtonsPressed.Clear();
    }

    public void Present(RenderFrame frame)
    {
        LastFrame = frame;
        PresentedFrames++;
    }

    public ImageRgba? CaptureFrame() => null;

    public void Dispose()
    {
    }
}

/// <summary>Text metrics without a font: every glyph half as wide as the size, bold a little wider.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        var lines = text.Split('\n');
        var widest = lines.Max(l => l.Length);
        return new Vector2(widest * fontSize * (bold ? 0.55f : 0.5f), lines.Length * fontSize);
    }
}
