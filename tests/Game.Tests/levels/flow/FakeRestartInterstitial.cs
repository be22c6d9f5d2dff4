using Halvrick.Core.Levels;

namespace Game.Tests.Levels.Flow;

/// <summary>A restart interstitial whose gate and readiness the test sets; a shown one stays up until the test closes it, or closes at once.</summary>
internal sealed class FakeRestartInterstitial(List<string> journal) : IRestartInterstitial
{
    private Action? _pendingClose;

    public bool Allowed { get; set; }

    public bool Ready { get; set; }

    /// <summary>The advertisement closes as soon as it is asked for.</summary>
    public bool ClosesAtOnce { get; set; } = true;

    public int Shown { get; private set; }

    public bool IsAllowed() => Allowed;

    public bool IsReady() => Ready;

    public void Show(Action onClosed)
    {
        Shown++;
        journal.Add("ad interstitial");
        if (ClosesAtOnce)
        {
            onClosed();
        }
        else
        {
            _pendingClose = onClosed;
        }
    }

    public void Close()
    {
        var close = _pendingClose;
        _pendingClose = null;
        close?.Invoke();
    }
}
