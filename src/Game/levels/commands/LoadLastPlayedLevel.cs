using Halvrick.Commands;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Loads the level the player was on (or the next one) and completes once it is loaded. Levels are not
/// built yet, so it completes at once and the start-up ends on the empty scene.
/// </summary>
public sealed class LoadLastPlayedLevel : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute() => IsCompleted = true;
}
