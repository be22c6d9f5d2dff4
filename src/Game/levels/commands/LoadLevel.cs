using Halvrick.Commands;

namespace Halvrick.Core.Levels.Commands;

/// <summary>Loads a regular level by name; a name that matches no level completes without loading anything.</summary>
public sealed class LoadLevel(string levelName, LevelsData levelsData, LevelChanger levelChanger) : AsyncCommand
{
    public string LevelName => levelName;

    protected override async Task ExecuteAsync()
    {
        if (levelsData.FindLevelByName(levelName) is { } level)
        {
            await levelChanger.LoadLevel(level, isBoss: false);
        }
    }
}
