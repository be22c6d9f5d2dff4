using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The banner over the covered view while the vehicle changes tier.</summary>
public sealed class LevelUpScreenUIWindow : UIWindowBase
{
}
