/*
 * Execute starts Run without waiting for it, so the call returns before the window is fully in,
 * and a caller learns of the end by reading IsCompleted.
 */
using Engine.Core;
using Engine.Tasks;
using Halvrick.Commands;
using Halvrick.UI;
using Halvrick.UISystem;

namespace Halvrick.Core.Levels.Commands;

/// <summary>Opens the settings over whatever shows; done once the window has come in.</summary>
public sealed class OpenSettingsCommand(UIWindowsProvider windowsProvider) : ICommand
{
    public bool IsCompleted { get; private set; }

    public void Execute() => Run().Forget();

    private async Task Run()
    {
        try
        {
            var window = windowsProvider.ShowWindowSafe<SettingsScreenUIWindow>(false, null);
            // With no window there is no animation to wait for, and the command completes at once.
            if (window is not null)
            {
                await window.WaitShowAnimation();
            }

            IsCompleted = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(OpenSettingsCommand)} failed");
        }
    }
}
