namespace Halvrick.UI;

/// <summary>
/// The booster mode the remote booster settings give now. The remote booster reader answers it; where none
/// is bound the screens take the default remote value, <see cref="BoostersMode.AutoApplyAll"/>.
/// </summary>
public interface IBoostersModeSource
{
    BoostersMode Mode { get; }
}
