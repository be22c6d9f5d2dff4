/*
 * Keeps each vehicle-received report as one line of text, such as "car tier 2" followed by the
 * source.
 */
using Halvrick.Vehicles;
using Publisher;

namespace Game.Tests.Vehicles.Service;

internal sealed class FakeVehicleAnalytics : IVehicleAnalytics
{
    public List<string> Sent { get; } = [];

    public void SendVechicleReceive(string vehicleId, int tier, ItemSourceType sourceType) => Sent.Add($"{vehicleId} tier {tier} {sourceType}");
}
