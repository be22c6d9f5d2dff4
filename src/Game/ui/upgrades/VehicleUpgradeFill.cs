namespace Halvrick.UI;

/// <summary>The overall upgrade bar's fill: never quite empty, so the bar reads as a bar.</summary>
public static class VehicleUpgradeFill
{
    public const float MinimumFill = 0.032f;

    /// <summary>A vehicle without any step to buy has nothing left to fill: a full bar rather than 0 ÷ 0.</summary>
    public static float For(int upgradeCount, int upgradesTotal) =>
        upgradesTotal <= 0 ? 1f : MathF.Max(Math.Clamp((float)upgradeCount / upgradesTotal, 0f, 1f), MinimumFill);
}
