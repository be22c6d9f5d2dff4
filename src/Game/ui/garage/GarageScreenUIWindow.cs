using Engine.Di;
using Halvrick.Commands;
using Halvrick.Core.Levels.Commands;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The garage screen over the garage scene; its back button, and the back key, leave the garage for the last played level.</summary>
public sealed class GarageScreenUIWindow : UIWindowBase
{
    [Inject]
    private CommandExecutor? _commands = null;

    private bool _closing;

    /// <summary>Bound to the back button; a second press while the garage closes does nothing.</summary>
    public void OnCloseClick()
    {
        if (_closing || _commands is null)
        {
            return;
        }

        _closing = true;
        _commands.Execute<CloseGarageCommand>();
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        _closing = false;
        base.Show(windowParameters);
    }

    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            OnCloseClick();
        }
    }

    public sealed class WindowParameters : UIWindowParameters
    {
    }
}
