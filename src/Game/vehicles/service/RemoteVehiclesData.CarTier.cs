namespace Halvrick.Vehicles;

public sealed partial class RemoteVehiclesData
{
    public sealed class CarTier
    {
        /// <summary>The tier's new upgrade lists, in order; they replace every authored list of the tier.</summary>
        public Upgrades?[]? Upgrades { get; set; }
    }
}
