/*
 * Throws before any base hiding starts, so Hides stays zero.
 */
namespace Game.Tests.Foundation.Windows;

public sealed class BrokenHideWindow : ProbeWindow
{
    public override void Hide() => throw new InvalidOperationException("hide broke");
}
