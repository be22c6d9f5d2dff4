namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of the opponents' driving (no owner in this game).</summary>
public sealed class DebugMenuToggleEnableAIButton : DebugMenuToggleButtonBase<DebugEnableAIParameter>;
