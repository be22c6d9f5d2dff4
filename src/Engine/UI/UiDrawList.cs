using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The user interface of one frame as drawing commands in back-to-front order. Positions are screen
/// pixels with y up from the bottom-left corner; the backend flips them to its own convention.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];
    private readonly List<UiVertex> _vertices = [];
    private int _clipDepth;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>Triangle corners, three per triangle, referred to by the triangle commands.</summary>
    public IReadOnlyList<UiVertex> Vertices => _vertices;

    public int ClipDepth => _clipDepth;

    public void Clear()
    {
        _commands.Clear();
        _vertices.Clear();
        _clipDepth = 0;
    }

    /// <summary>Adds triangles (three vertices each); joins the previous run when it has the same texture.</summary>
    public void AddTriangles(ReadOnlySpan<UiVertex> vertices, Texture2D? texture = null)
    {
        if (vertices.Length == 0)
        {
            return;
        }

        if (vertices.Length % 3 != 0)
        {
            throw new ArgumentException("Triangles need three vertices each.", nameof(vertices));
        }

        var first = _vertices.Count;
        foreach (var v in vertices)
        {
            _vertices.Add(v);
        }

        if (_commands.Count > 0 && _commands[^1] is { Kind: UiDrawCommandKind.Triangles } last && last.Texture == texture && last.FirstVertex + last.VertexCount == first)
        {
            _commands[^1] = last with { VertexCount = last.VertexCount + vertices.Length };
            return;
        }

        _commands.Add(new UiDrawCommand(UiDrawCommandKind.Triangles, texture, first, vertices.Length));
    }

    /// <summary>An axis-aligned rectangle; <paramref name="uv"/> defaults to the whole texture.</summary>
    public void AddQuad(Rect rect, ColorF color, Texture2D? texture = null, Rect? uv = null)
    {
        var t = uv ?? new Rect(0f, 0f, 1f, 1f);
        Span<UiVertex> quad =
        [
            new(new Vector2(rect.X, rect.Y), new Vector2(t.X, t.YMax), color),
            new(new Vector2(rect.X, rect.YMax), new Vector2(t.X, t.Y), color),
            new(new Vector2(rect.XMax, rect.YMax), new Vector2(t.XMax, t.Y), color),
            new(new Vector2(rect.X, rect.Y), new Vector2(t.X, t.YMax), color),
            new(new Vector2(rect.XMax, rect.YMax), new Vector2(t.XMax, t.Y), color),
            new(new Vector2(rect.XMax, rect.Y), new Vector2(t.XMax, t.YMax), color),
        ];
        AddTriangles(quad, texture);
    }

    public void AddText(string text, Rect bounds, float fontSize, ColorF color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.A <= 0f)
        {
            return;
        }

        _commands.Add(new UiDrawCommand(UiDrawCommandKind.Text, Bounds: bounds, Text: text, FontSize: fontSize, Color: color, Bold: bold));
    }

    public void PushClip(Rect rect)
    {
        _clipDepth++;
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.PushClip, Bounds: rect));
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("No clip to end.");
        }

        _clipDepth--;
        _commands.Add(new UiDrawCommand(UiDrawCommandKind.PopClip));
    }
}
