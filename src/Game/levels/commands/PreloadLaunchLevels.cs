using Halvrick.Commands;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Fetches the monster content of the first levels to play before the first level loads. No level
/// content is downloadable yet, so it completes at once.
/// </summary>
public sealed class PreloadLaunchLevels : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute() => IsCompleted = true;
}
