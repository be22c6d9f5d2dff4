namespace Halvrick.Vehicles;

public sealed partial class RemoteVehiclesData
{
    /// <summary>One catalogue entry to adjust.</summary>
    public sealed class CarConfig
    {
        /// <summary>The <c>Id</c> of the entry.</summary>
        public string? Name { get; set; }

        /// <summary>The entry's new price; absent keeps the authored one.</summary>
        public int? Price { get; set; }

        /// <summary>New upgrade lists of the entry's tiers, by index.</summary>
        public CarTier?[]? Tiers { get; set; }
    }
}
