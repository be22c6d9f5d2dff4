/*
 * Asks to stay loaded, so hiding switches it off without destroying it.
 */
namespace Game.Tests.Foundation.Windows;

public sealed class KeptProbeWindow : ProbeWindow
{
    public override bool NeedKeepWindowLoaded => true;
}
