using Halvrick.Inputs;
using Halvrick.UISystem;

namespace Halvrick.Installers;

public sealed partial class InputInstaller
{
    /// <summary>
    /// Answers from the window system's showing list. Windows are addressed by class name throughout the
    /// window system, so the start screen is recognised by its name and the launch trigger needs no
    /// reference to the meta-game's screens.
    /// </summary>
    internal sealed class WindowsStartScreenState(UIWindowsProvider windowsProvider) : IStartScreenState
    {
        public const string StartScreenWindowName = "StartScreenUIWindow";

        public bool IsStartScreenShowing =>
            windowsProvider.CurrentShowingWindows.Any(w => w.IsAlive && string.Equals(w.GetType().Name, StartScreenWindowName, StringComparison.Ordinal));
    }
}
