using Engine.Core;
using Engine.Di;
using Halvrick.Commands;

namespace Halvrick.UI;

/// <summary>Opens the settings over the main screen; a button given no command to run hides itself.</summary>
public sealed class SettingsButton : Behaviour
{
    [Inject(Optional = true)]
    private CommandExecutor? _commands = null;

    /// <summary>Authored: runs the command that opens the settings.</summary>
    public Action<CommandExecutor>? OpenSettings { get; set; }

    public void OnClick()
    {
        if (_commands is { } commands)
        {
            OpenSettings?.Invoke(commands);
        }
    }

    protected override void Start()
    {
        if (OpenSettings is null)
        {
            GameObject.SetActive(false);
        }
    }
}
