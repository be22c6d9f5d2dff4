using Engine.Core;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>What every debug toggle button shows, whatever its marker type.</summary>
public abstract class DebugMenuToggleButton : Behaviour
{
    public AnimatedButton? ToggleButton { get; set; }

    public Text? ToggleButtonTextField { get; set; }

    /// <summary>The button's face, coloured by the state.</summary>
    public Image? Face { get; set; }

    /// <summary>The darker edge under the face, coloured with it.</summary>
    public Image? Lip { get; set; }

    public string OnToggleButtonText { get; set; } = DebugTexts.On.Text;

    public string OffToggleButtonText { get; set; } = DebugTexts.Off.Text;

    /// <summary>The keys of the two texts in the game's texts; the texts above are their English defaults.</summary>
    public string OnToggleButtonKey { get; set; } = DebugTexts.On.Key;

    public string OffToggleButtonKey { get; set; } = DebugTexts.Off.Key;

    /// <summary>The label's localizer: the state's text follows a change of language.</summary>
    public UITextLocalizer? ToggleButtonLocalizer { get; set; }

    /// <summary>The marker type the button switches.</summary>
    public abstract Type ParameterType { get; }

    public abstract bool IsEnabled { get; }

    public abstract void Toggle();
}
