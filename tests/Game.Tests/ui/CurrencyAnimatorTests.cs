/*
 * Tests the coin flight of a CurrencyAnimator built by hand on the rig's world, with a start box
 * left of and below the centre and a finish box near the top right corner. Each test calls
 * PlayCurrency, steps the rig's frames and then compares callback counts with the coin images
 * found under the animator. The fixed random seed makes the flights repeat from run to run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class CurrencyAnimatorTests : IDisposable
{
    private readonly ScreensRig _rig = new();
    private readonly CurrencyAnimator _animator;
    private readonly RectTransform _finish;

    public CurrencyAnimatorTests()
    {
        var canvas = UiBuilder.Canvas(world: _rig.World).RectTransform;
        var area = ScreenKit.Fill(canvas.Transform, "Flight");
        _animator = area.GameObject.AddComponent<CurrencyAnimator>();
        _animator.TargetObject = area;
        _animator.CurrencyStart = ScreenKit.Box(area.Transform, "Start", ScreenKit.Center, new Vector2(-200f, -100f), new Vector2(10f, 10f));
        _finish = ScreenKit.Box(area.Transform, "Finish", ScreenKit.TopRight, new Vector2(-60f, -50f), new Vector2(40f, 40f), ScreenKit.Center);
        _animator.CurrencyFinish = _finish;
        _animator.Random = new RandomSource(7);
        _rig.Frames(1);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_coin_calls_back_once_as_it_lands_on_the_finish_even_with_the_game_paused()
    {
        // A time scale of zero stops scaled time, so the coins can only land if the flight runs on
        // unscaled time.
        _rig.World.Time.TimeScale = 0f;
        // At each call, the coins down on the finish are exactly those called back for, that one included.
        var landed = new List<int>();
        // The list becomes 1 to 10 only if a coin is switched off and placed on the finish before
        // its callback runs. The distance check keeps coins switched off elsewhere out of the
        // count.
        _animator.PlayCurrency(10, () => landed.Add(Coins().Count(c => !c.GameObject.ActiveSelf && Vector2.Distance(Centre(c), Centre(_finish)) < 1f)));
        Assert.True(_animator.IsPlaying);

        _rig.Run(2f);

        Assert.Equal(Enumerable.Range(1, 10), landed);
        Assert.False(_animator.IsPlaying);
        Assert.All(Coins(), c => Assert.False(c.GameObject.ActiveSelf));
        Assert.All(Coins(), c => Assert.True(Vector2.Distance(Centre(c), Centre(_finish)) < 1f, $"a coin landed at {Centre(c)}"));
    }

    [Fact]
    public void A_second_play_while_the_first_flies_flies_both_and_reuses_the_landed_coins_later()
    {
        var first = 0;
        var second = 0;
        _animator.PlayCurrency(4, () => first++);
        _rig.Frames(2);
        _animator.PlayCurrency(3, () => second++);
        _rig.Run(2f);
        Assert.Equal((4, 3), (first, second));
        // Both flights overlap, so no image is free for the second: 4 + 3 = 7. The later play of 5
        // fits into those 7 and creates none.
        Assert.Equal(7, _animator.CreatedImages);

        _animator.PlayCurrency(5, null);
        Assert.Equal(7, _animator.CreatedImages);
    }

    /// <summary>
    /// After 3 frames no coin has landed, so the destroy cuts off all ten; after 200 frames all ten
    /// have, so it meets only finished flights.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(200, 10)]
    public void Destroying_the_animator_mid_flight_or_after_stops_every_coin_calls_nothing_more_and_warns_of_nothing(int frames, int landedBefore)
    {
        using var log = Log.Capture();
        var landed = 0;
        _animator.PlayCurrency(10, () => landed++);
        _rig.Frames(frames);
        Assert.Equal(landedBefore, landed);

        GameObject.Destroy(_animator.GameObject);
        _rig.Run(2f);

        Assert.Equal(landedBefore, landed);
        Assert.False(log.Any(LogLevel.Warning), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre whatever the
        // pivot.
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private static Vector2 Centre(Image image) => Centre(image.RectTransform);

    private List<Image> Coins() => [.. _animator.GetComponentsInChildren<Image>(includeInactive: true)];
}
