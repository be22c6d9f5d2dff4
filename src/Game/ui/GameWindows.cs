/*
 * Ties each window class to a factory for its template, so that a window can be found by its type
 * alone. Registering builds no template: it only hands the factories to the resources, and a
 * template's code runs when its factory is called. The factories share one lazily made skin, which
 * they keep reachable through their closures.
 */
using Engine.Content;
using Engine.Core;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The race screens' templates, registered where the window provider looks for them, at
/// "UISystem/Windows/" + the window's class name. They share one skin, painted when the first of them is built.
/// </summary>
public static class GameWindows
{
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // The Lazy belongs to this call, so a second call to Register would bring a second skin.
        // If making the skin throws, the Lazy keeps that exception and rethrows it to every later
        // factory that asks.
        var skin = new Lazy<UiSkin>(() => new UiSkin());
        Add<StartScreenUIWindow>(resources, () => StartScreenTemplate.Create(skin.Value));
        Add<BonusesScreenUIWindow>(resources, () => BonusesScreenTemplate.Create(skin.Value));
        Add<BoosterOffersScreenUIWindow>(resources, () => RaceScreenTemplates.CreateBoosterOffers(skin.Value));
        Add<GamePlayScreenUIWindow>(resources, () => GamePlayScreenTemplate.Create(skin.Value));
        Add<RaceFailScreenUIWindow>(resources, () => RaceScreenTemplates.CreateRaceFail(skin.Value));
        Add<RaceFinishScreenUIWindow>(resources, () => RaceScreenTemplates.CreateRaceFinish(skin.Value));
        Add<LevelEndScreenUIWindow>(resources, () => LevelEndScreenTemplate.CreateRegular(skin.Value));
        Add<LevelBossEndScreenUIWindow>(resources, () => LevelEndScreenTemplate.CreateBoss(skin.Value));
        Add<BoostersLevelEndScreenUIWindow>(resources, () => BoostersLevelEndScreenTemplate.Create(skin.Value));
        Add<FlyingTutorialWindow>(resources, () => FlyingTutorialWindowTemplate.Create(skin.Value));
        Add<LevelUpScreenUIWindow>(resources, () => LevelUpScreenTemplate.Create(skin.Value));
        Add<GarageScreenUIWindow>(resources, () => GarageScreenTemplate.Create(skin.Value));
        Add<FinishScreenUIWindow>(resources, () => ResultScreenTemplates.CreateFinish(skin.Value));
        Add<GameOverScreenUIWindow>(resources, () => ResultScreenTemplates.CreateGameOver(skin.Value));
        Add<SettingsScreenUIWindow>(resources, () => SettingsScreenTemplate.Create(skin.Value));
        Add<ShopScreenUIWindow>(resources, () => ShopScreenTemplate.Create(skin.Value));
        Add<NotEnoughMoneyPopup>(resources, () => NotEnoughMoneyPopupTemplate.Create(skin.Value));
        Add<NoAdsScreenUIWindow>(resources, () => OfferScreenTemplates.CreateNoAds(skin.Value));
        Add<TankOfferScreenUIWindow>(resources, () => OfferScreenTemplates.CreateTank(skin.Value));
        Add<SoftScreenUIWindow>(resources, () => OfferScreenTemplates.CreateSoft(skin.Value));
        Add<BossPopupUIWindow>(resources, () => BossScreensTemplate.CreatePopup(skin.Value));
    }

    /// <summary>
    /// The key ends in the class's short name, without its namespace, so renaming a window class
    /// changes its key, and two classes of the same name would share one. The compiler checks only
    /// that T is a window; nothing ties T to what the factory creates, so each pair above has to be
    /// matched by hand.
    /// </summary>
    private static void Add<T>(Resources resources, Func<Template> create)
        where T : UIWindowBase => resources.Register(UIWindowsProvider.ResourcesWindowsPath + typeof(T).Name, create);
}
