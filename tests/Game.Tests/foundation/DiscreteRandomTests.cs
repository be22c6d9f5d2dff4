/*
 * Exercises DiscreteRandom, which draws outcome indexes by weight, in its repetitive and
 * non-repetitive modes. In the non-repetitive mode outcomes leave a bag as they are drawn and the
 * bag refills when it runs out, so tests there compare whole cycles in sorted order. Most tests
 * fix a seed, which keeps their draws repeatable, and read results through the Draw helper.
 */
using Halvrick.Utils;

namespace Game.Tests.Foundation;

public class DiscreteRandomTests
{
    /// <summary>
    /// The array forces the draws to happen once, here. A lazy sequence would advance the generator
    /// again each time it was enumerated.
    /// </summary>
    private static int[] Draw(DiscreteRandom random, int count) => Enumerable.Range(0, count).Select(_ => random.Next()).ToArray();

    /// <summary>
    /// The weights influence the order within a cycle, not its contents: 40 draws over 4 outcomes
    /// make ten cycles, and each holds every index once.
    /// </summary>
    [Fact]
    public void Without_repetition_each_cycle_gives_every_outcome_once()
    {
        var random = new DiscreteRandom(4, RandomMode.NonRepetitive, seed: 11);
        random.SetWeights([1f, 5f, 0.5f, 2f]);

        var draws = Draw(random, 40);

        foreach (var cycle in draws.Chunk(4))
        {
            Assert.Equal([0, 1, 2, 3], cycle.Order());
        }
    }

    [Fact]
    public void Draws_made_together_without_a_seed_are_not_alike()
    {
        // Seeding from the clock's millisecond made every draw of one frame repeat the others.
        var randoms = Enumerable.Range(0, 8).Select(_ => new DiscreteRandom(100, RandomMode.Repetitive)).ToArray();
        // Joined into strings because arrays would be compared by reference and always look
        // different in the set.
        var sequences = randoms.Select(r => string.Join(",", Draw(r, 12))).ToHashSet();

        Assert.True(sequences.Count > 1);
    }

    [Fact]
    public void With_repetition_frequencies_follow_the_weights_and_zero_weight_never_comes()
    {
        var random = new DiscreteRandom(4, RandomMode.Repetitive, seed: 3);
        random.SetWeights([1f, 2f, 0f, 7f]);

        var counts = new int[4];
        foreach (var index in Draw(random, 20000))
        {
            counts[index]++;
        }

        // The weights add up to 10, so the expected shares are 0.1, 0.2, 0 and 0.7. The ranges
        // allow for sampling spread over 20000 draws, while zero weight must give exactly none.
        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[0] / 20000.0, 0.08, 0.12);
        Assert.InRange(counts[1] / 20000.0, 0.17, 0.23);
        Assert.InRange(counts[3] / 20000.0, 0.67, 0.73);
    }

    [Fact]
    public void Same_seed_draws_the_same_sequence()
    {
        var a = new DiscreteRandom(5, RandomMode.Repetitive, seed: 500);
        var b = new DiscreteRandom(5, RandomMode.Repetitive, seed: 500);

        Assert.Equal(Draw(a, 50), Draw(b, 50));
    }

    /// <summary>
    /// After 0 is drawn the bag holds only outcome 1, whose weight is zero. It still has to come
    /// out, or the cycle could not end and refill.
    /// </summary>
    [Fact]
    public void A_zero_weight_outcome_left_alone_in_the_bag_is_drawn_through_the_first_entry_rule()
    {
        var random = new DiscreteRandom(2, RandomMode.NonRepetitive, seed: 1);
        random.SetWeights([1f, 0f]);

        Assert.Equal([0, 1, 0, 1], Draw(random, 4));
    }

    [Fact]
    public void Exclusion_empties_refills_and_can_leave_nothing_to_draw()
    {
        var random = new DiscreteRandom(3, RandomMode.NonRepetitive, seed: 7);
        var firstTwo = Draw(random, 2);
        // The indexes 0, 1 and 2 add up to 3, so the missing one is 3 minus the two drawn: after 0
        // and 2 it is 1.
        var third = 3 - firstTwo.Sum();

        // Removing the last outcome of the cycle ends it; the refill brings back the other two.
        random.ExcludeOutcome(third);
        Assert.Equal(new[] { 0, 1, 2 }.Where(i => i != third), Draw(random, 2).Order());

        foreach (var i in new[] { 0, 1, 2 })
        {
            random.ExcludeOutcome(i);
        }

        // With every outcome excluded, Next reports -1 instead of throwing. Bringing back outcome
        // 1 makes each cycle a single draw long, hence three ones in a row.
        Assert.Equal(-1, random.Next());
        random.IncludeOutcome(1);
        Assert.Equal([1, 1, 1], Draw(random, 3));
        Assert.Equal(-1, new DiscreteRandom(0, RandomMode.Repetitive).Next());
    }

    [Fact]
    public void With_repetition_an_excluded_outcome_never_comes()
    {
        var random = new DiscreteRandom(4, RandomMode.Repetitive, seed: 9);
        random.ExcludeOutcome(0);

        Assert.All(Draw(random, 500), i => Assert.InRange(i, 1, 3));
    }

    [Fact]
    public void An_outcome_included_again_mid_cycle_still_leaves_the_bag_on_its_next_draw()
    {
        var random = new DiscreteRandom(3, RandomMode.NonRepetitive, seed: 4);
        var first = random.Next();
        random.ExcludeOutcome(first);
        random.IncludeOutcome(first);

        // The bag now holds the two undrawn outcomes and the returned one with its old count.
        Assert.Equal([0, 1, 2], Draw(random, 3).Order());
        // The interrupted cycle gave four draws, with the returned outcome twice. This next one is
        // back to three, so the return leaves no lasting extra entry.
        Assert.Equal([0, 1, 2], Draw(random, 3).Order());
    }

    [Fact]
    public void MaxPicksInSet_lets_an_outcome_come_that_many_times_per_cycle()
    {
        var random = new DiscreteRandom(2, RandomMode.NonRepetitive, seed: 2) { MaxPicksInSet = 2 };

        var cycle = Draw(random, 4);

        // Two outcomes with two picks each make a cycle of four draws.
        Assert.Equal([0, 0, 1, 1], cycle.Order());
    }

    [Fact]
    public void Misuse_fails_with_the_fixed_messages()
    {
        var random = new DiscreteRandom(3, RandomMode.Repetitive);

        var weights = Assert.Throws<ArgumentException>(() => random.SetWeights([1f, 2f]));
        // Only the start is compared, since ArgumentException may append the parameter name to its
        // message.
        Assert.StartsWith("Weights length must be equal to outcomes number.", weights.Message);
        // The nearest invalid indexes on either side of the valid range 0 to 2.
        foreach (var index in new[] { 3, -1 })
        {
            Assert.StartsWith("Index is out of range.", Assert.Throws<ArgumentException>(() => random.SetWeight(index, 1f)).Message);
            Assert.StartsWith("Index is out of range.", Assert.Throws<ArgumentException>(() => random.ExcludeOutcome(index)).Message);
        }

        // C# allows casting any integer to an enum, so the constructor has to check the mode
        // itself.
        var mode = Assert.Throws<ArgumentOutOfRangeException>(() => new DiscreteRandom(3, (RandomMode)5));
        Assert.Equal("randomMode", mode.ParamName);
    }
}
