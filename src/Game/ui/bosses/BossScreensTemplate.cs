using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Core.Levels.Commands;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The boss's pieces of the screens: the panel on the start screen under the level road (the steps to the
/// boss, its stars and power, and the fight button once it is open, or the levels still to go), and the popup that announces the boss with its face, stars and the fight.
/// </summary>
public static class BossScreensTemplate
{
    public static readonly Vector2 PanelSize = new(320f, 104f);
    public const float StepSize = 26f;
    public const float StepSpacing = 8f;

    /// <summary>
    /// The boss panel of the start screen, a chip under the right half of the level road: clear of the
    /// monster far down the road, the vehicle, the right column's buttons and the cog. Its fight button
    /// opens the boss popup through the screen.
    /// </summary>
    public static BossPanel BuildPanel(UiSkin skin, RectTransform root, StartScreenUIWindow window)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(window);
        var face = ScreenKit.Card(skin, root.Transform, "Boss panel", ScreenKit.TopCenter, new Vector2(210f, -208f), PanelSize, UiPalette.Card, UiPalette.Night);
        var holder = face.Transform.Parent!.GameObject;
        var panel = holder.AddComponent<BossPanel>();

        // The first row: the title, the stars and the power; the second: the steps, then the count or the fight.
        var title = ScreenKit.Box(face.Transform, "Title", ScreenKit.TopLeft, new Vector2(8f, -7f), new Vector2(92f, 36f), new Vector2(0f, 1f));
        ScreenKit.Picture(title.Transform, "Pill", skin.Pill, UiPalette.Red, sliced: true);
        ScreenKit.LocalizedLabel(title.Transform, "Label", BossTexts.TitleKey, BossTexts.Title, 26f, UiPalette.Text);
        var stars = ScreenKit.Box(face.Transform, "Stars", ScreenKit.TopLeft, new Vector2(108f, -9f), new Vector2(100f, 32f), new Vector2(0f, 1f));
        var caption = ScreenKit.Box(face.Transform, "Power caption", ScreenKit.TopRight, new Vector2(-8f, -4f), new Vector2(96f, 20f), new Vector2(1f, 1f));
        var value = ScreenKit.Box(face.Transform, "Power", ScreenKit.TopRight, new Vector2(-8f, -22f), new Vector2(96f, 24f), new Vector2(1f, 1f));
        Meter(skin, holder, stars, 30f, TextAnchor.MiddleLeft, caption, 16f, value, 24f, TextAnchor.MiddleCenter);

        var steps = ScreenKit.Box(face.Transform, "Steps", new Vector2(0f, 0f), new Vector2(8f, 8f), new Vector2(178f, StepSize + 12f), Vector2.Zero);
        Row(steps, StepSpacing, TextAnchor.MiddleLeft).Padding = new RectOffset(4, 4, 6, 6);
        panel.StepsRoot = steps.Transform;
        panel.StepTemplate = StepTemplate(skin);

        // The count and the button take the same place: one of them, or neither on the first levels.
        var counter = ScreenKit.Box(face.Transform, "Counter", new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(122f, StepSize + 12f), new Vector2(1f, 0f));
        var counterText = ScreenKit.Label(counter.Transform, "Label", BossTexts.LevelsToGo, 24f, UiPalette.Text);
        var count = counter.GameObject.AddComponent<BossCounterLabel>();
        count.Label = counterText;
        count.Localizer = ScreenKit.Localize(counterText, BossTexts.LevelsToGoKey, BossTexts.LevelsToGo);
        panel.BossCounter = counter.GameObject;

