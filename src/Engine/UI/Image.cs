/*
 * Turns a sprite or plain colour into triangles and reports the sprite's size to layouts. Draw
 * refills a scratch list through BuildGeometry and hands it to EmitLocal. BuildGeometry picks the
 * shape by Type, and the quads and radial fans all end in Triangle, which takes texture
 * coordinates from UvAt. Positions have y up while texture v runs downwards from the top edge, and
 * both UvAt and BuildSliced depend on that flip.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>A sprite or a plain colour drawn over the rectangle: simple, nine-sliced or filled by an amount.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Scratch space reused by each Draw, which clears it first; nothing in it is meant to last
    /// between draws.
    /// </summary>
    private readonly List<UiVertex> _local = [];
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The filled part, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN would pass through Clamp unchanged, so any value that is not finite, infinity
        // included, becomes 0.
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Read only by the sliced path; when off, the middle of the nine pieces is left out.
    /// </summary>
    public bool FillCenter { get; set; } = true;

    float ILayoutElement.MinWidth => 0f;

    /// <summary>
    /// Without a sprite this is 0, which still counts as an opinion, unlike a negative size.
    /// </summary>
    float ILayoutElement.PreferredWidth => Sprite?.Size.X ?? 0f;

    /// <summary>
    /// Negative, so another element on the object decides whether the image takes spare room.
    /// </summary>
    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.MinHeight => 0f;

    float ILayoutElement.PreferredHeight => Sprite?.Size.Y ?? 0f;

    float ILayoutElement.FlexibleHeight => -1f;

    /// <summary>
    /// Below LayoutElement's default of 1, so sizes set there win over the sprite's.
    /// </summary>
    int ILayoutElement.LayoutPriority => 0;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s)
        {
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s.Size.X);
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, s.Size.Y);
        }
    }

    public override void Draw(UiDrawList list, in UiDrawState state)
    {
        _local.Clear();
        BuildGeometry(_local);
        EmitLocal(list, _local, Sprite?.Texture, state.Alpha);
    }

    /// <summary>The triangles of this image in its local space (canvas pixels around the pivot).</summary>
    public void BuildGeometry(List<UiVertex> into)
    {
        var color = VertexColor;
        // An invisible image adds no vertices and leaves the list as it was.
        if (color.A <= 0f)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var uv = Sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        switch (Type)
        {
            // A sliced image whose sprite is missing or has no border falls through to the plain
            // quad, where PreserveAspect is ignored.
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                BuildSliced(into, rect, uv, color);
                break;
            case ImageType.Filled:
                rect = PreserveAspect ? FitAspect(rect) : rect;
                BuildFilled(into, rect, uv, color);
                break;
            default:
                rect = PreserveAspect && Type == ImageType.Simple ? FitAspect(rect) : rect;
                Quad(into, rect, rect, uv, color);
                break;
        }
    }

    private static Vector2 UvAt(Vector2 p, Rect rect, Rect uv)
    {
        var u = rect.Width == 0f ? uv.X : uv.X + ((p.X - rect.X) / rect.Width * uv.Width);
        // Measured down from the top edge: in a rectangle from y 0 to 100 with the full texture, y
        // 75 gives v 0.25. A zero height would divide by zero, so it takes the starting edge.
        var v = rect.Height == 0f ? uv.Y : uv.Y + ((rect.YMax - p.Y) / rect.Height * uv.Height);
        return new Vector2(u, v);
    }

    /// <summary>
    /// Draws part but maps the texture over whole, so a partial fill crops the picture rather than
    /// squeezing it.
    /// </summary>
    private static void Quad(List<UiVertex> into, Rect part, Rect whole, Rect uv, ColorF c)
    {
        // Drops empty pieces, such as the slices of a border side that is 0.
        if (part.Width <= 0f || part.Height <= 0f)
        {
            return;
        }

        var a = new Vector2(part.X, part.Y);
        var b = new Vector2(part.X, part.YMax);
        var d = new Vector2(part.XMax, part.YMax);
        var e = new Vector2(part.XMax, part.Y);
        Triangle(into, a, b, d, whole, uv, c);
        Triangle(into, a, d, e, whole, uv, c);
    }

    private static void Triangle(List<UiVertex> into, Vector2 a, Vector2 b, Vector2 c, Rect whole, Rect uv, ColorF color)
    {
        into.Add(new UiVertex(a, UvAt(a, whole, uv), color));
        into.Add(new UiVertex(b, UvAt(b, whole, uv), color));
        into.Add(new UiVertex(c, UvAt(c, whole, uv), color));
    }

    private Rect FitAspect(Rect rect)
    {
        // Leaves the rectangle alone when there are no proportions to keep, which also avoids
        // dividing by zero below.
        if (Sprite is not { } s || s.Size.X <= 0f || s.Size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = s.Size.X / s.Size.Y;
        var pivot = RectTransform.Pivot;
        // The rectangle is too wide, so the height stays and the width shrinks. A square sprite in
        // 200 by 100 becomes 100 wide, and a pivot of 0.5 moves it in by 50.
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + ((rect.Width - w) * pivot.X), Width = w };
        }

        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + ((rect.Height - h) * pivot.Y), Height = h };
    }

    private void BuildSliced(List<UiVertex> into, Rect rect, Rect uv, ColorF c)
    {
        var s = Sprite!;
        var border = s.Border;

        // A rectangle smaller than the borders shrinks them evenly so the corners never overlap.
        var kx = border.X + border.Z > rect.Width && border.X + border.Z > 0f ? rect.Width / (border.X + border.Z) : 1f;
        var ky = border.Y + border.W > rect.Height && border.Y + border.W > 0f ? rect.Height / (border.Y + border.W) : 1f;
        // Border X, Y, Z and W are the left, bottom, right and top widths. With borders of 20 and
        // 20 in a width of 30, kx is 0.75, the corners are 15 wide each and the middle column is
        // empty.
        float[] xs = [rect.X, rect.X + (border.X * kx), rect.XMax - (border.Z * kx), rect.XMax];
        float[] ys = [rect.Y, rect.Y + (border.Y * ky), rect.YMax - (border.W * ky), rect.YMax];
        var tw = (float)s.Texture.Width;
        var th = (float)s.Texture.Height;
        // Uses the unscaled border, so a shrunken corner still shows its whole picture.
        float[] us = [uv.X, uv.X + (border.X / tw), uv.XMax - (border.Z / tw), uv.XMax];
        // Runs from the largest v to the smallest, because ys starts at the bottom edge.
        float[] vs = [uv.YMax, uv.YMax - (border.Y / th), uv.Y + (border.W / th), uv.Y];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter)
                {
                    continue;
                }

                var part = new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                var partUv = new Rect(us[x], vs[y + 1], us[x + 1] - us[x], vs[y] - vs[y + 1]);
                // Each piece is its own whole, so its part of the texture stretches over just that
                // piece.
                Quad(into, part, part, partUv, c);
            }
        }
    }

    private void BuildFilled(List<UiVertex> into, Rect rect, Rect uv, ColorF c)
    {
        var amount = FillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * amount;
                    // Origin 1 keeps the right edge fixed; any other value fills from the left. A
                    // width of 200 at 0.25 draws 50.
                    var part = FillOrigin == 1 ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
                    Quad(into, part, rect, uv, c);
                    break;
                }

            case FillMethod.Vertical:
                {
                    var h = rect.Height * amount;
                    // Origin 1 fills down from the top; any other value fills up from the bottom.
                    var part = FillOrigin == 1 ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
                    Quad(into, part, rect, uv, c);
                    break;
                }

            default:
                BuildRadial(into, rect, uv, c, amount);
                break;
        }
    }

    private void BuildRadial(List<UiVertex> into, Rect rect, Rect uv, ColorF c, float amount)
    {
        var center = rect.Center;
        var half = rect.Size / 2f;
        if (half.X <= 0f || half.Y <= 0f)
        {
            return;
        }

        // The double remainder brings negative origins into 0..3, so -1 acts as 3. Origins 0 to 3
        // start at the bottom, right, top and left.
        var start = (((FillOrigin % 4) + 4) % 4) switch
        {
            1 => 0f,
            2 => MathF.PI / 2f,
            3 => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        // Angles grow counter-clockwise with y up, so a clockwise sweep subtracts.
        var sign = FillClockwise ? -1f : 1f;
        var sweep = amount * MathF.Tau;

        // The fan's outer points lie on the rectangle's edges; adding the corners the sweep passes keeps every triangle exact.
        Span<float> steps = stackalloc float[6];
        // Six slots hold the start, up to four corners and the end of the sweep.
        var count = 0;
        steps[count++] = 0f;
        Span<float> corners = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        foreach (var corner in corners)
        {
            // How far the sweep travels before it meets this corner, wrapped into one turn. For a
            // square filled clockwise from the bottom, the lower-left corner lies at 45 degrees
            // and the upper-left at 135, so a quarter fill passes only the first.
            var s = ((corner - start) * sign) % MathF.Tau;
            if (s < 0f)
            {
                s += MathF.Tau;
            }

            // A corner at either end of the sweep would repeat that step and add a sliver with no
            // area.
            if (s > 1e-5f && s < sweep - 1e-5f)
            {
                steps[count++] = s;
            }
        }

        steps[count++] = sweep;
        // Corners are found in a fixed order, not in sweep order, and neighbouring steps must be
        // adjacent for the fan.
        steps[..count].Sort();
        for (var i = 0; i + 1 < count; i++)
        {
            var a = EdgePoint(center, half, start + (sign * steps[i]));
            var b = EdgePoint(center, half, start + (sign * steps[i + 1]));
            Triangle(into, center, a, b, rect, uv, c);
        }
    }

    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Distance along the ray to the left or right side; a nearly vertical ray never reaches
        // one. The nearer of tx and ty is the edge: with half sizes 100 and 50 at 45 degrees, the
        // top is met first, at (50, 50).
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return center + (dir * MathF.Min(tx, ty));
    }

    /// <summary>
    /// Nothing to prepare, since the sizes are read straight from the sprite.
    /// </summary>
    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }
}
