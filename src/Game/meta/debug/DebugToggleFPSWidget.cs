namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch that shows or hides a frame-rate widget.</summary>
public readonly struct DebugToggleFPSWidget;
