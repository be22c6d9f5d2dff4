/*
 * Drives the player's coin balance through two long values and a short one and watches the label
 * of the start screen's coin panel. The balance is changed on the game loop, then half a second
 * runs before the label is read. The text must be the plain number, fit the label's width, and use
 * a smaller font just for the long values.
 */
using Autofac;
using Engine.Storage;
using Game.Testing;
using Halvrick.PlayerDataSystem;
using Halvrick.UI;

namespace Game.Tests.UI.Play;

/// <summary>The coin counter of the start screen with balances of every length, in the real game, headless.</summary>
public sealed class CoinCounterFitTests
{
    [Fact]
    public void A_long_balance_is_drawn_smaller_inside_the_pill_and_a_short_one_again_at_full_size()
    {
        using var game = HeadlessGame.Boot(new HeadlessGameOptions { Preferences = new InMemoryPreferenceStore(), FrameSeconds = 1f / 30f });
        Assert.True(game.RunUntil(() => game.IsShowing<StartScreenUIWindow>(), 10f));
        var start = game.Showing<StartScreenUIWindow>();
        Assert.True(game.RunUntil(() => !start.IsShowing, 5f));
        var label = start.GetComponentsInChildren<PlayerPointsUIPanel>().First(p => p.GameObject.ActiveInHierarchy).PointsCountTextField!;
        // The size at the fresh profile's balance is the reference that the three later sizes are
        // compared with.
        var fullSize = label.FontSize;
        var balance = game.Container.Resolve<PlayerSoftCurrencyData>();

        // The short balance comes last, so the font has to grow back after being shrunk twice.
        foreach (var (coins, shrinks) in new[] { (1_499_999, true), (2_000_000_000, true), (145, false) })
        {
            game.OnLoop(() =>
            {
                // The change is made as a difference: reaching 2,000,000,000 from 1,499,999 adds
                // 1,998,500,001, and going down to 145 spends 1,999,999,855.
                if (coins >= balance.Count)
                {
                    balance.Add(coins - balance.Count, autoSave: true, silent: false, "test");
                }
                else
                {
                    Assert.True(balance.TrySpend(balance.Count - coins, autoSave: true, silent: false, "test"));
                }

                return Task.CompletedTask;
            });
            game.Run(0.5f);

            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
            Assert.True(label.PreferredWidth <= label.RectTransform.Rect.Width + 0.5f, $"{coins} takes {label.PreferredWidth} of {label.RectTransform.Rect.Width}");
            Assert.Equal(shrinks, label.FontSize < fullSize);
        }
    }
}
