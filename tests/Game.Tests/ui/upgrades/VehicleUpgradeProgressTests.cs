/*
 * Tests the tier progress display on a component built by hand: two rows of four stars, an edge
 * glow, two panels and a slider. The constructor wires these into a headless world for each test
 * case, and Dispose takes the world down. One test checks which stars and panels SetGrades lights;
 * the other follows the slider through SetUpgrades calls, stepping the world between them because
 * the fill moves with its frames.
 */
using Engine;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Halvrick.UI;

namespace Game.Tests.Ui.Upgrades;

public sealed class VehicleUpgradeProgressTests : IDisposable
{
    private readonly World _world = EngineSetup.CreateWorld(new HeadlessPlatform());
    private readonly VehicleUpgradeProgress _progress;

    public VehicleUpgradeProgressTests()
    {
        _world.MakeCurrent();
        var root = new GameObject("Progress", null, _world);
        _progress = root.AddComponent<VehicleUpgradeProgress>();
        // Four stars a row are more than any case lights, so a star lit by mistake shows up in the
        // counts.
        for (var i = 0; i < 4; i++)
        {
            _progress.PrevStars.Add(new GameObject($"Prev {i}", root.Transform, _world));
            _progress.NextStars.Add(new GameObject($"Next {i}", root.Transform, _world));
        }

        _progress.EdgeGlow = new GameObject("Glow", root.Transform, _world);
        _progress.EdgeGlow.SetActive(false);
        _progress.NextTierPanel = new GameObject("Next tier", root.Transform, _world);
        _progress.MaxTierPanel = new GameObject("Max tier", root.Transform, _world);
        var track = RectTransform.Create("Bar", root.Transform);
        _progress.Slider = track.GameObject.AddComponent<Slider>();
        _progress.Slider.FillRect = RectTransform.Create("Fill", track.Transform);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The current row lights grade + 1 stars and the next row one more, but no more than maxGrade
    /// + 1: grade 1 of 2 gives 2 and 3, while grade 2 of 2 gives 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, 1, 2, false)]
    [InlineData(1, 2, true, 2, 3, false)]
    [InlineData(2, 2, false, 3, 3, false)]
    [InlineData(2, 2, true, 3, 3, true)]
    public void The_grades_light_the_current_and_next_stars_and_the_top_grade_panel_only_when_asked(
        int grade, int maxGrade, bool showMaxGrade, int prevOn, int nextOn, bool maxPanel)
    {
        _progress.SetGrades(grade, maxGrade, showMaxGrade);
        Assert.Equal(prevOn, _progress.PrevStars.Count(s => s.ActiveSelf));
        // Together with the count this demands that the lit stars are the first ones, without
        // gaps.
        Assert.True(_progress.PrevStars.Take(prevOn).All(s => s.ActiveSelf));
        Assert.Equal(nextOn, _progress.NextStars.Count(s => s.ActiveSelf));
        Assert.True(_progress.NextStars.Take(nextOn).All(s => s.ActiveSelf));
        Assert.Equal(maxPanel, _progress.MaxTierPanel!.ActiveSelf);
        Assert.Equal(!maxPanel, _progress.NextTierPanel!.ActiveSelf);
        // MaxTier follows the grades alone; showMaxGrade decides only which panel is seen.
        Assert.Equal(grade == maxGrade, _progress.MaxTier);
    }

    [Fact]
    public void The_fill_moves_over_the_duration_with_its_edge_glowing_and_the_same_values_again_change_nothing()
    {
        // 0 of 10 has a target of 0.032 and not 0, so even this first call gives the fill a way to
        // go.
        _progress.SetUpgrades(0, 10, animateChange: true);
        Assert.True(_progress.EdgeGlow!.ActiveSelf);
        Step(0.5f);
        // After half a second the fill must be strictly on its way, neither at the start nor at
        // 0.032.
        Assert.InRange(_progress.Slider!.Value, 0.001f, 0.031f);
        Assert.True(_progress.EdgeGlow.ActiveSelf);
        // This makes 1.1 s in all, past the end of the move, so the fill stands at its target and
        // the glow is off.
        Step(0.6f);
        Assert.Equal(0.032f, _progress.Slider.Value, 4);
        Assert.False(_progress.EdgeGlow.ActiveSelf);
        Assert.False(_progress.IsAnimating);

        _progress.SetUpgrades(0, 10, animateChange: true);
        Assert.False(_progress.EdgeGlow.ActiveSelf);

        // A new value while the fill still moves takes over from where the fill stands, never from the end of the old move.
        _progress.SetUpgrades(8, 10, animateChange: true);
        // The target is now 0.8; half a second in, the fill must have left 0.032 behind and not
        // yet have arrived.
        Step(0.5f);
        var midway = _progress.Slider.Value;
        // The call without animation cuts the running move short: two frames later the fill is at
        // 1 and the glow is off.
        _progress.SetUpgrades(10, 10, animateChange: false);
        Assert.InRange(midway, 0.1f, 0.79f);
        Step(1f / 30f);
        Assert.Equal(1f, _progress.Slider.Value, 4);
        Assert.True(_progress.MaxStep);
        Assert.False(_progress.EdgeGlow.ActiveSelf);

        // A tier with no steps to buy reads full instead of dividing nothing by nothing.
        _progress.SetUpgrades(0, 0, animateChange: false);
        Step(1f / 30f);
        Assert.Equal(1f, _progress.Slider.Value);
    }

    private void Step(float seconds)
    {
        // Rounds up to whole frames, so at least the asked time passes: 0.5 s is 30 frames and
        // 0.01 s is still one.
        var frames = (int)MathF.Ceiling(seconds * 60f);
        _world.FramesSettled(frames, 1f / 60f);
    }
}
