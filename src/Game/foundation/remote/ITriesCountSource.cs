namespace Halvrick.Remote;

/// <summary>How many races the player has started in all, as the stored levels record keeps it.</summary>
public interface ITriesCountSource
{
    int TotalTriesCount { get; }
}
