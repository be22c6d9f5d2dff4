/*
 * Keeps a chosen index into an option list, mirrors that option in a caption, and builds a pop-up
 * list from scratch each time it opens. A click toggles between Show and Hide; a row's button
 * closes the list and then assigns Value, which passes through Set for clamping, caption refresh
 * and notification. The pop-up hangs under the root canvas rather than under this control, so the
 * control has to destroy it itself when disabled or destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A control that shows its chosen option and, when clicked, opens a list of every option over the
/// whole interface; picking one sets <see cref="Value"/>, a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private GameObject? _list;

    /// <summary>
    /// Can be edited directly, but the caption then stays as it was until RefreshShownValue runs,
    /// and an open list keeps the rows it was built with.
    /// </summary>
    public List<DropdownOption> Options { get; } = [];

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public float ItemHeight { get; set; } = 36f;

    public float ItemFontSize { get; set; } = 20f;

    public ColorF ListColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    public ColorF ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// Tests the object as well as the reference, since the list can be destroyed along with the
    /// root canvas without Hide being called.
    /// </summary>
    public bool IsExpanded => _list is { IsAlive: true };

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>
    /// Resets the index to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options.Select(o => new DropdownOption(o)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie outside the options after the list was emptied or shortened directly;
        // the caption is then blanked and its image hidden.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is { IsDestroyed: false } text)
        {
            text.Value = option?.Text ?? string.Empty;
        }

        if (CaptionImage is { IsDestroyed: false } image)
        {
            image.Sprite = option?.Image;
            image.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list under the control (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var root = canvas.RootCanvas;
        var listRect = RectTransform.Create("Dropdown List", root.Transform);
        _list = listRect.GameObject;
        listRect.Stretch();
        var listCanvas = _list.AddComponent<Canvas>();
        // Without the override this nested canvas would be drawn in its parent's order, and 30000
        // would have no effect.
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = 30000;
        // Graphics are hit only through the raycaster of their nearest canvas, which for the rows
        // is this new one.
        _list.AddComponent<GraphicRaycaster>();

        // Fills the canvas behind the options, so a click that misses them lands here and closes
        // the list.
        var blocker = RectTransform.Create("Blocker", listRect.Transform);
        blocker.Stretch();
        blocker.GameObject.AddComponent<Image>().Color = ColorF.Clear;
        blocker.GameObject.AddComponent<Button>().OnClick.AddListener(Hide);

        var panel = RectTransform.Create("Options", listRect.Transform);
        panel.GameObject.AddComponent<Image>().Color = ListColor;
        var height = ItemHeight * Options.Count;
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        listRect.ScreenPointToLocal(new Vector2(corners[0].X, corners[0].Y), out var bottomLeft);
        listRect.ScreenPointToLocal(new Vector2(corners[2].X, corners[2].Y), out var topRight);
        var canvasRect = listRect.Rect;
        // Opens above only when the list fits there and not below. With five 36-high rows (180),
        // 100 free below and the control's top at 136 in a 600-high canvas, 136 + 180 = 316 fits,
        // so the list's top goes to 316.
        var below = bottomLeft.Y - canvasRect.Y >= height || topRight.Y + height > canvasRect.YMax;
        var top = below ? bottomLeft.Y : topRight.Y + height;
        panel.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f), new Vector2(bottomLeft.X - canvasRect.X, top - canvasRect.Y), new Vector2(topRight.X - bottomLeft.X, height));

        for (var i = 0; i < Options.Count; i++)
        {
            // A copy for each row: the lambda would otherwise share the loop variable, which
            // equals Options.Count once the loop ends.
            var index = i;
            var item = RectTransform.Create($"Item {i}: {Options[i].Text}", panel.Transform);
            item.SetPlacement(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -ItemHeight * i), new Vector2(0f, ItemHeight));
            var background = item.GameObject.AddComponent<Image>();
            background.Color = i == _value ? ListColor * new ColorF(0.8f, 0.85f, 1f) : ListColor;
            item.GameObject.AddComponent<Button>().OnClick.AddListener(() =>
            {
                // Closes first, so OnValueChanged listeners find the list already gone.
                Hide();
                Value = index;
            });
            var label = RectTransform.Create("Label", item.Transform);
            label.Stretch();
            label.OffsetMin = new Vector2(10f, 0f);
            var text = label.GameObject.AddComponent<Text>();
            text.Value = Options[i].Text;
            text.RichText = false;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;

            // An entry keeps to its one row: a long one is drawn smaller rather than wrapped over the next.
            text.Wrap = false;
            text.ShrinkToFit = true;
            // Keeps the minimum from exceeding the font size: 20 gives 10, but 8 gives 8.
            text.MinFontSize = MathF.Min(ItemFontSize, 10f);
        }
    }

    public void Hide()
    {
        if (_list is { IsDestroyed: false } list)
        {
            GameObject.DestroyImmediate(list);
        }

        _list = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2; with none, every value becomes 0, so options must be
        // added before a value is chosen.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
        {
            // The index is unchanged, but the option behind it may not be, so the caption is still
            // refreshed; no event is raised.
            RefreshShownValue();
            return;
        }

        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
