/*
 * Covers the small helpers for time, hashing, enum texts, random picks, rotation, components and
 * sequences. The tests are independent of one another and mostly check edges: exact limits, empty
 * input, undefined enum values and early exits. Those that need game time or game objects create a
 * World first and dispose it at the end.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Mathematics;
using Halvrick.Utils;

namespace Game.Tests.Foundation;

public class UtilitiesTests
{
    private enum Placement
    {
        /// <summary>
        /// Two attributes on one member let the test show that the first text wins, while Bare has
        /// none and must give null.
        /// </summary>
        [EnumStringValue("ad_first")]
        [EnumStringValue("ignored")]
        First,
        Bare,
    }

    private sealed class Tunable : Behaviour
    {
        public int Power;
        public string Label = "";

        public float Speed { get; set; }

        /// <summary>
        /// Has no setter, so a copy of public state has to pass over it.
        /// </summary>
        public int ReadOnly => Power * 2;
    }

    [Fact]
    public void Current_time_counts_utc_seconds_from_the_epoch()
    {
        // Dividing by 1000.0 keeps the fraction of a second. The comparison below allows one
        // second for the time between the two clock readings.
        var expected = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;

        // Local time would be off by the zone's offset, and jump at daylight-saving changes.
        Assert.Equal(expected, TimeHelper.CurrentTimeTotalSeconds, 1.0);
    }

    /// <summary>
    /// With start 10 and delay 5 the limit is 15: a check at exactly 15 has not passed yet, 15.01
    /// has.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15, false)]
    [InlineData(10, 5, 15.01, true)]
    [InlineData(10, 5, 14, false)]
    public void IsDelayPassed_is_strictly_after_the_delay(double start, double delay, double check, bool passed) =>
        Assert.Equal(passed, TimeHelper.IsDelayPassed(start, delay, check));

    [Fact]
    public void IsDelayPassed_without_a_check_time_reads_scaled_game_time()
    {
        using var world = new World();
        world.Time.TimeScale = 0.5f;
        world.Frames(60, 0.1f);

        // 6 s of frames at half speed is 3 s of game time.
        Assert.True(TimeHelper.IsDelayPassed(0, 2.9));
        // Unscaled time would be 6 s and fail here. The margin of 0.1 on both sides of 3 absorbs
        // rounding from adding up 60 float steps.
        Assert.False(TimeHelper.IsDelayPassed(0, 3.1));
    }

    /// <summary>
    /// The length is held between 1 and 32, the number of hex digits in an MD5 digest: 40 gives 32
    /// digits and 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 6)]
    [InlineData(12345, 40, 32)]
    [InlineData(7, 0, 1)]
    [InlineData(-3, 1, 1)]
    public void IntToString_takes_the_leading_lower_case_md5_digits(int seed, int maxLength, int expectedLength)
    {
        // The digest is taken over the decimal text of the seed, not its four bytes. The invariant
        // culture keeps the minus sign of -3 the same on any machine.
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(seed.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        var text = HashGenerationHelper.IntToString(seed, maxLength);

        Assert.Equal(md5[..expectedLength], text);
    }

    [Fact]
    public void IntToString_of_zero_is_the_known_digest_prefix() =>
        Assert.Equal("cfcd20", HashGenerationHelper.IntToString(0, 6));

    [Fact]
    public void GetStringValue_gives_the_first_text_or_null()
    {
        Assert.Equal("ad_first", Placement.First.GetStringValue());
        Assert.Null(Placement.Bare.GetStringValue());
        // 42 matches no declared member, so there is no attribute to look up; the answer must be
        // null, not an exception.
        Assert.Null(((Placement)42).GetStringValue());
    }

    [Fact]
    public void Pick_reaches_every_element_including_the_last()
    {
        // The fixed seed makes the draws repeatable, so the 200 picks below cannot pass on one run
        // and fail on the next.
        var random = new RandomSource(5);
        var list = new[] { "a", "b", "c" };

        var seen = Enumerable.Range(0, 200).Select(_ => list.Pick(random)).ToHashSet();

        Assert.Equal(["a", "b", "c"], seen.Order());
        Assert.Equal("only", new List<string> { "only" }.Pick(random));
        // Enumerable.Repeat hands over a sequence rather than an array or a list, so Pick is tried
        // on that form too.
        Assert.Equal(9, Enumerable.Repeat(9, 3).Pick(random));
        Assert.Null(Array.Empty<string>().PickOrDefault(random));
        Assert.Equal(0, Enumerable.Empty<int>().PickOrDefault(random));
        // On empty input Pick throws, while PickOrDefault gives null or 0.
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().Pick(random));
    }

    [Fact]
    public void SmoothDamp_turns_the_short_way_round()
    {
        // From 350° to 10° the short way is +20° through north; plain subtraction of the angles
        // would give -340° and turn the long way.
        var current = MathX.Euler(0f, 350f, 0f);
        var target = MathX.Euler(0f, 10f, 0f);
        var velocity = Vector3.Zero;
        var yaws = new List<float>();

        // Sixty steps of 1/60 s make one second, five times the 0.2 s smoothing time, which is
        // enough to end within half a degree. The velocity is passed by ref and must survive
        // between calls, since each step continues from the last.
        for (var i = 0; i < 60; i++)
        {
            current = current.SmoothDamp(target, ref velocity, 0.2f, 1f / 60f);
            yaws.Add(MathX.ToEuler(current).Y);
        }

        // Every step stays within 20° of north: through 0°, never back through 180°.
        Assert.All(yaws, y => Assert.True(y >= 349f || y <= 10.01f, $"yaw {y}"));
        Assert.True(MathX.Angle(current, target) < 0.5f);
        Assert.True(velocity.Y > 0f || MathF.Abs(velocity.Y) < 1e-3f);
    }

    [Fact]
    public void Component_helpers_reuse_or_add_and_copy_public_state()
    {
        using var world = new World();
        var source = new GameObject("source").AddComponent<Tunable>();
        source.Power = 4;
        source.Label = "hot";
        source.Speed = 2.5f;
        source.Enabled = false;
        var destination = new GameObject("destination");

        var copy = source.CopyComponentTo(destination);
        var again = destination.AddComponentIfNone<Tunable>();

        Assert.Same(copy, again);
        Assert.Equal((4, "hot", 2.5f, false), (copy.Power, copy.Label, copy.Speed, copy.Enabled));
        // The copy reports the name of the object it sits on, so the source's name must not travel
        // with the copied state.
        Assert.Equal("destination", copy.Name);
        // A second copy has to reuse the component already there; adding another would break the
        // Single check below.
        Assert.Same(copy, source.CopyComponentTo(destination));
        Assert.Single(destination.GetComponents<Tunable>());
    }

    [Fact]
    public void SwitchableObject_toggles_its_object()
    {
        using var world = new World();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<SwitchableObject>();

        child.Toggle();
        Assert.False(child.ActiveSelf);
        child.Toggle();
        // After two toggles the child is on again, so switching off the parent separates its own
        // flag, still true, from its state in the hierarchy.
        parent.SetActive(false);

        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void ForEach_releases_the_enumerator_even_when_the_action_throws()
    {
        var released = false;
        IEnumerable<int> Source()
        {
            try
            {
                yield return 1;
                yield return 2;
            }
            finally
            {
                released = true;
            }
        }

        // The action throws while the iterator is paused at its first yield. Its finally block
        // then runs only if ForEach disposes the enumerator.
        Assert.Throws<InvalidOperationException>(() => Source().ForEach(_ => throw new InvalidOperationException()));
        Assert.True(released);
        Assert.Equal(["a", "b"], new[] { "a", null, "b" }.WhereNotNull());
    }
}
