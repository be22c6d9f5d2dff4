namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of every window at once.</summary>
public sealed class DebugMenuToggleUITogglerButton : DebugMenuToggleButtonBase<DebugToggleUIWindowsCanvas>;
