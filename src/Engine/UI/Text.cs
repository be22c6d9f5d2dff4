using System.Numerics;
using Engine.Backend;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// A label in the shipped font: size, colour, alignment, wrapping and, with <see cref="RichText"/> on,
/// colour and bold tags and inline sprites looked up in <see cref="Sprites"/> by name or index.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly List<RichTextSegment> _segments = [];
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measuring = new();
    private readonly List<UiVertex> _local = [];
    private string _text = string.Empty;
    private bool _parsed;
    private bool _richText = true;
    private bool _hasSprites;
    private int _parses;
    private FitKey? _fitKey;
    private float _fitSize;

    // Layouts kept by what they were built from, so a label that does not change is not measured again each
    // frame. Labels with inline sprites are always built afresh: their sprites list can change under them.
    private LayoutKey? _drawnKey;
    private LayoutKey? _widthKey;
    private float _width;
    private LayoutKey? _heightKey;
    private float _height;

    public string Value
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value != _text)
            {
                _text = value;
                _parsed = false;
            }
        }
    }

    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces to fit the width; off, each line runs on past the edge.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// Draw the text smaller than <see cref="FontSize"/>, down to <see cref="MinFontSize"/>, when it would run past
    /// its rectangle: wider than the box, or, wrapping, taller than it. A translated caption longer than the
    /// English one then stays inside its panel. The layout still asks for the full size (<see cref="PreferredWidth"/>).
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> draws at; below it the text is let run over.</summary>
    public float MinFontSize { get; set; } = 12f;

    /// <summary>Read tags; off, the text is drawn exactly as written (what a player types, say).</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            _richText = value;
            _parsed = false;
        }
    }

    /// <summary>The pictures inline sprite tags refer to, by name or by position in this list.</summary>
    public List<Sprite> Sprites { get; } = [];

    /// <summary>The text as parsed segments.</summary>
    public IReadOnlyList<RichTextSegment> Segments
    {
        get
        {
            EnsureParsed();
            return _segments;
        }
    }

    public float PreferredWidth => Measured(float.PositiveInfinity, wrap: false, ref _widthKey, ref _width, height: false);

    public float PreferredHeight => Measured(RectTransform.Rect.Width, Wrap, ref _heightKey, ref _height, height: true);

    float ILayoutElement.MinWidth => 0f;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.MinHeight => 0f;

    float ILayoutElement.FlexibleHeight => -1f;

    int ILayoutElement.LayoutPriority => 0;

    /// <summary>The layout in the current rectangle, as it will be drawn.</summary>
    public TextLayout LayoutInRect() => BuildInRect(World.Platform.Text);

    /// <summary>The size the text is drawn at in its current rectangle: <see cref="FontSize"/>, or less where <see cref="ShrinkToFit"/> makes it fit.</summary>
    public float DrawnFontSize => FittedSize(RectTransform.Rect, World.Platform.Text);

    public override void Draw(UiDrawList list, in UiDrawState state)
    {
        BuildInRect(state.Measurer);
        var m = Transform.LocalToWorldMatrix;
        foreach (var item in _layout.Items)
        {
            if (item.Sprite is { } sprite)
            {
                _local.Clear();
                var uv = sprite.Uv;
                var b = item.Box;
                var c = new ColorF(1f, 1f, 1f, item.Color.A);
                _local.Add(new UiVertex(new Vector2(b.X, b.Y), new Vector2(uv.X, uv.YMax), c));
                _local.Add(new UiVertex(new Vector2(b.X, b.YMax), new Vector2(uv.X, uv.Y), c));
                _local.Add(new UiVertex(new Vector2(b.XMax, b.YMax), new Vector2(uv.XMax, uv.Y), c));
                _local.Add(new UiVertex(new Vector2(b.X, b.Y), new Vector2(uv.X, uv.YMax), c));
                _local.Add(new UiVertex(new Vector2(b.XMax, b.YMax), new Vector2(uv.XMax, uv.Y), c));
                _local.Add(new UiVertex(new Vector2(b.XMax, b.Y), new Vector2(uv.XMax, uv.YMax), c));
                EmitLocal(list, _local, sprite.Texture, state.Alpha);
                continue;
            }

            var p0 = Vector3.Transform(new Vector3(item.Box.X, item.Box.Y, 0f), m);
            var p1 = Vector3.Transform(new Vector3(item.Box.XMax, item.Box.YMax, 0f), m);
            var bounds = new Rect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
            list.AddText(item.Text, bounds, bounds.Height, item.Color with { A = item.Color.A * state.Alpha }, item.Bold);
        }

    }

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    /// <summary>The layout as drawn in the current rectangle, built again only when what it is built from has changed.</summary>
    private TextLayout BuildInRect(ITextMeasurer measurer)
    {
        var rect = RectTransform.Rect;
        EnsureParsed();
        var settings = new TextLayoutSettings(rect, FittedSize(rect, measurer), VertexColor, Bold, Alignment, Wrap, LineSpacing);
        var key = new LayoutKey(_parses, settings, measurer);
        if (_hasSprites || _drawnKey != key)
        {
            _layout.Build(_segments, settings, measurer, FindSprite);
            _drawnKey = _hasSprites ? null : key;
        }

        return _layout;
    }

    private float Measured(float width, bool wrap, ref LayoutKey? kept, ref float value, bool height)
    {
        EnsureParsed();
        var measurer = World.Platform.Text;
        var box = new Rect(0f, 0f, float.IsFinite(width) ? width : 1e9f, 0f);
        var settings = new TextLayoutSettings(box, FontSize, Color, Bold, TextAnchor.UpperLeft, wrap, LineSpacing);
        var key = new LayoutKey(_parses, settings, measurer);
        if (_hasSprites || kept != key)
        {
            _measuring.Build(_segments, settings, measurer, FindSprite);
            value = height ? _measuring.Height : _measuring.Width;
            kept = _hasSprites ? null : key;
        }

        return value;
    }

    private float FittedSize(Rect rect, ITextMeasurer measurer)
    {
        if (!ShrinkToFit || rect.Width <= 0f || FontSize <= MinFontSize)
        {
            return FontSize;
        }

        var key = new FitKey(_text, _richText, FontSize, MinFontSize, rect.Width, Wrap ? rect.Height : 0f, Bold, Wrap, LineSpacing, measurer);
        if (_fitKey == key)
        {
            return _fitSize;
        }

        EnsureParsed();
        var size = FontSize;
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var box = new Rect(0f, 0f, rect.Width, 0f);
            _measuring.Build(_segments, new TextLayoutSettings(box, size, Color, Bold, TextAnchor.UpperLeft, Wrap, LineSpacing), measurer, FindSprite);
            var over = _measuring.Width / rect.Width;
            if (Wrap && rect.Height > 0f)
            {
                // A wrapped text's height falls about with the square of its size.
                over = MathF.Max(over, MathF.Sqrt(_measuring.Height / rect.Height));
            }

            if (over <= 1.001f)
            {
                break;
            }

            var next = MathF.Min(size - 1f, MathF.Floor(size / over));
            if (next <= MinFontSize)
            {
                size = MinFontSize;
                break;
            }

            size = next;
        }

        _fitKey = key;
        _fitSize = size;
        return size;
    }

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        _segments.Clear();
        if (_richText)
        {
            UI.RichText.Parse(_text, _segments);
        }
        else if (_text.Length > 0)
        {
            _segments.Add(new RichTextSegment(_text));
        }

        _hasSprites = false;
        foreach (var segment in _segments)
        {
            _hasSprites |= segment.IsSprite;
        }

        _parses++;
        _parsed = true;
    }

    private Sprite? FindSprite(RichTextSegment segment)
    {
        if (segment.SpriteIndex >= 0)
        {
            return segment.SpriteIndex < Sprites.Count ? Sprites[segment.SpriteIndex] : null;
        }

        foreach (var s in Sprites)
        {
            if (s.Name == segment.SpriteName)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>What the fitted size depends on; the fit is worked out again only when one of these changes.</summary>
    /// <summary>What a built layout depends on besides the inline sprites: the parsed text, the settings and the measurer.</summary>
    private readonly record struct LayoutKey(int Parses, TextLayoutSettings Settings, ITextMeasurer Measurer);

    private readonly record struct FitKey(string Text, bool Rich, float Size, float Min, float Width, float Height, bool Bold, bool Wrap, float LineSpacing, ITextMeasurer Measurer);
}
