namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of whether the player's vehicle can be destroyed.</summary>
public readonly struct DebugTogglePlayerDestruction;
