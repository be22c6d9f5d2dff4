using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something drawn on a canvas that pointers can hit: the base of images and texts.</summary>
public abstract class Graphic : UiBehaviour
{
    private readonly List<UiVertex> _scratch = [];

    public ColorF Color { get; set; } = ColorF.White;

    /// <summary>Whether pointers stop on this graphic (and reach the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a control's transition multiplies in (white when none).</summary>
    public ColorF TintColor { get; set; } = ColorF.White;

    /// <summary>The canvas this graphic is drawn on (the nearest one above or on it).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour of this graphic's vertices before the canvas groups' alpha.</summary>
    protected ColorF VertexColor => Color * TintColor;

    /// <summary>Adds this graphic's drawing commands to the list.</summary>
    public abstract void Draw(UiDrawList list, in UiDrawState state);

    /// <summary>Whether a screen point falls on this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Triangles in this object's local space, moved to the screen and faded by <paramref name="alpha"/>.</summary>
    protected void EmitLocal(UiDrawList list, List<UiVertex> local, Texture2D? texture, float alpha)
    {
        if (local.Count == 0)
        {
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        _scratch.Clear();
        foreach (var v in local)
        {
            var p = Vector3.Transform(new Vector3(v.Position, 0f), m);
            _scratch.Add(v with { Position = new Vector2(p.X, p.Y), Color = v.Color with { A = v.Color.A * alpha } });
        }

        list.AddTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_scratch), texture);
    }
}
