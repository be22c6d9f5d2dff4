using Engine.Content;
using Engine.Core;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Startup;

/// <summary>
/// Every window template of the game, registered under "UISystem/Windows/" + its class name, where the
/// window provider looks for it. Each template is built on first load.
/// </summary>
public static class WindowCatalogue
{
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Add<TransitionScreenUIWindow>(resources, TransitionScreenTemplate.Create);
        GameWindows.Register(resources);
    }

    public static string PathOf<T>()
        where T : UIWindowBase => UIWindowsProvider.ResourcesWindowsPath + typeof(T).Name;

    private static void Add<T>(Resources resources, Func<Template> create)
        where T : UIWindowBase => resources.Register(PathOf<T>(), create);
}
