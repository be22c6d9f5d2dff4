using System.Runtime.Serialization;
using Newtonsoft.Json;

namespace Halvrick.Vehicles;

/// <summary>The authored wear stages of one vehicle, in authored order; readers sort them by health level.</summary>
public sealed class DestructionStagesCollection
{
    [JsonProperty("Stages")]
    private List<DestructionStage> _stages = [];

    public DestructionStagesCollection()
    {
    }

    public DestructionStagesCollection(IEnumerable<DestructionStage> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        _stages = [.. stages];
    }

    [JsonIgnore]
    public IReadOnlyList<DestructionStage> Stages => _stages.AsReadOnly();

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        // "Stages": null in a file means no stages, and an empty entry is no stage.
        _stages = _stages is null ? [] : [.. _stages.Where(s => s is not null)];
    }
}
