using Halvrick.UI;

namespace Halvrick.Meta.Boosters;

/// <summary>The remote booster settings; members the text lacks keep these values.</summary>
public sealed class BoostersConfigData
{
    public int ShowEveryTriesNum { get; set; }

    /// <summary>The booster mode as its number, as the remote text writes it.</summary>
    public int Mode { get; set; }

    public bool GiveFreeForcibly { get; set; }

    /// <summary>A number that names no mode counts as the old mode.</summary>
    public BoostersMode BoostersMode => Enum.IsDefined((BoostersMode)Mode) ? (BoostersMode)Mode : BoostersMode.Old;
}
