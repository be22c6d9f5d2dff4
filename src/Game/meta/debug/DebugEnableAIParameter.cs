namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of the opponents' driving; no owner holds it in this game.</summary>
public readonly struct DebugEnableAIParameter;
