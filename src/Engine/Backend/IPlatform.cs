using Engine.Audio;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// What the engine needs of the machine: a clock, a window (or none), input, drawing, sound and text
/// metrics. The Raylib backend is the only code that talks to the native libraries.
/// </summary>
public interface IPlatform : IDisposable
{
    string Name { get; }

    /// <summary>Whether frames are drawn to a real display.</summary>
    bool HasDisplay { get; }

    /// <summary>Monotonic seconds.</summary>
    double Now { get; }

    bool ShouldClose { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>
    /// How often the display shows a new picture, in hertz. Without a display, or where the display does not
    /// say (a virtual one), it is the frame rate aimed at, and 60 while frames are not limited.
    /// </summary>
    int RefreshRate { get; }

    IAudioDevice Audio { get; }

    ITextMeasurer Text { get; }

    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Fills the snapshot with the devices' state now.</summary>
    void PollInput(RawInputState state);

    /// <summary>Draws one finished frame.</summary>
    void Present(RenderFrame frame);

    /// <summary>The pixels of the last presented frame, top row first, or null where nothing is drawn.</summary>
    ImageRgba? CaptureFrame();
}

/// <summary>Measures text as the platform will draw it, for layout.</summary>
public interface ITextMeasurer
{
    System.Numerics.Vector2 Measure(string text, float fontSize, bool bold = false);
}
