namespace Halvrick.Vehicles;

/// <summary>An attached bonus that can tell whether it has done its work; one that has not may go back to the stock.</summary>
public interface IResableBonus
{
    bool IsUsed { get; }
}
