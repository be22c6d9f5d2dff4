/*
 * A second exact class, so two different windows can show together.
 */
namespace Game.Tests.Foundation.Windows;

public sealed class OtherProbeWindow : ProbeWindow
{
}
