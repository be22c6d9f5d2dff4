namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of the frame-rate widgets.</summary>
public sealed class DebugMenuToggleFPSWidgetButton : DebugMenuToggleButtonBase<DebugToggleFPSWidget>;
