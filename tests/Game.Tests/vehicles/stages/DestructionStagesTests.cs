/*
 * Pins down how a vehicle's destruction stages are chosen from its health and how far apart the
 * carved vertices lie. The stage tests build an entry from a string of levels and query a
 * DestructionStagesProvider, while the step test calls the static VertexStep directly.
 */
using Halvrick.Vehicles;

namespace Game.Tests.Vehicles.Stages;

public sealed class DestructionStagesTests
{
    /// <summary>
    /// Levels come unsorted on purpose. Health 2 lies between 1.5 and 2.5 and picks 2.5; a level
    /// equal to the health still counts, 2.51 is above them all and gives null, and negative health
    /// falls to the lowest.
    /// </summary>
    [Theory]
    [InlineData("1.5 0.5 2.5", 3f, null)]
    [InlineData("1.5 0.5 2.5", 2.51f, null)]
    [InlineData("1.5 0.5 2.5", 2.5f, 2.5f)]
    [InlineData("1.5 0.5 2.5", 2f, 2.5f)]
    [InlineData("1.5 0.5 2.5", 1f, 1.5f)]
    [InlineData("1.5 0.5 2.5", 0f, 0.5f)]
    [InlineData("1.5 0.5 2.5", -4f, 0.5f)]
    [InlineData("1.9 1.2", 1f, 1.2f)]
    [InlineData("", 0f, null)]
    public void The_stage_is_the_lowest_level_at_or_above_the_health(string levels, float health, float? expected)
    {
        var provider = new DestructionStagesProvider(Vehicle(levels));

        Assert.Equal(expected, provider.GetStageByHealth(health)?.HealthLevel);
    }

    [Fact]
    public void Each_vehicle_wears_by_the_stages_of_its_own_entry_as_they_were_when_it_was_built()
    {
        var truck = Vehicle("2.5 1.5");
        var buggy = Vehicle("1");

        var truckStages = new DestructionStagesProvider(truck);
        var buggyStages = new DestructionStagesProvider(buggy);
        // Swapping the entry's collection after construction must not reach the provider, which
        // still lists 1.5 and 2.5 in ascending order.
        truck.DestructionStages = new DestructionStagesCollection();

        Assert.Equal([1.5f, 2.5f], truckStages.Stages.Select(s => s.HealthLevel));
        Assert.Equal([1f], buggyStages.Stages.Select(s => s.HealthLevel));
    }

    /// <summary>
    /// A step of 90 over 1000 vertices visits 0, 90, up to 990, which is 12 centres. Zero, negative
    /// or NaN percent gives the whole vertex count, so a walk from 0 takes one vertex; high
    /// percentages stop at 1, since a step of 0 would never advance.
    /// </summary>
    [Theory]
    [InlineData(1000, 1f, 90)]
    [InlineData(1000, 0f, 1000)]
    [InlineData(1000, 50f, 1)]
    [InlineData(1000, 100f, 1)]
    [InlineData(1000, 250f, 1)]
    [InlineData(1000, -5f, 1000)]
    [InlineData(1000, float.NaN, 1000)]
    [InlineData(10, 50f, 1)]
    public void Centres_are_spread_evenly_and_the_step_never_stops_the_walk(int vertices, float percent, int step) =>
        Assert.Equal(step, VehicleUniformDestructionVisual.VertexStep(vertices, percent));

    /// <summary>
    /// Removing empty entries turns an empty string into no stages instead of a parse error.
    /// </summary>
    private static VehicleConfig Vehicle(string levels) => new()
    {
        DestructionStages = new DestructionStagesCollection(
            levels.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => new DestructionStage { HealthLevel = float.Parse(l, System.Globalization.CultureInfo.InvariantCulture) })),
    };
}
