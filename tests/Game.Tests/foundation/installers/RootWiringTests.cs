using Autofac;
using Engine.Rendering;
using Game.Tests.Foundation.Startup;
using Halvrick.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.Remote;
using Halvrick.UISystem;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Foundation.Installers;

public sealed class RootWiringTests
{
    [Fact]
    public void The_root_container_hands_out_the_registry_records_and_one_of_each_service_made_at_start()
    {
        using var rig = new GameRig();
        rig.World.MakeCurrent();
        var root = rig.Game.Project.Container;

        Assert.Same(CommonPlayerData.Get(), root.Resolve<CommonPlayerData>());
        Assert.Same(PlayerSoftCurrencyData.Get(), root.Resolve<PlayerSoftCurrencyData>());
        Assert.Same(root.Resolve<CommandExecutor>(), root.Resolve<CommandExecutor>());
        Assert.Same(root.Resolve<UIWindowsProvider>(), root.Resolve<UIWindowsProvider>());
        Assert.NotNull(root.Resolve<RaceFinishConfigurator>());
        Assert.True(root.Resolve<Camera>().CompareTag(Camera.MainCameraTag));
    }

    [Fact]
    public void The_balance_books_its_changes_through_the_analytics_tracker_into_the_publisher_file()
    {
        using var rig = new GameRig();
        var balance = rig.Game.Project.Container.Resolve<PlayerSoftCurrencyData>();

        balance.Add(25, placement: "level_reward");

        var booked = rig.AnalyticsLines.Select(JObject.Parse).Single(l => (string?)l["name"] == "soft_currency_income");
        Assert.Equal(25, (int?)booked["payload"]?["amount"]);
        Assert.Equal("level_reward", (string?)booked["payload"]?["placement"]);
    }
}
