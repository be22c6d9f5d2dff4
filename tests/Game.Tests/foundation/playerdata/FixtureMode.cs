/*
 * Gives the fixture record an enum member, which is stored as its number.
 */
namespace Game.Tests.Foundation.PlayerData;

public enum FixtureMode
{
    Off,
    Slow,
    Fast,
}
