using Halvrick.Commands;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Opens the shop in front of everything. Its back action brings the start screen back, and the bonuses
/// screen with it when that was up as the shop opened.
/// </summary>
public sealed class OpenShopCommand(UIWindowsProvider windowsProvider) : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute()
    {
        var bonusesWereShowing = windowsProvider.TryGetShowingWindow<BonusesScreenUIWindow>(out _);
        var provider = windowsProvider;
        windowsProvider.ShowWindowSafe<ShopScreenUIWindow>(true, new ShopScreenUIWindow.WindowParameters(() =>
        {
            provider.ShowWindowSafe<StartScreenUIWindow>(true, null);
            if (bonusesWereShowing)
            {
                provider.ShowWindowSafe<BonusesScreenUIWindow>(false, null);
            }
        }));
        IsCompleted = true;
    }
}
