/*
 * Chooses, once in DiscreteRandom's constructor, between independent draws and an emptying bag.
 */
namespace Halvrick.Utils;

public enum RandomMode
{
    Repetitive = 0,
    NonRepetitive = 1,
}
