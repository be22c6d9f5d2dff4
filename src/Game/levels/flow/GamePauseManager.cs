using Engine.Core;

namespace Halvrick.Core.Levels;

/// <summary>
/// Stops the game's time while any window that asked for it is open (the shop and the settings window pause
/// with themselves as the token). Time stops at the first pause, whatever the token, and runs again when an
/// unpause leaves no token held. Every wait of the level flow counts game time, so it stops with it.
/// </summary>
public sealed class GamePauseManager(World world)
{
    private readonly List<object> _pauseTokens = [];

    public void Pause(object? token)
    {
        world.Time.TimeScale = 0f;
        if (token is not null && !_pauseTokens.Contains(token))
        {
            _pauseTokens.Add(token);
        }
    }

    public void UnPause(object? token)
    {
        if (token is not null)
        {
            _pauseTokens.Remove(token);
        }

        if (_pauseTokens.Count == 0)
        {
            world.Time.TimeScale = 1f;
        }
    }
}
