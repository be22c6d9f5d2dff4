namespace Halvrick.Utils;

/// <summary>Marks the components of trigger volumes that the vehicle's collision handler reports by type.</summary>
public interface ITrigger
{
}
