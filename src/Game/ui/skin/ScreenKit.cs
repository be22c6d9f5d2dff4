using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Localization;
using Halvrick.Sound;

namespace Halvrick.UI;

/// <summary>
/// The building blocks the window templates are made of, so every screen shares one look: rounded cards
/// with a darker lip, bold labels with a drop shadow, chunky buttons, the coin counter and the level road.
/// Positions are canvas pixels of the 1280 × 720 reference layout.
/// </summary>
public static class ScreenKit
{
    public static readonly Vector2 Center = new(0.5f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);

    /// <summary>An empty rectangle placed by one anchor point.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetPlacement(anchor, anchor, pivot ?? anchor, position, size);
        return rect;
    }

    /// <summary>An empty rectangle over the whole parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect;
    }

    /// <summary>A picture over the whole parent; sliced pictures keep their corners at any size.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, ColorF color, bool sliced = false, bool raycast = false)
    {
        var image = Fill(parent, name).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A picture whose centre is placed by one anchor point.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, ColorF color, Vector2 anchor, Vector2 position, Vector2 size, bool sliced = false)
    {
        var image = Box(parent, name, anchor, position, size, Center).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A card: a dark lip under a rounded face, both sliced from the skin's panel. Returns the face, under
    /// which the card's content goes.
    /// </summary>
    public static RectTransform Card(UiSkin skin, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF face, ColorF lip, float lipDepth = 10f, bool raycast = false)
    {
        var root = Box(parent, name, anchor, position, size);
        var lipRect = Fill(root.Transform, "Lip");
        lipRect.SetPlacement(Vector2.Zero, Vector2.One, Center, new Vector2(0f, -lipDepth), Vector2.Zero);
        var lipImage = lipRect.GameObject.AddComponent<Image>();
        lipImage.Sprite = skin.Panel;
        lipImage.Type = ImageType.Sliced;
        lipImage.Color = lip;
        lipImage.RaycastTarget = false;
        var faceImage = Picture(root.Transform, "Face", skin.Panel, face, sliced: true, raycast: raycast);
        return faceImage.RectTransform;
    }

    /// <summary>The smallest size a label shrinks to when its text is too long for its box; smaller is not read at a glance.</summary>
    public const float MinimumLabelSize = 12f;

    /// <summary>A bold label over its parent with a drop shadow under it.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, ColorF color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var holder = Fill(parent, name);
        Text? shadowText = null;
        if (shadow)
        {
            var shadowRect = Fill(holder.Transform, "Shadow");
            shadowRect.SetPlacement(Vector2.Zero, Vector2.One, Center, new Vector2(0f, -MathF.Max(2f, fontSize * 0.07f)), Vector2.Zero);
            shadowText = shadowRect.GameObject.AddComponent<Text>();
            shadowText.Color = UiPalette.Shadow;
            shadowText.RaycastTarget = false;
        }

        var main = Fill(holder.Transform, "Text").GameObject.AddComponent<Text>();
        main.Value = text;
        main.FontSize = fontSize;
        main.Bold = true;
        main.Color = color;
        main.Alignment = alignment;
        main.RaycastTarget = false;
        main.Wrap = false;

        // A translation may run longer than the English the box was made for: it is drawn smaller instead.
        main.ShrinkToFit = true;
        main.MinFontSize = MathF.Min(fontSize, MinimumLabelSize);
        if (shadowText is not null)
        {
            shadowText.Wrap = false;
            var follow = shadowText.GameObject.AddComponent<TextShadow>();
            follow.Source = main;
        }

        return main;
    }

    /// <summary>A label whose text comes from the game's texts by key, with the English default beside it.</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, string defaultText, float fontSize, ColorF color, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var label = Label(parent, name, defaultText, fontSize, color, alignment, shadow);
        Localize(label, key, defaultText);
        return label;
    }

    public static UITextLocalizer Localize(Text label, string key, string defaultText)
    {
        var localizer = label.GameObject.AddComponent<UITextLocalizer>();
        localizer.TextComponent = label;
        localizer.LocalizedText = new LocalizedText(key, defaultText);
        return localizer;
    }

    /// <summary>
    /// A big button: a coloured face on a darker lip with a bold caption, squashed on a tap and acting
    /// after its click. Its centre sits on the anchor point, so a button anchored to a card's lower edge
    /// straddles it. The whole button takes the tap; the caption goes into <paramref name="caption"/>.
    /// </summary>
    public static AnimatedButton Button(UiSkin skin, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF face, ColorF lip, out RectTransform caption)
    {
        var root = Box(parent, name, anchor, position, size, Center);
        var button = root.GameObject.AddComponent<AnimatedButton>();
        var sound = root.GameObject.AddComponent<ButtonSound>();
        sound.OnPointerDownSoundEvent = new SoundEventReference(SoundIds.EVENTS.UI_BUTTON_DOWN);
        var lipRect = Fill(root.Transform, "Lip");
        lipRect.SetPlacement(Vector2.Zero, Vector2.One, Center, new Vector2(0f, -10f), Vector2.Zero);
        var lipImage = lipRect.GameObject.AddComponent<Image>();
        lipImage.Sprite = skin.Panel;
        lipImage.Type = ImageType.Sliced;
        lipImage.Color = lip;
        lipImage.RaycastTarget = true;
        var faceImage = Picture(root.Transform, "Face", skin.Panel, face, sliced: true, raycast: true);

        // A lighter band across the top half gives the face its bulge.
        var shine = Box(faceImage.Transform, "Shine", TopCenter, new Vector2(0f, -8f), new Vector2(size.X - 28f, (size.Y * 0.38f) - 4f));
        var shineImage = shine.GameObject.AddComponent<Image>();
        shineImage.Sprite = skin.Pill;
        shineImage.Type = ImageType.Sliced;
        shineImage.Color = ColorF.White.WithAlpha(0.22f);
        shineImage.RaycastTarget = false;
        caption = Fill(faceImage.Transform, "Caption");
        return button;
    }

    /// <summary>A big button with a localized caption.</summary>
    public static AnimatedButton Button(UiSkin skin, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF face, ColorF lip, string key, string defaultText, out Text captionText)
    {
        var button = Button(skin, parent, name, anchor, position, size, face, lip, out var caption);
        captionText = LocalizedLabel(caption.Transform, "Label", key, defaultText, MathF.Min(52f, size.Y * 0.46f), UiPalette.Text);
        return button;
    }

    /// <summary>
    /// The coin counter: a dark pill with the coin at its left end and the amount in bold. Returns the
    /// counter; its coin icon, where flying coins land, goes into <paramref name="icon"/>.
    /// </summary>
    public static PlayerPointsUIPanel CoinCounter(UiSkin skin, Transform parent, Vector2 anchor, Vector2 position, out RectTransform icon, float height = 76f)
    {
        var width = height * 3.1f;
        var root = Box(parent, "Coins", anchor, position, new Vector2(width, height));
        Picture(root.Transform, "Backing", skin.Pill, UiPalette.Chip, sliced: true);
        var coin = Picture(root.Transform, "Coin", skin.Coin, ColorF.White, new Vector2(0f, 0.5f), new Vector2(height * 0.5f, 0f), new Vector2(height * 1.08f, height * 1.08f));
        icon = coin.RectTransform;
        // The amount fills the pill right of the coin.
        var left = height * 1.05f;
        var right = height * 0.3f;
        var amountBox = Fill(root.Transform, "Amount");
        amountBox.SetPlacement(Vector2.Zero, Vector2.One, Center, new Vector2((left - right) / 2f, 0f), new Vector2(-(left + right), 0f));
        var amount = Label(amountBox.Transform, "Label", "0", height * 0.56f, UiPalette.Gold);
        var counter = root.GameObject.AddComponent<PlayerPointsUIPanel>();
        counter.PointsCountTextField = amount;
        return counter;
    }

    /// <summary>
    /// The level road: the current level's number in an orange disc, the next one in a violet disc, and
    /// between them a bar that fills with the level's progress.
    /// </summary>
    public static LevelProgressBox LevelRoad(UiSkin skin, Transform parent, Vector2 anchor, Vector2 position, float width = 520f)
    {
        const float disc = 78f;
        const float barHeight = 34f;
        var root = Box(parent, "Level progress", anchor, position, new Vector2(width, disc));
        var box = root.GameObject.AddComponent<LevelProgressBox>();

        var barWidth = width - (disc * 2f) + 20f;
        var track = Box(root.Transform, "Track", Center, Vector2.Zero, new Vector2(barWidth, barHeight));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = skin.Pill;
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = UiPalette.Chip;
        trackImage.RaycastTarget = false;
        var fillRect = Fill(track.Transform, "Fill");
        fillRect.SetPlacement(Vector2.Zero, Vector2.One, Center, Vector2.Zero, new Vector2(-10f, -10f));
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Sprite = skin.Bar((int)(barWidth - 10f), (int)(barHeight - 10f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = UiPalette.Green;
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;
        var filled = fillRect.GameObject.AddComponent<FilledImage>();
        filled.Image = fill;
        box.ProgressFilledImage = filled;

        box.CurrentLevelLabel = LevelDisc(skin, root.Transform, "Current level", new Vector2(0f, 0.5f), new Vector2(disc * 0.5f, 0f), disc, UiPalette.Orange, UiPalette.OrangeDeep);
        box.NextLevelLabel = LevelDisc(skin, root.Transform, "Next level", new Vector2(1f, 0.5f), new Vector2(-disc * 0.5f, 0f), disc, UiPalette.VioletLight, UiPalette.Violet);
        return box;
    }

    /// <summary>"Level N" in an orange chip, hidden on a boss level.</summary>
    public static LevelLabel LevelTitle(UiSkin skin, Transform parent, Vector2 anchor, Vector2 position)
    {
        var chip = Box(parent, "Level title", anchor, position, new Vector2(300f, 72f), anchor);
        var level = chip.GameObject.AddComponent<LevelLabel>();
        Picture(chip.Transform, "Lip", skin.Pill, UiPalette.OrangeDeep, sliced: true).RectTransform.AnchoredPosition = new Vector2(0f, -6f);
        Picture(chip.Transform, "Face", skin.Pill, UiPalette.Orange, sliced: true);
        var label = Label(chip.Transform, "Label", ScreenTexts.LevelLabel, 44f, UiPalette.Text);
        level.Label = label;
        level.Localizer = Localize(label, ScreenTexts.LevelLabelKey, ScreenTexts.LevelLabel);
        level.LabelRoot = chip.GameObject;
        return level;
    }

    private static IntCounter LevelDisc(UiSkin skin, Transform parent, string name, Vector2 anchor, Vector2 position, float size, ColorF face, ColorF rim)
    {
        var root = Box(parent, name, anchor, position, new Vector2(size, size), Center);
        Picture(root.Transform, "Rim", skin.Disc, rim);
        var faceRect = Box(root.Transform, "Face", Center, Vector2.Zero, new Vector2(size - 10f, size - 10f));
        var faceImage = faceRect.GameObject.AddComponent<Image>();
        faceImage.Sprite = skin.Disc;
        faceImage.Color = face;
        faceImage.RaycastTarget = false;
        var label = Label(root.Transform, "Number", "1", size * 0.46f, UiPalette.Text);
        var counter = root.GameObject.AddComponent<IntCounter>();
        counter.CountText = label;
        return counter;
    }
}
