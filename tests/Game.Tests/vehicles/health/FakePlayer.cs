using Halvrick.Inputs;

namespace Game.Tests.Vehicles.Health;

/// <summary>A player input source that only names the vehicle the player drives.</summary>
internal sealed class FakePlayer : BaseVehicleController
{
    public override void Enable()
    {
    }

    public override void Disable()
    {
    }

    protected override void UpdateInternal()
    {
    }
}
