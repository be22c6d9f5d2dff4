namespace Halvrick.Core.Levels;

/// <summary>The remote levels_order record: the regular levels by name, in the order they are to be played.</summary>
public sealed class RemoteLevelsData
{
    public string?[]? LevelsNames { get; set; }
}