        var glow = ScreenKit.Picture(face.Transform, "Glow", skin.Glow, UiPalette.Gold.WithAlpha(0.8f), new Vector2(1f, 0f), new Vector2(-69f, 30f), new Vector2(190f, 96f));
        glow.GameObject.AddComponent<Breathing>().Amount = 0.12f;
        panel.BossGlow = glow.GameObject;
        var fight = ScreenKit.Button(skin, face.Transform, "Fight", new Vector2(1f, 0f), new Vector2(-69f, 30f), new Vector2(122f, 48f), UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f), BossTexts.FightKey, BossTexts.Fight, out var fightCaption);
        fightCaption.FontSize = 26f;
        fight.GameObject.AddComponent<Breathing>();
        var fightButton = fight.GameObject.AddComponent<FightButton>();
        fight.onClick.AddListener(fightButton.OnClick);
        panel.BossButton = fight.GameObject;
        window.FightButton = fightButton;
        return panel;
    }

    /// <summary>The boss popup: a red-ribboned card with the boss's face, its stars and power, and the fight.</summary>
    public static CodeTemplate CreatePopup(UiSkin skin) => UIWindowTemplate.Create<BossPopupUIWindow>((root, window) => BuildPopup(skin, root, window));

    /// <summary>One step of the panel: a dark square, a gold one over it once its level is done, and a glow ring for the last one done.</summary>
    public static CodeTemplate StepTemplate(UiSkin skin) => new("Step", go =>
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(StepSize, StepSize);
        var element = go.AddComponent<BossProgressElement>();
        var glow = ScreenKit.Picture(rect.Transform, "Glow", skin.Glow, UiPalette.Gold, ScreenKit.Center, Vector2.Zero, new Vector2(StepSize * 2.2f, StepSize * 2.2f));
        glow.GameObject.SetActive(false);
        element.Glow = glow.GameObject;
        element.InactiveState = ScreenKit.Picture(rect.Transform, "Inactive", skin.SmallPanel, UiPalette.Night, sliced: true).GameObject;
        var active = ScreenKit.Picture(rect.Transform, "Active", skin.SmallPanel, UiPalette.Orange, sliced: true);
        active.GameObject.SetActive(false);
        element.ActiveState = active.GameObject;
    });

    /// <summary>One star of the meter.</summary>
    public static CodeTemplate StarTemplate(UiSkin skin, float size) => new("Star", go =>
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(size, size);
        var image = go.AddComponent<Image>();
        image.Sprite = skin.Star;
        image.Color = UiPalette.Gold;
        image.RaycastTarget = false;
    });

    private static BossDifficultyMeter Meter(UiSkin skin, GameObject holder, RectTransform stars, float starSize, TextAnchor starsAlignment, RectTransform caption, float captionFont, RectTransform value, float valueFont, TextAnchor valueAlignment)
    {
        var meter = holder.AddComponent<BossDifficultyMeter>();

        // Our attacks hit for fractions of a vehicle's health of 2.5 to 5.5: a boosted hit of half a point is
        // one to feel, a whole point one to fear.
        meter.MediumHit = 0.5f;
        meter.HardHit = 1f;
        Row(stars, 2f, starsAlignment);
        meter.StarsRoot = stars.Transform;
        meter.StarTemplate = StarTemplate(skin, starSize);
        ScreenKit.LocalizedLabel(caption.Transform, "Label", BossTexts.PowerKey, BossTexts.Power, captionFont, UiPalette.SoftText, valueAlignment == TextAnchor.MiddleLeft ? TextAnchor.MiddleRight : valueAlignment);
        meter.CombatPowerText = ScreenKit.Label(value.Transform, "Label", "0", valueFont, UiPalette.Gold, valueAlignment);
        return meter;
    }

    private static HorizontalLayoutGroup Row(RectTransform rect, float spacing, TextAnchor alignment)
    {
        var layout = rect.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return layout;
    }

    private static void BuildPopup(UiSkin skin, RectTransform root, BossPopupUIWindow window)
    {
        var card = MetaKit.Modal(skin, root, new Vector2(620f, 560f), BossTexts.TitleKey, BossTexts.Title, UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f));
        // Raised above the middle, so the fight stays clear of the banner along the bottom.
        RectTransform.Of(card.Transform.Parent!.GameObject).AnchoredPosition = new Vector2(0f, 44f);
        var close = MetaKit.CloseButton(skin, card, "Back");
        close.onClick.AddListener(window.OnBackButtonClick);

        var boss = ScreenKit.Box(card.Transform, "Boss", ScreenKit.TopCenter, new Vector2(0f, -116f), new Vector2(200f, 180f));
        Face(skin, boss, 0.55f);

        var line = ScreenKit.Box(card.Transform, "Announcement", ScreenKit.TopCenter, new Vector2(0f, -196f), new Vector2(580f, 50f));
        ScreenKit.LocalizedLabel(line.Transform, "Label", BossTexts.AnnouncementKey, BossTexts.Announcement, 40f, UiPalette.Text);
        var hint = ScreenKit.Box(card.Transform, "Hint", ScreenKit.TopCenter, new Vector2(0f, -238f), new Vector2(580f, 34f));
        ScreenKit.LocalizedLabel(hint.Transform, "Label", BossTexts.HintKey, BossTexts.Hint, 28f, UiPalette.SoftText);

        var meterBox = ScreenKit.Box(card.Transform, "Meter", ScreenKit.TopCenter, new Vector2(0f, -274f), new Vector2(440f, 56f));
        ScreenKit.Picture(meterBox.Transform, "Backing", skin.Pill, UiPalette.Chip, sliced: true);
        var stars = ScreenKit.Box(meterBox.Transform, "Stars", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 46f), new Vector2(0f, 0.5f));
        var caption = ScreenKit.Box(meterBox.Transform, "Power caption", new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(160f, 46f), new Vector2(1f, 0.5f));
        var value = ScreenKit.Box(meterBox.Transform, "Power", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(84f, 46f), new Vector2(1f, 0.5f));
        Meter(skin, meterBox.GameObject, stars, 46f, TextAnchor.MiddleLeft, caption, 30f, value, 32f, TextAnchor.MiddleLeft);

        // What the win pays, as the boss's level end will pay it: the player sees it before choosing to fight.
        var rewardRow = ScreenKit.Box(card.Transform, "Reward", ScreenKit.TopCenter, new Vector2(0f, -340f), new Vector2(560f, 104f));
        var preview = rewardRow.GameObject.AddComponent<BossRewardPreview>();
        preview.ItemsRoot = rewardRow.Transform;
        preview.ItemSpacing = 128f;
        preview.ItemTemplate = parent =>
        {
            var item = LevelEndScreenTemplate.RewardItemView(skin, parent);
            item.Transform.LocalScale = new Vector3(0.8f);
            return item;
        };
        window.RewardPreview = preview;

        var fight = ScreenKit.Button(skin, card.Transform, "Fight", ScreenKit.BottomCenter, new Vector2(0f, 4f), new Vector2(360f, 84f), UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f), BossTexts.FightKey, BossTexts.Fight, out _);
        fight.GameObject.AddComponent<Breathing>();
        var switcher = fight.GameObject.AddComponent<BossButton>();
        switcher.SwitchBoss = c => c.Execute<SwitchBossCommand>();
        fight.onClick.AddListener(switcher.LoadLevel);
    }

    /// <summary>The boss as the popup shows it: a horned red head with angry eyes and a toothy grin.</summary>
    private static void Face(UiSkin skin, RectTransform box, float scale)
    {
        var deep = new ColorF(0.62f, 0.10f, 0.12f);
        box.Transform.LocalScale = new Vector3(scale);
        ScreenKit.Picture(box.Transform, "Aura", skin.Glow, UiPalette.Orange.WithAlpha(0.7f), ScreenKit.Center, Vector2.Zero, new Vector2(300f, 280f));
        foreach (var side in new[] { -1f, 1f })
        {
            var horn = ScreenKit.Picture(box.Transform, side < 0 ? "Left horn" : "Right horn", skin.SmallPanel, UiPalette.Gold, ScreenKit.Center, new Vector2(side * 62f, 70f), new Vector2(34f, 70f), sliced: true);
            horn.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.45f);
        }

        ScreenKit.Picture(box.Transform, "Jaw", skin.Disc, deep, ScreenKit.Center, new Vector2(0f, -8f), new Vector2(176f, 168f));
        ScreenKit.Picture(box.Transform, "Head", skin.Disc, UiPalette.Red, ScreenKit.Center, Vector2.Zero, new Vector2(170f, 160f));
        foreach (var side in new[] { -1f, 1f })
        {
            ScreenKit.Picture(box.Transform, "Eye", skin.Disc, UiPalette.Text, ScreenKit.Center, new Vector2(side * 36f, 18f), new Vector2(48f, 48f));
            ScreenKit.Picture(box.Transform, "Pupil", skin.Disc, UiPalette.Night, ScreenKit.Center, new Vector2((side * 36f) - (side * 6f), 14f), new Vector2(22f, 22f));
            var brow = ScreenKit.Picture(box.Transform, "Brow", skin.SmallPanel, UiPalette.Night, ScreenKit.Center, new Vector2(side * 36f, 48f), new Vector2(56f, 14f), sliced: true);
            brow.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.35f);
        }

        var mouth = ScreenKit.Picture(box.Transform, "Mouth", skin.Pill, UiPalette.Night, ScreenKit.Center, new Vector2(0f, -42f), new Vector2(104f, 40f), sliced: true);
        for (var i = 0; i < 4; i++)
        {
            ScreenKit.Picture(mouth.Transform, "Tooth", skin.SmallPanel, UiPalette.Text, ScreenKit.TopCenter, new Vector2(-33f + (i * 22f), -8f), new Vector2(16f, 16f), sliced: true);
        }
    }
}
