using Engine.Core;
using Engine.Splines;

namespace Halvrick.Core.Levels;

/// <summary>
/// The authored anchors of a level, on its template's root: the track spline, where the vehicle starts
/// and under which object the monster stands. Each anchor is named by its path of object names below the
/// root, so template data can point at it; it is looked up on first use and kept.
/// </summary>
public sealed class LevelInfo : Component
{
    private SplineContainer? _spline;
    private Transform? _carStart;
    private Transform? _monsterStart;

    public string SplinePath { get; set; } = "Track";

    public string CarStartPath { get; set; } = "CarStart";

    public string MonsterStartPath { get; set; } = "MonsterStart";

    /// <summary>The monster's attacks in this level; none leaves the attacks placed in the template to their triggers.</summary>
    public Halvrick.Monster.AttackCollection? AttackCollection { get; set; }

    /// <summary>The track the driving model projects the vehicle onto; null when the path names no object with a spline.</summary>
    public SplineContainer? Spline => _spline is { IsAlive: true } ? _spline : _spline = Find(SplinePath)?.GetComponent<SplineContainer>();

    public Transform? CarStartPosition => _carStart is { IsAlive: true } ? _carStart : _carStart = Find(CarStartPath);

    public Transform? MonsterStartPosition => _monsterStart is { IsAlive: true } ? _monsterStart : _monsterStart = Find(MonsterStartPath);

    /// <summary>What a level cannot run without; empty when every anchor is found.</summary>
    public IReadOnlyList<string> FindMissingAnchors()
    {
        var missing = new List<string>();
        if (Spline is null)
        {
            missing.Add($"the track spline at \"{SplinePath}\"");
        }

        if (CarStartPosition is null)
        {
            missing.Add($"the vehicle start at \"{CarStartPath}\"");
        }

        if (MonsterStartPosition is null)
        {
            missing.Add($"the monster start at \"{MonsterStartPath}\"");
        }

        return missing;
    }

    private Transform? Find(string path) => string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
}
