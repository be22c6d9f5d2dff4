/*
 * Builds the debug window in code: canvas, frame-rate corner, toggle chip and a hidden body with
 * four tabbed pages. Create runs the top-level steps and hands the chip and the body to
 * DebugMenuUI; Body lays out the card and calls Page once per tab, which makes the shared frame
 * and lets a callback fill the rows. The page builders rest on small helpers for buttons, input
 * boxes, choosers and setter rows. Behaviour lives in the components added here, so the work of
 * this code is to create objects and assign the references those components read later. Positions
 * are fixed numbers in reference-resolution units, so adding a row or widening a column means
 * redoing the sums.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UI;

namespace Halvrick.Meta.DebugMenu;

/// <summary>
/// The debug window, drawn in the screens' own skin over every window: a DEBUG chip in the lower right
/// corner (or F1, or the backquote key) opens a card with four pages behind tabs (toggles of the
/// registered debug parameters, setters, the level picker, the level actions); the frame-rate widgets sit
/// in the lower left corner. Its texts come from the game's texts like every screen's, so a change of
/// language reaches them too; the level names and the choosers' entries are the data's own names.
/// </summary>
public static class DebugWindowTemplate
{
    /// <summary>Over the windows (100) and their popups, under the publisher's ad cards.</summary>
    public const int SortingOrder = 1000;

    /// <summary>
    /// Object name of the corner chip, kept apart from its caption so that a change of language or
    /// wording does not alter it.
    /// </summary>
    public const string ToggleButtonName = "Debug";

    /// <summary>
    /// Backing colour of the input boxes, nearly opaque and darker than a chooser's backing, which
    /// sets the two kinds of control apart.
    /// </summary>
    private static readonly ColorF Field = new(0.07f, 0.05f, 0.14f, 0.95f);

    public static CodeTemplate Create(UiSkin skin, Vector2? referenceResolution = null) => new("Debug window", root =>
    {
        var rootRect = RectTransform.Of(root);
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Without a caller's resolution the layout is measured on 1280 by 720, where the 1180 by
        // 650 card leaves 50 units at each side and 35 above and below. A smaller resolution
        // passed in would eat into those margins, because the card's size does not follow it.
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1280f, 720f);
        // Weighs width and height equally when the screen's shape differs from the reference.
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        var menu = root.AddComponent<DebugMenuUI>();

        // The frame-rate corner hangs from the root and not from the body, so hiding the body
        // leaves it on screen.
        FrameRate(skin, rootRect.Transform);

        var toggle = SmallButton(skin, rootRect.Transform, ToggleButtonName, new Vector2(1f, 0f), new Vector2(-72f, 34f), new Vector2(124f, 52f), DebugTexts.Button, UiPalette.VioletLight, UiPalette.Violet);
        menu.ToggleDebugMenuButton = toggle;
        // The body is built complete, then deactivated, before the menu receives it; the chip
        // stays outside it so there is something to press while the card is hidden.
        menu.DebugMenuUIBody = Body(skin, rootRect.Transform);
    });

    private static PradoxaDebugMenuUIBody Body(UiSkin skin, Transform parent)
    {
        var bodyRect = ScreenKit.Fill(parent, "Body");
        // Fills the whole body and takes raycasts, so a click beside the card lands on the dimming
        // and not on the screen beneath.
        ScreenKit.Picture(bodyRect.Transform, "Dim", null, UiPalette.Dim, raycast: true);
        var card = ScreenKit.Card(skin, bodyRect.Transform, "Card", ScreenKit.Center, new Vector2(0f, 0f), new Vector2(1180f, 650f), UiPalette.Card, UiPalette.Night, lipDepth: 12f, raycast: true);
        var title = ScreenKit.Card(skin, card.Transform, "Title", ScreenKit.TopCenter, new Vector2(0f, 6f), new Vector2(420f, 80f), UiPalette.Orange, UiPalette.OrangeDeep);
        ScreenKit.LocalizedLabel(title.Transform, "Label", DebugTexts.Title.Key, DebugTexts.Title.Text, 44f, UiPalette.Text);
        var body = bodyRect.GameObject.AddComponent<PradoxaDebugMenuUIBody>();
        body.CloseDebugMenuButton = MetaKit.CloseButton(skin, card);
        body.CloseDebugMenuButton.ClickDuration = 0f;

        // The columns share out the card's 1180 units: tabs from 30 to 270, pages from 300 to
        // 1150, leaving 30 on the right. Vertically both take 100 to 620 of 650.
        var pages = ScreenKit.Box(card.Transform, "Pages", ScreenKit.TopLeft, new Vector2(300f, -100f), new Vector2(850f, 520f));
        var tabs = ScreenKit.Box(card.Transform, "Tabs", ScreenKit.TopLeft, new Vector2(30f, -100f), new Vector2(240f, 520f));
        // The index sets the tab's place in the column. Only one page may be marked as shown at
        // first: a submenu's Awake opens its own content without closing its neighbours, so two
        // marked pages would be open together.
        Page(skin, tabs.Transform, pages.Transform, 0, "Toggles", DebugTexts.Toggles, shownAtFirst: true, TogglesPage);
        Page(skin, tabs.Transform, pages.Transform, 1, "Setters", DebugTexts.Setters, shownAtFirst: false, SettersPage);
        Page(skin, tabs.Transform, pages.Transform, 2, "Levels", DebugTexts.Levels, shownAtFirst: false, LevelsPage);
        Page(skin, tabs.Transform, pages.Transform, 3, "Level", DebugTexts.Level, shownAtFirst: false, LevelPage);

        // Hidden until opened: the card waits behind its corner button.
        bodyRect.GameObject.SetActive(false);
        return body;
    }

    /// <summary>A tab and its page; the objects keep the English <paramref name="name"/>, whatever the language shows.</summary>
    private static void Page(UiSkin skin, Transform tabs, Transform pages, int index, string name, (string Key, string Text) caption, bool shownAtFirst, Action<UiSkin, Transform> fill)
    {
        // Tabs step down by 86 units and are 68 high, which leaves 18 between them: index 0 sits
        // at -40 and index 3 at -298.
        var tab = SmallButton(skin, tabs, name + " tab", ScreenKit.TopLeft, new Vector2(120f, -40f - (index * 86f)), new Vector2(230f, 68f), caption, UiPalette.Blue, UiPalette.BlueDeep);
        // The holder carries the submenu and stays active while its content is switched. It must
        // hang directly from the pages box, because DebugMenuUISubmenu.Show closes only submenus
        // that share its parent.
        var holder = ScreenKit.Fill(pages, name);
        var content = ScreenKit.Fill(holder.Transform, "Content");
        ScreenKit.Picture(content.Transform, "Backing", skin.SmallPanel, UiPalette.Chip, sliced: true);
        var heading = ScreenKit.Box(content.Transform, "Heading", ScreenKit.TopLeft, new Vector2(24f, -8f), new Vector2(600f, 48f));
        ScreenKit.LocalizedLabel(heading.Transform, "Label", caption.Key, caption.Text, 32f, UiPalette.Gold, TextAnchor.MiddleLeft);
        // Sits inside the content, so it disappears together with the page it hides; the tab lies
        // outside and can bring the page back.
        var hide = SmallButton(skin, content.Transform, "Hide", ScreenKit.TopRight, new Vector2(-70f, -32f), new Vector2(110f, 44f), DebugTexts.Hide, UiPalette.VioletLight, UiPalette.Violet);
        // Takes what the heading strip leaves: 520 high less 64 gives 456. The page builders place
        // their rows from the top left of this box.
        var rows = ScreenKit.Box(content.Transform, "Rows", ScreenKit.TopLeft, new Vector2(0f, -64f), new Vector2(850f, 456f));
        fill(skin, rows.Transform);

        // The submenu binds its buttons and applies ShownAtFirst in Awake, so these four
        // properties have to be set before the object wakes. A button assigned later would get no
        // listener.
        var submenu = holder.GameObject.AddComponent<DebugMenuUISubmenu>();
        submenu.ShowSubmenuButton = tab;
        submenu.HideSubmenuButton = hide;
        submenu.Content = content.GameObject;
        submenu.ShownAtFirst = shownAtFirst;
    }

    /// <summary>
    /// The index decides the cell, filling left to right and then down, so the indexes must stay
    /// distinct or two rows would overlap.
    /// </summary>
    private static void TogglesPage(UiSkin skin, Transform rows)
    {
        Toggle<DebugMenuToggleUITogglerButton>(skin, rows, 0, DebugTexts.HideWindows);
        Toggle<DebugMenuToggleCamerasTogglerButton>(skin, rows, 1, DebugTexts.OldCameras);
        Toggle<DebugMenuToggleFreeAdModeButton>(skin, rows, 2, DebugTexts.AdFree);
        Toggle<DebugMenuTogglePlayerDestructionButton>(skin, rows, 3, DebugTexts.PlayerDestructible);
        Toggle<BuyableBonusesDebugerModeButton>(skin, rows, 4, DebugTexts.BuyableBonuses);
        Toggle<DebugMenuToggleFPSWidgetButton>(skin, rows, 5, DebugTexts.FpsWidgets);
        Toggle<DebugMenuToggleEnableAIButton>(skin, rows, 6, DebugTexts.OpponentsAi);
    }

    /// <summary>
    /// Builds one caption and button pair and adds T to the row, so the type argument alone decides
    /// what the button switches. The row is named after T as well, which tells the rows apart
    /// whatever the language.
    /// </summary>
    private static void Toggle<T>(UiSkin skin, Transform rows, int index, (string Key, string Text) caption)
        where T : DebugMenuToggleButton, new()
    {
        var column = index % 2;
        var line = index / 2;
        var row = ScreenKit.Box(rows, typeof(T).Name, ScreenKit.TopLeft, new Vector2(24f + (column * 410f), -8f - (line * 80f)), new Vector2(390f, 68f));
        var label = ScreenKit.Box(row.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(250f, 60f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(label.Transform, "Label", caption.Key, caption.Text, 26f, UiPalette.Text, TextAnchor.MiddleLeft);
        var button = ScreenKit.Button(skin, row.Transform, "Toggle", new Vector2(1f, 0.5f), new Vector2(-65f, 4f), new Vector2(130f, 56f), UiPalette.Green, UiPalette.GreenDeep, out var captionBox);
        button.ClickDuration = 0f;
        var text = ScreenKit.Label(captionBox.Transform, "Label", DebugTexts.Off.Text, 26f, UiPalette.Text);
        var toggle = row.GameObject.AddComponent<T>();
        toggle.ToggleButton = button;
        toggle.ToggleButtonTextField = text;
        toggle.ToggleButtonLocalizer = ScreenKit.Localize(text, DebugTexts.Off.Key, DebugTexts.Off.Text);
        // Found by child name under the button. If a child of that name is missing, the reference
        // stays null without any error here, so these two strings must match the names
        // ScreenKit.Button gives its parts.
        toggle.Face = button.Transform.Find("Face")?.GetComponent<Image>();
        toggle.Lip = button.Transform.Find("Lip")?.GetComponent<Image>();
    }

    /// <summary>
    /// Each row's controls come back through out variables that the next SetterRow call overwrites,
    /// so a setter has to be wired before the following row is made.
    /// </summary>
    private static void SettersPage(UiSkin skin, Transform rows)
    {
        var currency = SetterRow(skin, rows, 0, DebugTexts.Coins, chooser: false, InputContentType.IntegerNumber, out var field, out var set, out _, out var status);
        Wire(currency.GameObject.AddComponent<DebugCurrencySetter>(), field, set, status);
        var level = SetterRow(skin, rows, 1, DebugTexts.LevelIndex, chooser: false, InputContentType.IntegerNumber, out field, out set, out _, out status);
        Wire(level.GameObject.AddComponent<DebugLevelSetter>(), field, set, status);
        var tier = SetterRow(skin, rows, 2, DebugTexts.TierStep, chooser: true, InputContentType.IntegerNumber, out field, out set, out var kinds, out status);
        var tierSetter = tier.GameObject.AddComponent<DebugTierSetter>();
        // Assigned before the setter starts, since DebugTierSetter.OnStart fills the chooser's
        // entries and listens to it only if it is already there.
        tierSetter.KindChooser = kinds;
        Wire(tierSetter, field, set, status);
        var booster = SetterRow(skin, rows, 3, DebugTexts.Boosters, chooser: true, InputContentType.IntegerNumber, out field, out set, out var bonuses, out status);
        var boosterSetter = booster.GameObject.AddComponent<DebugBoosterSetter>();
        boosterSetter.BonusChooser = bonuses;
        Wire(boosterSetter, field, set, status);
        var flying = SetterRow(skin, rows, 4, DebugTexts.Flying, chooser: true, InputContentType.DecimalNumber, out field, out set, out var modes, out status);
        // Wired by hand because its properties differ from the ones Wire sets. Its box also takes
        // decimals, where the other setters take whole numbers.
        var flyingSetter = flying.GameObject.AddComponent<DebugFlyingCheatsSetter>();
        flyingSetter.InputField = field;
        flyingSetter.SetButton = set;
        flyingSetter.ModeChooser = modes;
        flyingSetter.StatusLabel = status;
        // The input box limits only the kind and length of the text; the range 0 to 1 comes from
        // the setter's Bounds.
        var rewarded = SetterRow(skin, rows, 5, DebugTexts.RewardedLow, chooser: false, InputContentType.IntegerNumber, out field, out set, out _, out status);
        Wire(rewarded.GameObject.AddComponent<DebugRewardedAtBottomSetter>(), field, set, status);

        // Seventh line of the same 64-unit grid: it starts at -392 and ends 448 down, inside the
        // 456 units of the rows box, so an eighth line would not fit. It has no value box, Set
        // button or status, hence no SetterRow.
        var language = ScreenKit.Box(rows, "Language", ScreenKit.TopLeft, new Vector2(24f, -8f - (6 * 64f)), new Vector2(800f, 56f));
        var caption = ScreenKit.Box(language.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(190f, 52f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(caption.Transform, "Label", DebugTexts.Language.Key, DebugTexts.Language.Text, 24f, UiPalette.Text, TextAnchor.MiddleLeft);
        var selector = language.GameObject.AddComponent<DebugLanguageSelector>();
        selector.LanguageSelector = Chooser(skin, language.Transform, new Vector2(200f, 0f), new Vector2(260f, 48f));
    }

    /// <summary>
    /// Gives an integer setter its three controls. TierInputField is the box of whichever setter is
    /// passed, not only of the tier one.
    /// </summary>
    private static void Wire(DebugIntSetter setter, InputField field, AnimatedButton set, DebugStatusLine status)
    {
        setter.TierInputField = field;
        setter.SetButton = set;
        setter.StatusLabel = status;
    }

    /// <summary>
    /// Lays out a caption, an optional chooser, a value box, a Set button and a status line, and
    /// returns the row for the caller to put its setter on. The choices are null when no chooser is
    /// asked for; the other columns keep their places, so the boxes line up down the page.
    /// </summary>
    private static RectTransform SetterRow(UiSkin skin, Transform rows, int index, (string Key, string Text) caption, bool chooser, InputContentType content, out InputField field, out AnimatedButton set, out Dropdown? choices, out DebugStatusLine status)
    {
        // Lines are 64 units apart and 56 high: index 3 starts at -8 - 192 = -200.
        var row = ScreenKit.Box(rows, caption.Text, ScreenKit.TopLeft, new Vector2(24f, -8f - (index * 64f)), new Vector2(800f, 56f));
        var label = ScreenKit.Box(row.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(190f, 52f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(label.Transform, "Label", caption.Key, caption.Text, 24f, UiPalette.Text, TextAnchor.MiddleLeft);
        choices = chooser ? Chooser(skin, row.Transform, new Vector2(196f, 0f), new Vector2(200f, 48f)) : null;
        field = InputBox(skin, row.Transform, "Value", new Vector2(400f, 0f), new Vector2(140f, 48f), content);
        set = SmallButton(skin, row.Transform, "Set", new Vector2(0f, 0.5f), new Vector2(600f, 3f), new Vector2(100f, 48f), DebugTexts.Set, UiPalette.Green, UiPalette.GreenDeep);
        var statusBox = ScreenKit.Box(row.Transform, "Status", new Vector2(0f, 0.5f), new Vector2(660f, 0f), new Vector2(200f, 52f), new Vector2(0f, 0.5f));
        var statusText = ScreenKit.Label(statusBox.Transform, "Label", string.Empty, 16f, UiPalette.SoftText, TextAnchor.MiddleLeft, shadow: false);
        // Messages vary in length and with the language, so they may run on to further lines
        // inside the 200-unit box.
        statusText.Wrap = true;
        status = statusText.GameObject.AddComponent<DebugStatusLine>();
        // Label and localizer are both set here, so DebugStatusLine.Awake keeps them and searches
        // for neither. With a live localizer, Show sends its key and text through it, and the
        // placeholders are filled when the localizer reports an update.
        status.Label = statusText;
        status.Localizer = ScreenKit.Localize(statusText, string.Empty, string.Empty);
        return row;
    }

    private static void LevelsPage(UiSkin skin, Transform rows)
    {
        var search = ScreenKit.Box(rows, "Search", ScreenKit.TopLeft, new Vector2(24f, -8f), new Vector2(800f, 56f));
        var caption = ScreenKit.Box(search.Transform, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(190f, 52f), new Vector2(0f, 0.5f));
        ScreenKit.LocalizedLabel(caption.Transform, "Label", DebugTexts.Search.Key, DebugTexts.Search.Text, 24f, UiPalette.Text, TextAnchor.MiddleLeft);
        var field = InputBox(skin, search.Transform, "Search field", new Vector2(200f, 0f), new Vector2(340f, 48f), InputContentType.Standard);

        // Kept apart from the search row, so the layout group arranges nothing but the level
        // buttons.
        var grid = ScreenKit.Box(rows, "Level buttons", ScreenKit.TopLeft, new Vector2(24f, -80f), new Vector2(800f, 370f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Must agree with the button size in the template below. Four cells and three gaps take 4
        // * 185 + 3 * 16 = 788 of the grid's 800 units, so a fifth column would not fit.
        layout.CellSize = new Vector2(185f, 64f);
        layout.Spacing = new Vector2(16f, 16f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;

        var picker = rows.GameObject.AddComponent<DebugMenuLevelsSelectorPanel>();
        picker.SearchInputField = field;
        picker.ButtonsParent = grid.Transform;
        // Called by the picker with a parent and a name; the name serves as both object name and
        // caption, in a plain label without a localizer. Centre and zero are only nominal, since
        // the grid layout sets the position.
        picker.LevelButtonTemplate = (parent, name) =>
        {
            var button = ScreenKit.Button(skin, parent, name, ScreenKit.Center, Vector2.Zero, new Vector2(185f, 64f), UiPalette.Orange, UiPalette.OrangeDeep, out var captionBox);
            button.ClickDuration = 0f;
            ScreenKit.Label(captionBox.Transform, "Label", name, 24f, UiPalette.Text);
            return button;
        };
    }

    /// <summary>
    /// Puts the panel on the rows box itself and gives it two buttons, 330 wide and 360 apart,
    /// which leaves 30 between them. DestructionButton is the one the player sees as "Complete
    /// level".
    /// </summary>
    private static void LevelPage(UiSkin skin, Transform rows)
    {
        var panel = rows.GameObject.AddComponent<DebugMenu>();
        panel.DestructionButton = SmallButton(skin, rows, "Complete level", ScreenKit.TopLeft, new Vector2(200f, -50f), new Vector2(330f, 72f), DebugTexts.CompleteLevel, UiPalette.Green, UiPalette.GreenDeep);
        panel.RestartButton = SmallButton(skin, rows, "Restart level", ScreenKit.TopLeft, new Vector2(560f, -50f), new Vector2(330f, 72f), DebugTexts.RestartLevel, UiPalette.Red, UiPalette.OrangeDeep);
    }

    /// <summary>The compact rate, and the detailed widget's button with its histogram above it.</summary>
    private static void FrameRate(UiSkin skin, Transform parent)
    {
        var holder = ScreenKit.Box(parent, "Frame rate", new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(420f, 290f), new Vector2(0f, 0f));
        // Placed on the holder above both widgets, so it does not depend on either one being
        // active.
        holder.GameObject.AddComponent<DebugMenuFPSWidgetToggler>();

        var compact = ScreenKit.Box(holder.Transform, "FPS indicator", new Vector2(0f, 0f), Vector2.Zero, new Vector2(150f, 44f), new Vector2(0f, 0f));
        ScreenKit.Picture(compact.Transform, "Backing", skin.Pill, UiPalette.Chip, sliced: true);
        var indicator = compact.GameObject.AddComponent<FPSIndicatorWidget>();
        indicator.FpsIndicatorLabel = ScreenKit.Label(compact.Transform, "Label", "-- / --", 24f, UiPalette.Gold, shadow: false);

        // Starts in the same corner as the compact rate. They do not collide at the bottom,
        // because the compact box ends at 150 and the FPS button, centred on 210 and 100 wide,
        // begins at 160.
        var detailed = ScreenKit.Box(holder.Transform, "FPS statistics", new Vector2(0f, 0f), Vector2.Zero, new Vector2(420f, 290f), new Vector2(0f, 0f));
        var widget = detailed.GameObject.AddComponent<DetailedFPSStatisticWidget>();
        widget.FpsLabelToggleButton = SmallButton(skin, detailed.Transform, "FPS", new Vector2(0f, 0f), new Vector2(210f, 22f), new Vector2(100f, 44f), DebugTexts.Fps, UiPalette.VioletLight, UiPalette.Violet);
        // Begins at 56, clear of the 44-unit button below it, and ends at 286 of the holder's 290.
        var block = ScreenKit.Box(detailed.Transform, "Statistics", new Vector2(0f, 0f), new Vector2(0f, 56f), new Vector2(220f, 230f), new Vector2(0f, 0f));
        ScreenKit.Picture(block.Transform, "Backing", skin.SmallPanel, UiPalette.Card, sliced: true);
        var labelBox = ScreenKit.Fill(block.Transform, "Text");
        // Stretched over the block, then made 24 narrower and 16 lower: 12 units of margin at the
        // sides and 8 above and below, so the text gets 196 by 214.
        labelBox.SetPlacement(Vector2.Zero, Vector2.One, ScreenKit.Center, Vector2.Zero, new Vector2(-24f, -16f));
        var label = labelBox.GameObject.AddComponent<Text>();
        label.FontSize = 24f;
        label.Color = UiPalette.Text;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        label.Value = DebugTexts.Measuring.Text;
        widget.FpsLabel = label;
        // The block is a sibling of the toggle button, not its parent, so switching the block off
        // leaves the button there to switch it on again.
        widget.SwitchableBlock = block.GameObject;
    }

    /// <summary>
    /// A button with a localized caption, shared by the chip, tabs, page buttons and Set buttons.
    /// Toggles and level buttons call ScreenKit.Button directly, because they need their label or
    /// use plain text.
    /// </summary>
    private static AnimatedButton SmallButton(UiSkin skin, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, (string Key, string Text) caption, ColorF face, ColorF lip)
    {
        var button = ScreenKit.Button(skin, parent, name, anchor, position, size, face, lip, out var captionBox);
        button.ClickDuration = 0f;
        // Half the button's height, capped at 30: a height of 48 gives 24, while 68 would give 34
        // and is cut to 30.
        ScreenKit.LocalizedLabel(captionBox.Transform, "Label", caption.Key, caption.Text, MathF.Min(30f, size.Y * 0.5f), UiPalette.Text);
        return button;
    }

    /// <summary>
    /// A single-line field, placed by the middle of its left edge. The backing takes the raycasts
    /// and the text does not, so a click anywhere on the box reaches the field.
    /// </summary>
    private static InputField InputBox(UiSkin skin, Transform parent, string name, Vector2 position, Vector2 size, InputContentType content)
    {
        var box = ScreenKit.Box(parent, name, new Vector2(0f, 0.5f), position, size, new Vector2(0f, 0.5f));
        var backing = ScreenKit.Picture(box.Transform, "Backing", skin.SmallPanel, Field, sliced: true, raycast: true);
        var textBox = ScreenKit.Fill(box.Transform, "Text");
        // Twenty units narrower than the box, 10 at each side: a 140-unit value box leaves 120 for
        // the text.
        textBox.SetPlacement(Vector2.Zero, Vector2.One, ScreenKit.Center, Vector2.Zero, new Vector2(-20f, 0f));
        var text = textBox.GameObject.AddComponent<Text>();
        text.FontSize = 24f;
        text.Color = UiPalette.Gold;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        text.Wrap = false;
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.TargetGraphic = backing;
        field.ContentType = content;
        // Longer than any int or long when written out, so the limit does not keep an overflowing
        // number from reaching a setter.
        field.CharacterLimit = 24;
        return field;
    }

    /// <summary>
    /// Makes a dropdown without entries; the component that receives it supplies them, as
    /// DebugTierSetter does when it starts.
    /// </summary>
    private static Dropdown Chooser(UiSkin skin, Transform parent, Vector2 position, Vector2 size)
    {
        var box = ScreenKit.Box(parent, "Chooser", new Vector2(0f, 0.5f), position, size, new Vector2(0f, 0.5f));
        var backing = ScreenKit.Picture(box.Transform, "Backing", skin.SmallPanel, UiPalette.VioletLight, sliced: true, raycast: true);
        var captionBox = ScreenKit.Fill(box.Transform, "Caption");
        captionBox.SetPlacement(Vector2.Zero, Vector2.One, ScreenKit.Center, Vector2.Zero, new Vector2(-20f, 0f));
        var caption = captionBox.GameObject.AddComponent<Text>();
        caption.FontSize = 19f;
        caption.Bold = true;
        caption.Color = UiPalette.Text;
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.RaycastTarget = false;
        caption.Wrap = false;
        // Entry names vary in length while the box does not grow, so the caption shrinks from 19
        // down to 10 at the least instead of wrapping.
        caption.ShrinkToFit = true;
        caption.MinFontSize = 10f;
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.TargetGraphic = backing;
        dropdown.ItemHeight = 34f;
        dropdown.ItemFontSize = 20f;
        dropdown.ListColor = UiPalette.Night;
        dropdown.ItemTextColor = UiPalette.Text;
        return dropdown;
    }
}
