using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Assembly;

internal sealed class RecordingHaptics : IHapticPulses
{
    public List<string> Pulses { get; } = [];

    public void LightImpact() => Pulses.Add("light");

    public void MediumImpact() => Pulses.Add("medium");
}
