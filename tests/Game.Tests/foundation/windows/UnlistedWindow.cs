namespace Game.Tests.Foundation.Windows;

/// <summary>A window class with no template registered.</summary>
public sealed class UnlistedWindow : ProbeWindow
{
}
