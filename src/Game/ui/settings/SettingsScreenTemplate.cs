/*
 * Builds the settings window in code: one modal card whose controls are wired to the window's
 * click methods and handed to it through its properties. SettingsScreenUIWindow fills in the rest
 * when it shows: the state of the switches, the version text and whether the consent button is
 * visible. Positions are fixed offsets, so moving one row does not shift the others.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>The settings card: three switches, the privacy and support buttons, the consent button and the version at the foot.</summary>
public static class SettingsScreenTemplate
{
    public static CodeTemplate Create(UiSkin skin) => UIWindowTemplate.Create<SettingsScreenUIWindow>((root, window) =>
    {
        var card = MetaKit.Modal(skin, root, new Vector2(620f, 600f), MetaScreenTexts.SettingsKey, MetaScreenTexts.Settings, UiPalette.Blue, UiPalette.BlueDeep);
        MetaKit.CloseButton(skin, card).onClick.AddListener(window.OnCloseButtonClick);

        // The three rows step down by 90 units (-100, -190, -280). No change listener is added
        // here: the window's Show first loads the stored values into the switches and then
        // subscribes.
        window.SoundsToggle = MetaKit.Switch(skin, card.Transform, "Sound", new Vector2(0f, -100f), MetaScreenTexts.SoundKey, MetaScreenTexts.Sound);
        window.MusicToggle = MetaKit.Switch(skin, card.Transform, "Music", new Vector2(0f, -190f), MetaScreenTexts.MusicKey, MetaScreenTexts.Music);
        window.VibroToggle = MetaKit.Switch(skin, card.Transform, "Vibration", new Vector2(0f, -280f), MetaScreenTexts.VibrationKey, MetaScreenTexts.Vibration);

        var privacy = ScreenKit.Button(skin, card.Transform, "Privacy policy", ScreenKit.TopCenter, new Vector2(-130f, -400f), new Vector2(240f, 80f), UiPalette.VioletLight, UiPalette.Violet, MetaScreenTexts.PrivacyPolicyKey, MetaScreenTexts.PrivacyPolicy, out var privacyCaption);
        privacyCaption.FontSize = 28f;
        privacy.onClick.AddListener(window.OnPrivacyPolicyButtonClick);
        var support = ScreenKit.Button(skin, card.Transform, "Support", ScreenKit.TopCenter, new Vector2(130f, -400f), new Vector2(240f, 80f), UiPalette.VioletLight, UiPalette.Violet, MetaScreenTexts.SupportKey, MetaScreenTexts.Support, out var supportCaption);
        supportCaption.FontSize = 28f;
        support.onClick.AddListener(window.OnSupportButtonClick);
        var consent = ScreenKit.Button(skin, card.Transform, "Privacy choices", ScreenKit.TopCenter, new Vector2(0f, -495f), new Vector2(500f, 72f), UiPalette.VioletLight, UiPalette.Violet, MetaScreenTexts.ConsentKey, MetaScreenTexts.Consent, out var consentCaption);
        consentCaption.FontSize = 28f;
        consent.onClick.AddListener(window.OnGDPRButtonClick);
        // Handed over as a GameObject because the window switches the whole button on or off. It
        // has the last button row to itself, so hiding it leaves no hole among the other buttons.
        window.GdprButton = consent.GameObject;

        var version = ScreenKit.Box(card.Transform, "Version", ScreenKit.BottomCenter, new Vector2(0f, 12f), new Vector2(500f, 34f));
        // Show replaces this text with the version string it builds.
        window.ConfigVersionText = ScreenKit.Label(version.Transform, "Label", "v1.0.0", 24f, UiPalette.SoftText, shadow: false);
    });
}
