namespace Halvrick.Core.Levels;

/// <summary>The level flow without advertising: never allowed, never ready, and a show closes at once.</summary>
public sealed class NoRestartInterstitial : IRestartInterstitial
{
    public static readonly NoRestartInterstitial Instance = new();

    public bool IsAllowed() => false;

    public bool IsReady() => false;

    public void Show(Action onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        onClosed();
    }
}
