/*
 * Plays the same four draws twice, each time in a new scope seeded with 42, then compares the runs
 * and checks that the earlier shared source is back.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RandomSourceTests
{
    [Fact]
    public void A_repeatable_scope_gives_unseeded_sources_and_the_shared_one_the_same_draws_each_time()
    {
        static float[] Play()
        {
            using var scope = RandomSource.Repeatable(42);
            var first = new RandomSource();
            var second = new RandomSource();
            return [first.Value, second.Value, RandomSource.Shared.Value, first.Value];
        }

        var outside = RandomSource.Shared;
        var once = Play();
        var again = Play();

        Assert.Equal(once, again);
        // Sources made one after the other must differ.
        Assert.NotEqual(once[0], once[1]);
        Assert.Same(outside, RandomSource.Shared);
    }
}
