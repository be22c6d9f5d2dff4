/*
 * Selects how BarrageSpawner picks a volley's landing points and paces its shells.
 */
namespace Halvrick.Monster;

public enum BarrageMode
{
    Predict = 0,
    Area = 1,
    Pattern = 2,
}
