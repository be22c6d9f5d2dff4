namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of the old vehicle cameras.</summary>
public sealed class DebugMenuToggleCamerasTogglerButton : DebugMenuToggleButtonBase<DebugToggleCameras>;
