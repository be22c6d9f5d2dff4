namespace Benchmarks;

/// <summary>The frames of one race, split at the first contact with the monster.</summary>
internal sealed record PloughRace(List<PloughFrame> Driving, List<PloughFrame> Plough, int VoxelsCarved)
{
    public string Summary() => Plough.Count == 0
        ? $"{Driving.Count} frames, no contact with the monster"
        : $"{Driving.Count} frames to the monster, {Plough.Count} from the contact, {VoxelsCarved:N0} voxels carved, worst frame {Plough.Max(f => f.Ms):F1} ms";
}
