using Engine.Core;

namespace Halvrick.Core.Levels;

/// <summary>
/// The one writer of the game's time scale. It stops time while any window that asked for it is open (the
/// shop and the settings window pause with themselves as the token): time stops at the first pause, whatever
/// the token, and runs again when an unpause leaves no token held. A slow motion (the flying tutorial's)
/// is held by its own token too: while unpaused time runs at the slowest one held, and an unpause returns
/// to it rather than to full speed. Every wait of the level flow counts game time, so it stops with it.
/// </summary>
public sealed class GamePauseManager(World world)
{
    private readonly List<object> _pauseTokens = [];
    private readonly Dictionary<object, float> _slowMotions = new(ReferenceEqualityComparer.Instance);

    /// <summary>The speed time runs at while nothing pauses it.</summary>
    public float RunningTimeScale => _slowMotions.Count == 0 ? 1f : _slowMotions.Values.Min();

    public bool IsPaused => world.Time.TimeScale == 0f;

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
            world.Time.TimeScale = RunningTimeScale;
        }
    }

    /// <summary>Holds a slow motion for <paramref name="token"/>; a scale outside (0, 1] is refused, since 0 would stop time for good.</summary>
    public void SetSlowMotion(object token, float timeScale)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (!(timeScale > 0f && timeScale <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(timeScale), timeScale, "A slow motion runs time at a scale within (0, 1].");
        }

        _slowMotions[token] = timeScale;
        ApplyRunningScale();
    }

    public void ClearSlowMotion(object token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (_slowMotions.Remove(token))
        {
            ApplyRunningScale();
        }
    }

    private void ApplyRunningScale()
    {
        if (_pauseTokens.Count == 0 && !IsPaused)
        {
            world.Time.TimeScale = RunningTimeScale;
        }
    }
}
