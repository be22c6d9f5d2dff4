/*
 * Carries one remote upgrade step; a negative price voids its whole list.
 */
namespace Halvrick.Vehicles;

public sealed partial class RemoteVehiclesData
{
    public sealed class Step
    {
        public int Price { get; set; }

        public float Value { get; set; }
    }
}
