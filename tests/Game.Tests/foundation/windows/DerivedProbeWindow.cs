namespace Game.Tests.Foundation.Windows;

/// <summary>Derives from <see cref="ProbeWindow"/>, so lookups by the base class must not find it.</summary>
public sealed class DerivedProbeWindow : ProbeWindow
{
}
