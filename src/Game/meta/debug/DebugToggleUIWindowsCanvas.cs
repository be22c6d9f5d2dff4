namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch that hides or shows every window at once.</summary>
public readonly struct DebugToggleUIWindowsCanvas;
