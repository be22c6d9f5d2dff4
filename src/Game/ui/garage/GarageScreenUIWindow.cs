using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The garage screen over the garage scene.</summary>
public sealed class GarageScreenUIWindow : UIWindowBase
{
    public sealed class WindowParameters : UIWindowParameters
    {
    }
}
