/*
 * Compares the backend's key table with the Key enum: each value except None must appear once, and
 * no native key may serve two entries.
 */
using Engine.Backend.Raylib;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class RaylibKeyTableTests
{
    [Fact]
    public void Every_key_the_game_can_name_is_read_from_exactly_one_native_key()
    {
        var mapped = RaylibInputReader.Keys.Select(k => k.Key).ToList();

        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).Order(), mapped.Order());
        Assert.Equal(mapped.Count, RaylibInputReader.Keys.Select(k => k.Native).Distinct().Count());
    }
}
