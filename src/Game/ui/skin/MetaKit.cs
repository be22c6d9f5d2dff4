using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Halvrick.UI;

/// <summary>The pieces the shop, offer and settings windows share, made of the common screen kit so they keep its look.</summary>
public static class MetaKit
{
    /// <summary>The dimmed backdrop that takes every tap and a card with an orange title ribbon on its top edge; returns the card's face.</summary>
    public static RectTransform Modal(UiSkin skin, RectTransform root, Vector2 size, string titleKey, string title, ColorF? ribbon = null, ColorF? ribbonLip = null)
    {
        ScreenKit.Picture(root.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        var card = ScreenKit.Card(skin, root.Transform, "Card", ScreenKit.Center, new Vector2(0f, -10f), size, UiPalette.Card, UiPalette.Night, lipDepth: 14f, raycast: true);
        var titleCard = ScreenKit.Card(skin, card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, 8f), new Vector2(MathF.Min(size.X - 60f, 520f), 96f), ribbon ?? UiPalette.Orange, ribbonLip ?? UiPalette.OrangeDeep);
        ScreenKit.LocalizedLabel(titleCard.Transform, "Label", titleKey, title, 52f, UiPalette.Text);
        return card;
    }

    /// <summary>A round red close button with a cross, on the card's top-right corner.</summary>
    public static AnimatedButton CloseButton(UiSkin skin, RectTransform card, string name = "Close")
    {
        var button = ScreenKit.Button(skin, card.Transform, name, ScreenKit.TopRight, new Vector2(-6f, -6f), new Vector2(84f, 84f), UiPalette.Red, UiPalette.OrangeDeep, out var caption);
        ScreenKit.Label(caption.Transform, "Cross", "X", 46f, UiPalette.Text);
        return button;
    }

    /// <summary>
    /// A labelled on/off switch: a dark pill reading OFF, covered by a green one reading ON while it is on.
    /// The whole row takes the tap.
    /// </summary>
    public static Toggle Switch(UiSkin skin, Transform parent, string name, Vector2 position, string key, string text)
    {
        var row = ScreenKit.Box(parent, name, ScreenKit.TopCenter, position, new Vector2(500f, 80f));
        var hit = row.GameObject.AddComponent<Image>();
        hit.Color = ColorF.White.WithAlpha(0f);
        hit.RaycastTarget = true;
        var labelBox = ScreenKit.Box(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(300f, 70f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(labelBox.Transform, "Label", key, text, 40f, UiPalette.Text, TextAnchor.MiddleLeft);

        var pill = ScreenKit.Box(row.Transform, "Switch", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(170f, 70f), new Vector2(1f, 0.5f));
        ScreenKit.Picture(pill.Transform, "Off", skin.Pill, UiPalette.Chip, sliced: true);
        var offBox = ScreenKit.Box(pill.Transform, "Off label", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(90f, 60f), new Vector2(1f, 0.5f));
        ScreenKit.LocalizedLabel(offBox.Transform, "Label", MetaScreenTexts.OffKey, MetaScreenTexts.Off, 32f, UiPalette.SoftText);
        var on = ScreenKit.Fill(pill.Transform, "On");
        var onImage = on.GameObject.AddComponent<Image>();
        onImage.Sprite = skin.Pill;
        onImage.Type = ImageType.Sliced;
        onImage.Color = UiPalette.Green;
        onImage.RaycastTarget = false;
        var onLabel = ScreenKit.Box(on.Transform, "On label", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(90f, 60f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(onLabel.Transform, "Label", MetaScreenTexts.OnKey, MetaScreenTexts.On, 32f, UiPalette.Text);
        var knob = ScreenKit.Box(on.Transform, "Knob", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(56f, 56f), new Vector2(1f, 0.5f));
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = skin.Disc;
        knobImage.Color = ColorF.White;
        knobImage.RaycastTarget = false;

        var toggle = row.GameObject.AddComponent<Toggle>();
        var look = row.GameObject.AddComponent<SwitchLook>();
        look.Toggle = toggle;
        look.OnFace = on.GameObject;
        return toggle;
    }
}
