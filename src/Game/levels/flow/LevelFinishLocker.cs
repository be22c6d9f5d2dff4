namespace Halvrick.Core.Levels;

/// <summary>
/// Holds back the end of a race while some effect runs (the tier-up effect locks with itself as the token).
/// The lock is on from the first <see cref="Lock"/>, whatever the token, until an unlock finds no token
/// left; so a lock taken with no token holds until any unlock finds the list empty.
/// </summary>
public sealed class LevelFinishLocker
{
    private readonly List<object> _lockTokens = [];

    public bool IsLocked { get; private set; }

    public void Lock(object? token)
    {
        IsLocked = true;
        if (token is not null && !_lockTokens.Contains(token))
        {
            _lockTokens.Add(token);
        }
    }

    public void Unlock(object? token)
    {
        if (token is not null)
        {
            _lockTokens.Remove(token);
        }

        if (_lockTokens.Count == 0)
        {
            IsLocked = false;
        }
    }
}
