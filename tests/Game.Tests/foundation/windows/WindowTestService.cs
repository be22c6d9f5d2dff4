namespace Game.Tests.Foundation.Windows;

/// <summary>A root service the windows receive by injection.</summary>
public sealed class WindowTestService
{
}
