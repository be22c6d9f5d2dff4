/*
 * Checks how CombatController turns player and monster power into a penetration factor, and how
 * CombatInstaller supplies its numbers. The first test calls the controller directly; the others
 * go through the installer, filled in by hand, read from the game's content or read from a
 * temporary folder. Those that need a controller resolve it from a ProjectContext, as a bound
 * service.
 */
using Autofac;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Halvrick.Monster;

namespace Game.Tests.Monster.Combat;

public sealed class CombatControllerTests
{
    private const float KHigh = 1.5f;
    private const float KLow = 0.6f;

    /// <summary>
    /// The band is the player's power plus and minus its eps share. With 0.1 and 100 it runs from
    /// 90 to 110: 110 and 90 still give 1, 111 gives the low factor and 89 the high one. A player
    /// power of 0 makes the band a single point, so a monster of 1 is already above it.
    /// </summary>
    public static TheoryData<float, float, float, float> Factors => new()
    {
        // eps, player, monster, factor
        { 0.1f, 100f, 111f, KLow },
        { 0.1f, 100f, 110f, 1f },
        { 0.1f, 100f, 90f, 1f },
        { 0.1f, 100f, 89f, KHigh },
        { 0.1f, 250f, 250f, 1f },
        { 0.5f, 0f, 0f, 1f },
        { 0f, 100f, 100f, 1f },
        { 0f, 100f, 100.01f, KLow },
        { 0f, 100f, 99.99f, KHigh },
        { 0.1f, 0f, 1f, KLow },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void The_factor_is_low_above_the_band_high_below_it_and_one_within_it_edges_included(float eps, float player, float monster, float factor) =>
        Assert.Equal(factor, new CombatController(eps, KHigh, KLow).GetPenetrationFactor(player, monster));

    /// <summary>
    /// Three different values make any swap of roles visible. The band here is 80 to 120, so 121,
    /// 79 and 119 hit low, high and neutral in turn.
    /// </summary>
    [Fact]
    public void The_installer_hands_its_authored_band_and_factors_to_one_controller_in_their_own_roles()
    {
        using var world = new World();
        var context = ProjectContext.Create(world, new CombatInstaller { Eps = 0.2f, Klow = 0.5f, Khigh = 2f });
        var combat = context.Container.Resolve<CombatController>();

        Assert.Same(combat, context.Container.Resolve<CombatController>());
        Assert.Equal(0.5f, combat.GetPenetrationFactor(100f, 121f));
        Assert.Equal(2f, combat.GetPenetrationFactor(100f, 79f));
        Assert.Equal(1f, combat.GetPenetrationFactor(100f, 119f));
    }

    /// <summary>
    /// Pins the authored numbers themselves, so retuning the asset means changing this test as
    /// well.
    /// </summary>
    [Fact]
    public void The_game_reads_its_band_and_factors_from_the_authored_asset()
    {
        using var world = new World();
        var installer = CombatInstaller.FromContent(new Resources());
        var combat = ProjectContext.Create(world, installer).Container.Resolve<CombatController>();

        Assert.Equal((0.1f, 0.6f, 1.5f), (installer.Eps, installer.Klow, installer.Khigh));
        Assert.Equal(0.6f, combat.GetPenetrationFactor(100f, 111f));
        Assert.Equal(1.5f, combat.GetPenetrationFactor(100f, 89f));
    }

    /// <summary>
    /// In turn: no file at all, JSON that breaks off, a negative band and a low factor of zero. The
    /// last two parse well and must be turned down for their values.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"Eps\": 0.1, \"Klow\": ")]
    [InlineData("{\"Eps\": -0.1, \"Klow\": 0.6, \"Khigh\": 1.5}")]
    [InlineData("{\"Eps\": 0.1, \"Klow\": 0, \"Khigh\": 1.5}")]
    public void A_missing_unreadable_or_unusable_asset_is_logged_and_combat_power_changes_nothing(string? text)
    {
        var folder = Directory.CreateTempSubdirectory("halvrick-combat-").FullName;
        try
        {
            if (text is not null)
            {
                Directory.CreateDirectory(Path.Combine(folder, "monster"));
                File.WriteAllText(Path.Combine(folder, "monster", "CombatInstaller.json"), text);
            }

            using var log = Log.Capture();
            var installer = CombatInstaller.FromContent(new Resources(folder));

            // With both factors at 1, the result is 1 on either side of the band, so the fallback
            // leaves penetration as it is.
            Assert.Equal((0f, 1f, 1f), (installer.Eps, installer.Klow, installer.Khigh));
            Assert.True(log.Any(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
