namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of the free-advertising mode.</summary>
public sealed class DebugMenuToggleFreeAdModeButton : DebugMenuToggleButtonBase<DebugEnableFreeAdModeParameter>;
