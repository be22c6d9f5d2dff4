namespace Halvrick.Meta.DebugMenu;

/// <summary>The debug menu's switch between bonuses bought on the screens and bonuses picked up on the track.</summary>
public readonly struct BuyableBonusesModeParameter;
