/*
 * Choices for where spikes are placed and what raises them.
 */
namespace Halvrick.Monster;

public enum SpikeAttackMode
{
    Point = 0,
    Pattern = 1,
}

public enum SpikeActivationMode
{
    OnStart = 0,
    ByTrigger = 1,
}
