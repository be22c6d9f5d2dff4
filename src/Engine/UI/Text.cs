using System.Numerics;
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
    private readonly List<UiVertex> _local = [];
    private string _text = string.Empty;
    private bool _parsed;
    private bool _richText = true;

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

    public float PreferredWidth => Layout(float.PositiveInfinity, wrap: false).Width;

    public float PreferredHeight => Layout(RectTransform.Rect.Width, Wrap).Height;

    float ILayoutElement.MinWidth => 0f;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.MinHeight => 0f;

    float ILayoutElement.FlexibleHeight => -1f;

    int ILayoutElement.LayoutPriority => 0;

    /// <summary>The layout in the current rectangle, as it will be drawn.</summary>
    public TextLayout LayoutInRect()
    {
        var rect = RectTransform.Rect;
        EnsureParsed();
        _layout.Build(_segments, new TextLayoutSettings(rect, FontSize, VertexColor, Bold, Alignment, Wrap, LineSpacing), World.Platform.Text, FindSprite);
        return _layout;
    }

    public override void Draw(UiDrawList list, in UiDrawState state)
    {
        var rect = RectTransform.Rect;
        EnsureParsed();
        _layout.Build(_segments, new TextLayoutSettings(rect, FontSize, VertexColor, Bold, Alignment, Wrap, LineSpacing), state.Measurer, FindSprite);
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

    private TextLayout Layout(float width, bool wrap)
    {
        EnsureParsed();
        var box = new Rect(0f, 0f, float.IsFinite(width) ? width : 1e9f, 0f);
        _layout.Build(_segments, new TextLayoutSettings(box, FontSize, Color, Bold, TextAnchor.UpperLeft, wrap, LineSpacing), World.Platform.Text, FindSprite);
        return _layout;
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
}
