/*
 * Tests the race screen's coin drop and its wreck flash on the screens rig. The player starts with
 * 100 coins, a test silently raises the display count, and a falling voxel count then starts a
 * one-second wait that ends in the drop. LastDropReward tells whether the drop has begun, while
 * the counter's text follows the coins as they arrive. Show opens the screen, so whatever the
 * screen should start from has to be set before it.
 */
using Halvrick.Sound;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class GamePlayScreenTests : IDisposable
{
    /// <summary>
    /// Steps this fine keep two counter changes from falling into one frame, where the recorded
    /// list of texts would miss the first.
    /// </summary>
    private const float FineFrame = 1f / 600f;
    private readonly ScreensRig _rig = new();

    public GamePlayScreenTests()
    {
        _rig.SoftCurrency.Add(100);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row is a gain and the running totals the counter passes. A gain of 23 gives five coins
    /// worth 23 / 5 = 4 whole each, and the last brings the remainder: 16 + 7 = 23. A gain of 200
    /// would give 40 coins, so the cap of ten makes each worth 20.
    /// </summary>
    public static TheoryData<int, int[]> Drops() => new()
    {
        { 23, [4, 8, 12, 16, 23] },
        { 200, [20, 40, 60, 80, 100, 120, 140, 160, 180, 200] },
        { 3, [3] },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Coins_drop_one_per_five_of_the_race_gain_at_most_ten_and_the_counter_steps_up_with_each(int gain, int[] steps)
    {
        var screen = Show();
        // The silent change leaves the counter at 100; the voxel loss below is what sets the drop
        // going.
        _rig.SoftCurrency.SetDisplayCount(_rig.SoftCurrency.DisplayCount + gain, silent: true);
        Assert.Equal("100", CounterText(screen));

        _rig.Level.VoxelsCount.Value -= 10;
        var seen = new List<string>();
        for (var t = 0f; t < 3.5f; t += FineFrame)
        {
            _rig.World.Step(FineFrame);
            if (seen.Count == 0 || seen[^1] != CounterText(screen))
            {
                seen.Add(CounterText(screen));
            }
        }

        Assert.Equal(["100", .. steps.Select(s => (100 + s).ToString(System.Globalization.CultureInfo.InvariantCulture))], seen);
        Assert.Equal(steps.Length, _rig.Audio.Count(SoundIds.EVENTS.UI_CURRENCY_UP));
        Assert.Equal(100 + gain, screen.LastDropReward);
    }

    [Fact]
    public void The_coins_drop_a_second_after_the_monster_last_lost_voxels_and_not_while_it_keeps_losing_them()
    {
        var screen = Show();
        _rig.SoftCurrency.SetDisplayCount(150, silent: true);

        // The hits span 2.5 seconds, far beyond the one-second wait, so the reward stays at 100
        // only because each loss restarts the wait.
        for (var hit = 0; hit < 5; hit++)
        {
            _rig.Level.VoxelsCount.Value -= 7;
            _rig.Run(0.5f);
            Assert.Equal(100, screen.LastDropReward);
        }

        // The last change came at the start of the last half second: another half second and a bit to go.
        _rig.Run(0.45f);
        Assert.Equal(100, screen.LastDropReward);
        _rig.Run(0.1f);
        Assert.Equal(150, screen.LastDropReward);
        Assert.False(screen.IsWaitingForDrop);
    }

    [Fact]
    public void A_voxel_count_reported_again_unchanged_does_not_start_the_wait_again()
    {
        var screen = Show();
        _rig.SoftCurrency.SetDisplayCount(120, silent: true);
        _rig.Level.VoxelsCount.Value = 900;
        _rig.Run(0.6f);

        // The monster's count is observable, so an equal write is silent; the screen also ignores a repeat itself.
        _rig.Level.VoxelsCount.Value = 900;
        // This makes 1.1 seconds since the first write but only 0.5 since the repeat, so a
        // restarted wait would still leave the reward at 100.
        _rig.Run(0.5f);

        Assert.Equal(120, screen.LastDropReward);
    }

    [Fact]
    public void Without_a_level_nothing_is_followed_and_no_coins_drop()
    {
        // Cleared before Show, so the level source already answers null for the voxel count when
        // the screen opens.
        _rig.Level.HasLevel = false;
        var screen = Show();
        _rig.SoftCurrency.SetDisplayCount(180, silent: true);

        _rig.Level.VoxelsCount.Value -= 50;
        _rig.Run(2f);

        Assert.Equal(100, screen.LastDropReward);
        Assert.Equal("100", CounterText(screen));
    }

    [Fact]
    public void A_hidden_screen_follows_the_monster_no_more()
    {
        var screen = Show();
        _rig.FlowUI.HideGameplayScreen();
        _rig.SoftCurrency.SetDisplayCount(180, silent: true);
        // No frame runs between hiding and this loss, so the screen has to let go of the count in
        // the hide call itself, before it is gone.
        _rig.Level.VoxelsCount.Value -= 50;

        Assert.False(screen.IsWaitingForDrop);
        _rig.Animate();
        Assert.False(screen.IsAlive);
    }

    [Fact]
    public void The_wreck_flash_runs_from_its_start_colour_and_ignores_a_second_wreck_in_its_first_moments()
    {
        var effect = Show().DamageScreenUIEffect!;
        var overlay = effect.DamageScreenOverlay!;
        Assert.False(overlay.GameObject.ActiveSelf);

        effect.Play();
        Assert.True(overlay.GameObject.ActiveSelf);
        Assert.True(overlay.Color.A > 0.6f);
        _rig.Run(0.15f);
        var faded = overlay.Color.A;
        // At 0.15 seconds the replay is ignored, so colour and timer carry on. At 0.35 seconds,
        // below, it is accepted: the timer starts over and the overlay is stronger again.
        effect.Play();
        Assert.Equal(faded, overlay.Color.A);
        Assert.True(effect.AnimationTimer >= 0.15f);

        _rig.Run(0.2f);
        effect.Play();
        Assert.True(effect.AnimationTimer < 0.05f);
        Assert.True(overlay.Color.A > faded);

        _rig.Run(1f);
        Assert.False(effect.IsPlaying);
        Assert.False(overlay.GameObject.ActiveSelf);
    }

    private static string CounterText(GamePlayScreenUIWindow screen) => screen.CurrencyCounter!.PointsCountTextField!.Value;

    private GamePlayScreenUIWindow Show()
    {
        _rig.FlowUI.ShowGameplayScreen();
        Assert.True(_rig.Provider.TryGetShowingWindow<GamePlayScreenUIWindow>(out var screen));
        // Seeded before a drop can start, so that the coins fly the same way in each run.
        screen!.CurrencyAnimator!.Random = new Engine.Mathematics.RandomSource(11);
        _rig.Animate();
        return screen;
    }
}
