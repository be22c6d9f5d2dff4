/*
 * Picks whether Progression.Evaluate adds its step per index or multiplies by it.
 */
namespace Halvrick.Vehicles;

public enum ProgressionType
{
    Arithmetic = 0,
    Geometric = 1,
}
