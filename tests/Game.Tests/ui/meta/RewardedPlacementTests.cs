/*
 * Writes a remote config override into a temporary data folder, boots the game on it and checks
 * which rewarded button shows. Each data row runs in its own instance, hence its own folder.
 */
using Game.Testing;
using Halvrick.UI;

namespace Game.Tests.UI.Meta;

/// <summary>The remote placement of the start screen's rewarded coins, in the real game.</summary>
public sealed class RewardedPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvrick-placement-").FullName;

    /// <summary>
    /// The game is a using local of the test, so it has ended before its folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0, "Rewarded coins")]
    [InlineData(1, "Rewarded coins (bottom)")]
    [InlineData(2, null)]
    public void Only_the_rewarded_button_and_the_objects_of_the_remote_placement_show(int placement, string? live)
    {
        // Must be written before the boot that reads it; placement 1 gives
        // {"rewarded_button_at_the_bottom": 1}.
        File.WriteAllText(Path.Combine(_folder, Publisher.RemoteConfigFile.OverrideFileName), $"{{\"rewarded_button_at_the_bottom\": {placement}}}");
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { DataFolder = _folder, FrameSeconds = 1f / 30f });
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f));
        game.DeclineOffers();
        game.Run(1f);
        var start = game.Showing<StartScreenUIWindow>();

        var switchers = start.GetComponentsInChildren<RewardedButtonBottomSwitcher>(includeInactive: true);
        Assert.Equal([0, 1], switchers.Select(s => s.DesiredValue).Order());
        // Placement 2 matches neither switcher, so both must be off.
        Assert.All(switchers, s => Assert.Equal(s.DesiredValue == placement, s.GameObject.ActiveSelf));
        var shown = start.GetComponentsInChildren<MainScreenRewardedButton>(includeInactive: true)
            .Where(b => b.GameObject.ActiveInHierarchy && b.ButtonObject!.ActiveInHierarchy)
            .Select(b => b.GameObject.Name)
            .ToArray();
        Assert.Equal(live is null ? [] : [live], shown);
    }
}
