using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The overlay shown with the start screen before each race, the home of the bonus panels. It holds
/// nothing that takes a tap, so the launch tap passes through it as through the start screen.
/// </summary>
public sealed class BonusesScreenUIWindow : UIWindowBase
{
}
