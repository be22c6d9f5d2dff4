namespace Halvrick.Core.Levels;

/// <summary>
/// The base of a level's typed extra settings. Readers find an entry by its exact class
/// (<see cref="LevelConfigProvider.TryGetConfigByType{T}"/>); in data each entry names its class in <c>"kind"</c>.
/// </summary>
public abstract class LevelConfigBase
{
}
