namespace Halvrick.Vehicles;

/// <summary>Which of the level's three vehicle cameras is live.</summary>
public enum ECameraType
{
    Default = 0,
    Start = 1,
    Death = 2,
}
