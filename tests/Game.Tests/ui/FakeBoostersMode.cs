/*
 * Holds a settable boosters mode for tests, AutoApplyAll until changed.
 */
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class FakeBoostersMode : IBoostersModeSource
{
    public BoostersMode Mode { get; set; } = BoostersMode.AutoApplyAll;
}
