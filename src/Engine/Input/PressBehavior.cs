namespace Engine.Input;

/// <summary>When a press interaction performs.</summary>
public enum PressBehavior
{
    PressOnly = 0,
    ReleaseOnly = 1,
    PressAndRelease = 2,
}
