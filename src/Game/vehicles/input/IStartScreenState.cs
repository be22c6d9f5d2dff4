namespace Halvrick.Inputs;

/// <summary>Whether the start screen is among the showing windows; the window system answers it.</summary>
public interface IStartScreenState
{
    bool IsStartScreenShowing { get; }
}
