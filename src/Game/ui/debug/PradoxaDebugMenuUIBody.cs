/*
 * Binds Hide to the close button on Awake and unbinds it on destroy, going through the remembered
 * button so that reassigning the property in between cannot misdirect the removal.
 */
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's card, with its own close button.</summary>
public sealed class PradoxaDebugMenuUIBody : DebugMenuUIBodyBase
{
    private AnimatedButton? _bound;

    public AnimatedButton? CloseDebugMenuButton { get; set; }

    protected override void Awake()
    {
        if (CloseDebugMenuButton is { IsAlive: true } close)
        {
            close.onClick.AddListener(Hide);
            _bound = close;
        }
    }

    protected override void OnDestroy()
    {
        _bound?.onClick.RemoveListener(Hide);
        _bound = null;
    }
}
