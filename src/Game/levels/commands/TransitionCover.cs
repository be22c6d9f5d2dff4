using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Core.Levels.Commands;

/// <summary>
/// Runs a move between places behind the transition screen: shown over everything and awaited before
/// the work, and lifted after it whatever happened, so a failure never leaves the player behind it.
/// </summary>
internal static class TransitionCover
{
    public static async Task Run(UIWindowsProvider windowsProvider, Func<Task> work)
    {
        try
        {
            var transition = windowsProvider.ShowWindowSafe<TransitionScreenUIWindow>(true, null);
            if (transition is not null)
            {
                await transition.WaitShowAnimation();
            }

            await work();
        }
        finally
        {
            windowsProvider.HideWindowSafe<TransitionScreenUIWindow>();
        }
    }
}
