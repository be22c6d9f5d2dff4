using Engine.Core;
using Engine.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// Switches whole canvases on and off with the menu's windows toggle. The window provider holds that
/// toggle already in this game, so one of these registered beside it is refused with a log line.
/// </summary>
public sealed class DebugMenuUIToggler : Behaviour
{
    [DebugMenuParameter(typeof(DebugToggleUIWindowsCanvas))]
    private bool _emptyBool = true;

    private bool _registered;

    public Canvas[] CanvasesToToggle { get; set; } = [];

    public bool Value => _emptyBool;

    protected override void Start()
    {
        DebugMenuContainer.Of(World).AddInstance(this, (_, _) =>
        {
            foreach (var canvas in CanvasesToToggle)
            {
                if (canvas is { IsAlive: true })
                {
                    canvas.Enabled = !canvas.Enabled;
                }
            }
        });
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            DebugMenuContainer.Of(World).RemoveInstance(this);
        }
    }
}
