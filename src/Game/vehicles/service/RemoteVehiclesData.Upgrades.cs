namespace Halvrick.Vehicles;

public sealed partial class RemoteVehiclesData
{
    public sealed class Upgrades
    {
        /// <summary>The member name of the kind, exactly (for example "Mass").</summary>
        public string? Type { get; set; }

        /// <summary>The list's steps, the base step first.</summary>
        public Step?[]? Steps { get; set; }
    }
}
