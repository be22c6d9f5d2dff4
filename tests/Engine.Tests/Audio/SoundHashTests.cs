/*
 * Pins SoundHash.Hash to fixed 32-bit values, since bank names and posted ids meet through it:
 * upper and lower case give the same id, while a space and an underscore give different ones.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SoundIdsTests
{
    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0x050c5d7eu)]
    [InlineData("none", 748895195u)]
    [InlineData("NONE", 748895195u)]
    [InlineData("boss_laser", 386697530u)]
    [InlineData("BOSS_LASER", 386697530u)]
    [InlineData("Boss_Laser", 386697530u)]
    public void Ids_are_the_fnv1_hash_of_the_lower_cased_name(string name, uint expected) =>
        Assert.Equal(expected, SoundHash.Hash(name));

    [Fact]
    public void Spaces_are_part_of_the_name() =>
        Assert.NotEqual(SoundHash.Hash("master audio bus"), SoundHash.Hash("master_audio_bus"));
}
