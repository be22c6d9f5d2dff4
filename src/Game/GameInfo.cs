namespace Halvrick;

/// <summary>The game's own name and version, shown in logs and the window title.</summary>
public static class GameInfo
{
    public const string Title = "Halvrick";
}
