namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch of bonuses bought or picked up.</summary>
public sealed class BuyableBonusesDebugerModeButton : DebugMenuToggleButtonBase<BuyableBonusesModeParameter>;
