using Engine.Audio;
using Engine.Backend;
using Engine.Input;
using Engine.Rendering;

namespace Game.Tests.UI;

/// <summary>
/// The test window with a test's hands on it: it draws and captures through the window it wraps, but its
/// input is only what the test writes to <see cref="Input"/>, so a stray pointer on the display cannot
/// steer. Frames are never held back to a target rate, and the shared window is left open when the game
/// lets go of its platform.
/// </summary>
internal sealed class ScriptedInputPlatform(IPlatform window) : IPlatform
{
    public string Name => window.Name;

    public bool HasDisplay => window.HasDisplay;

    public double Now => window.Now;

    public bool ShouldClose => false;

    public int ScreenWidth => window.ScreenWidth;

    public int ScreenHeight => window.ScreenHeight;

    public int RefreshRate => window.RefreshRate;

    public IAudioDevice Audio => window.Audio;

    public ITextMeasurer Text => window.Text;

    /// <summary>What the devices report at the next poll; the test presses keys and the pointer here.</summary>
    public RawInputState Input { get; } = new();

    public void SetTargetFrameRate(int framesPerSecond)
    {
    }

    /// <summary>Reports the test's devices; presses are events, reported by one poll only.</summary>
    public void PollInput(RawInputState state)
    {
        state.CopyFrom(Input);
        Input.KeysPressed.Clear();
        Input.MouseButtonsPressed.Clear();
    }

    public void Present(RenderFrame frame) => window.Present(frame);

    public ImageRgba? CaptureFrame() => window.CaptureFrame();

    public void Dispose()
    {
    }
}
