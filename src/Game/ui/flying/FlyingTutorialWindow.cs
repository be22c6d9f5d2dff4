using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The flying tutorial's hint; it shows over the slowed race and lets taps through to the stick.</summary>
public sealed class FlyingTutorialWindow : UIWindowBase
{
}
