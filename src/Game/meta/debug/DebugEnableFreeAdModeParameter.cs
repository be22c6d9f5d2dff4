namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of the free-advertising mode.</summary>
public readonly struct DebugEnableFreeAdModeParameter;
