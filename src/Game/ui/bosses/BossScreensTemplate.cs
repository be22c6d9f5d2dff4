using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.Core.Levels.Commands;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The boss's pieces of the screens: the panel on the start screen's right (the steps to the boss, its
/// stars and power, and the fight button once it is open, or the levels still to go) where the way back
/// stands on a boss level, and the popup that announces the boss with its face, stars and the fight.
/// </summary>
public static class BossScreensTemplate
{
    public static readonly Vector2 PanelSize = new(250f, 176f);
    public const float StepSize = 26f;
    public const float StepSpacing = 8f;

    /// <summary>The boss panel of the start screen; its fight button opens the boss popup through the screen.</summary>
    public static BossPanel BuildPanel(UiSkin skin, RectTransform root, StartScreenUIWindow window)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(window);
        var face = ScreenKit.Card(skin, root.Transform, "Boss panel", new Vector2(1f, 0.5f), new Vector2(-25f, 34f), PanelSize, UiPalette.Card, UiPalette.Night);
        var holder = face.Transform.Parent!.GameObject;
        var panel = holder.AddComponent<BossPanel>();
        panel.HideOnBossLevel = true;

        var title = ScreenKit.Box(face.Transform, "Title", ScreenKit.TopLeft, new Vector2(10f, -10f), new Vector2(112f, 44f), new Vector2(0f, 1f));
        ScreenKit.Picture(title.Transform, "Pill", skin.Pill, UiPalette.Red, sliced: true);
        ScreenKit.LocalizedLabel(title.Transform, "Label", BossTexts.TitleKey, BossTexts.Title, 30f, UiPalette.Text);
        var stars = ScreenKit.Box(face.Transform, "Stars", ScreenKit.TopRight, new Vector2(-10f, -14f), new Vector2(112f, 36f), new Vector2(1f, 1f));
        var power = ScreenKit.Box(face.Transform, "Power", ScreenKit.TopCenter, new Vector2(0f, -58f), new Vector2(226f, 30f));
        Meter(skin, holder, stars, power, 34f, 24f, TextAnchor.MiddleRight);

        var steps = ScreenKit.Box(face.Transform, "Steps", ScreenKit.TopCenter, new Vector2(0f, -92f), new Vector2(226f, StepSize + 8f));
        var layout = Row(steps, StepSpacing, TextAnchor.MiddleCenter);
        layout.Padding = new RectOffset(0, 0, 4, 4);
        panel.StepsRoot = steps.Transform;
        panel.StepTemplate = StepTemplate(skin);

        // The count and the button take the same place: one of them, or neither on the first levels.
        var counter = ScreenKit.Box(face.Transform, "Counter", ScreenKit.BottomCenter, new Vector2(0f, 10f), new Vector2(226f, 40f));
        var counterText = ScreenKit.Label(counter.Transform, "Label", BossTexts.LevelsToGo, 30f, UiPalette.SoftText);
        var count = counter.GameObject.AddComponent<BossCounterLabel>();
        count.Label = counterText;
        count.Localizer = ScreenKit.Localize(counterText, BossTexts.LevelsToGoKey, BossTexts.LevelsToGo);
        panel.BossCounter = counter.GameObject;

        var glow = ScreenKit.Picture(face.Transform, "Glow", skin.Glow, UiPalette.Gold.WithAlpha(0.8f), ScreenKit.BottomCenter, new Vector2(0f, 8f), new Vector2(300f, 120f));
        glow.GameObject.AddComponent<Breathing>().Amount = 0.12f;
        panel.BossGlow = glow.GameObject;
        var fight = ScreenKit.Button(skin, face.Transform, "Fight", ScreenKit.BottomCenter, new Vector2(0f, 8f), new Vector2(190f, 64f), UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f), BossTexts.FightKey, BossTexts.Fight, out var fightCaption);
        fightCaption.FontSize = 36f;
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

    private static BossDifficultyMeter Meter(UiSkin skin, GameObject holder, RectTransform stars, RectTransform power, float starSize, float powerFont, TextAnchor starsAlignment)
    {
        var meter = holder.AddComponent<BossDifficultyMeter>();
        Row(stars, 2f, starsAlignment);
        meter.StarsRoot = stars.Transform;
        meter.StarTemplate = StarTemplate(skin, starSize);
        var caption = ScreenKit.Box(power.Transform, "Caption", new Vector2(0.5f, 0.5f), new Vector2(-6f, 0f), new Vector2(160f, power.SizeDelta.Y), new Vector2(1f, 0.5f));
        ScreenKit.LocalizedLabel(caption.Transform, "Label", BossTexts.PowerKey, BossTexts.Power, powerFont, UiPalette.SoftText, TextAnchor.MiddleRight);
        var value = ScreenKit.Box(power.Transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(6f, 0f), new Vector2(160f, power.SizeDelta.Y), new Vector2(0f, 0.5f));
        meter.CombatPowerText = ScreenKit.Label(value.Transform, "Label", "0", powerFont, UiPalette.Gold, TextAnchor.MiddleLeft);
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
        var close = MetaKit.CloseButton(skin, card, "Back");
        close.onClick.AddListener(window.OnBackButtonClick);

        var boss = ScreenKit.Box(card.Transform, "Boss", ScreenKit.TopCenter, new Vector2(0f, -84f), new Vector2(200f, 190f));
        Face(skin, boss);

        var line = ScreenKit.Box(card.Transform, "Announcement", ScreenKit.TopCenter, new Vector2(0f, -280f), new Vector2(580f, 50f));
        ScreenKit.LocalizedLabel(line.Transform, "Label", BossTexts.AnnouncementKey, BossTexts.Announcement, 40f, UiPalette.Text);
        var hint = ScreenKit.Box(card.Transform, "Hint", ScreenKit.TopCenter, new Vector2(0f, -330f), new Vector2(580f, 34f));
        ScreenKit.LocalizedLabel(hint.Transform, "Label", BossTexts.HintKey, BossTexts.Hint, 28f, UiPalette.SoftText);

        var meterBox = ScreenKit.Box(card.Transform, "Meter", ScreenKit.TopCenter, new Vector2(0f, -372f), new Vector2(440f, 56f));
        ScreenKit.Picture(meterBox.Transform, "Backing", skin.Pill, UiPalette.Chip, sliced: true);
        var stars = ScreenKit.Box(meterBox.Transform, "Stars", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 46f), new Vector2(0f, 0.5f));
        var power = ScreenKit.Box(meterBox.Transform, "Power", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(240f, 46f), new Vector2(1f, 0.5f));
        Meter(skin, meterBox.GameObject, stars, power, 46f, 32f, TextAnchor.MiddleLeft);

        var fight = ScreenKit.Button(skin, card.Transform, "Fight", ScreenKit.BottomCenter, Vector2.Zero, new Vector2(380f, 104f), UiPalette.Red, new ColorF(0.62f, 0.10f, 0.12f), BossTexts.FightKey, BossTexts.Fight, out _);
        fight.GameObject.AddComponent<Breathing>();
        var switcher = fight.GameObject.AddComponent<BossButton>();
        switcher.SwitchBoss = c => c.Execute<SwitchBossCommand>();
        fight.onClick.AddListener(switcher.LoadLevel);
    }

    /// <summary>The boss as the popup shows it: a horned red head with angry eyes and a toothy grin.</summary>
    private static void Face(UiSkin skin, RectTransform box)
    {
        var deep = new ColorF(0.62f, 0.10f, 0.12f);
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
