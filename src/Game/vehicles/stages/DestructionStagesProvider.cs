namespace Halvrick.Vehicles;

/// <summary>
/// The wear stages of one vehicle, lowest health level first. Each vehicle's container makes its own from
/// the catalogue entry it was built from, so a vehicle changed or upgraded during the run wears by its own
/// stages rather than by those of the vehicle the run started with.
/// </summary>
public sealed class DestructionStagesProvider
{
    private readonly List<DestructionStage> _stages;

    public DestructionStagesProvider(VehicleConfig vehicleConfig)
        : this(vehicleConfig?.DestructionStages?.Stages ?? throw new ArgumentNullException(nameof(vehicleConfig)))
    {
    }

    private DestructionStagesProvider(IEnumerable<DestructionStage> stages) =>

        // Copied once: the catalogue may be re-read remotely later, but a built vehicle keeps its wear.
        _stages = [.. stages.Where(s => s is not null).OrderBy(s => s, Comparer<DestructionStage>.Default)];

    public IReadOnlyList<DestructionStage> Stages => _stages;

    /// <summary>The first stage, lowest level first, whose level is at or above <paramref name="health"/>; null above every level.</summary>
    public DestructionStage? GetStageByHealth(float health)
    {
        foreach (var stage in _stages)
        {
            if (stage.HealthLevel >= health)
            {
                return stage;
            }
        }

        return null;
    }
}
