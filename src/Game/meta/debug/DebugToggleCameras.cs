namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch to the old vehicle cameras.</summary>
public readonly struct DebugToggleCameras;
