using Engine.Di;
using Halvrick.PlayerDataSystem;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The screen before every race: the level, its progress and the coins over the waiting vehicle, and the
/// invitation to tap. The tap itself goes through the screen to the game below it (only its buttons take
/// taps), where the launch input starts the race while this screen is showing; the level flow hides it
/// then. Hiding it also ends any held-back coin display, so the counter shows the real balance again.
/// </summary>
public sealed class StartScreenUIWindow : UIWindowBase
{
    [Inject]
    private PlayerSoftCurrencyData _softCurrencyData = null!;

    private WindowParameters? _windowParameters;

    /// <summary>Whether the show asked to open no popup after its animation (a return from an offer window).</summary>
    public bool SkipPopups => _windowParameters?.SkipPopups ?? false;

    /// <summary>The parameters of the last show, or null when it had none of this kind.</summary>
    public WindowParameters? Parameters => _windowParameters;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _windowParameters = windowParameters as WindowParameters;
    }

    public override void Hide()
    {
        base.Hide();
        _softCurrencyData.ResetDisplayCount();
    }

    /// <summary>What the start screen is shown with.</summary>
    public sealed class WindowParameters(bool skipPopups) : UIWindowParameters
    {
        public bool SkipPopups { get; } = skipPopups;
    }
}
