using Autofac;
using Engine.Storage;
using Game.Testing;
using Halvrick.Core.Levels.Commands;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;

namespace Game.Tests.UI.Play;

/// <summary>A coin pack priced by the player's progress shows what it grants, also after a restart, in the real game, headless.</summary>
public sealed class ProgressCoinsShownTests
{
    private const string ProgressPack = "soft_pack_progress";

    [Fact]
    public void After_a_restart_with_its_offer_running_the_progress_pack_shows_and_grants_the_amount_of_the_finished_levels()
    {
        var store = new InMemoryPreferenceStore();
        HeadlessGame.StoreFinishedLevels(store, 1);
        using (var first = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = store, FrameSeconds = 1f / 30f }))
        {
            // The coins offer starts with the level and is stored as running.
            Assert.True(first.RunUntil(() => first.IsShowing<SoftScreenUIWindow>(), 10f), first.Describe());
        }

        using var game = HeadlessGame.BootOnStartScreen(store);
        game.Container.Resolve<Halvrick.Commands.CommandExecutor>().Execute<OpenShopCommand>();
        var shop = game.Showing<ShopScreenUIWindow>();
        Assert.True(game.RunUntil(() => !shop.IsShowing, 5f));
        var tile = shop.Items.Single(t => t.ProductId == ProgressPack);
        var balance = game.Container.Resolve<PlayerSoftCurrencyData>();
        var before = balance.Count;

        game.Tap(tile.GetComponentsInChildren<AnimatedButton>().Single(b => b.GameObject.Name == "Buy"));
        var purchases = game.Game.Publisher.Purchases;
        Assert.True(game.RunUntil(() => purchases.CurrentCard is not null, 2f));
        purchases.CurrentCard!.Choose(0);
        game.Run(0.5f);

        // Values 800, 1200, ...: one level finished reads the second.
        Assert.Equal(1200, balance.Count - before);
        Assert.Equal("1200 coins", tile.RewardsText!.Value);
    }
}
