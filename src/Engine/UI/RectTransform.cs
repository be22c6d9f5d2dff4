using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, placed inside its parent's rectangle by anchors (fractions
/// of the parent), a pivot (a fraction of itself), an anchored position and a size delta. It lives
/// beside the object's <see cref="Transform"/> and writes the transform's local x and y, so rotation,
/// scale and the parent chain work as for any object. Units are canvas pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _lastSize = new(float.NaN);

    // The placement as last derived from the parent chain, and the world's layout version it was derived at:
    // screens read rectangles many times a frame, and each read would otherwise walk up to the canvas.
    private long _placedAt = -1;
    private RectTransform? _parent;
    private Rect _rect;
    private Vector2 _pivotPosition;

    // What the layout asks of this object each frame, found again only when the hierarchy has changed.
    private long _membersAt = -1;
    private readonly List<RectTransform> _childRects = [];
    private readonly List<ILayoutElement> _layoutElements = [];
    private ContentSizeFitter? _fitter;
    private LayoutGroup? _layoutGroup;

    /// <summary>Raised when the size of <see cref="Rect"/> has changed (seen when the rectangle is next placed).</summary>
    public event Action<RectTransform>? DimensionsChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the point the anchors give for it.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - OffsetMin;
            var sizeDelta = _sizeDelta - offset;
            var anchoredPosition = _anchoredPosition + (offset * (Vector2.One - _pivot));
            Moved(sizeDelta != _sizeDelta || anchoredPosition != _anchoredPosition);
            _sizeDelta = sizeDelta;
            _anchoredPosition = anchoredPosition;
            Changed();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - OffsetMax;
            var sizeDelta = _sizeDelta + offset;
            var anchoredPosition = _anchoredPosition + (offset * _pivot);
            Moved(sizeDelta != _sizeDelta || anchoredPosition != _anchoredPosition);
            _sizeDelta = sizeDelta;
            _anchoredPosition = anchoredPosition;
            Changed();
        }
    }

    /// <summary>The rectangle in its own local space (the pivot at the origin), canvas pixels, y up.</summary>
    public Rect Rect
    {
        get
        {
            Place();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle's parent, or none at the top of a rect tree.</summary>
    public RectTransform? Parent
    {
        get
        {
            Place();
            return _parent;
        }
    }

    /// <summary>The rectangles of the children, in their order.</summary>
    internal List<RectTransform> ChildRects
    {
        get
        {
            FindMembers();
            return _childRects;
        }
    }

    /// <summary>The object's layout elements (live or not), in the order of its components.</summary>
    internal List<ILayoutElement> LayoutElements
    {
        get
        {
            FindMembers();
            return _layoutElements;
        }
    }

    /// <summary>The object's first content size fitter, live or not.</summary>
    internal ContentSizeFitter? Fitter
    {
        get
        {
            FindMembers();
            return _fitter;
        }
    }

    /// <summary>The object's first layout group, live or not.</summary>
    internal LayoutGroup? LayoutGroup
    {
        get
        {
            FindMembers();
            return _layoutGroup;
        }
    }

    /// <summary>Set on a root canvas's rectangle: the canvas places it on the screen itself.</summary>
    internal bool DrivenByCanvas { get; set; }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            Place();
            return _pivotPosition;
        }
    }

    private Rect ParentRect => Parent?.Rect ?? default;

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(GameObject gameObject) => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>A new object with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null, World? world = null)
    {
        var go = new GameObject(name, parent, world);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Sets the whole placement at once, placing the subtree once rather than after each part.</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _anchoredPosition == anchoredPosition && _sizeDelta == sizeDelta)
        {
            return;
        }

        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Moved(true);
        Changed();
    }

    /// <summary>Stretches over the whole parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        Moved(_anchorMin != Vector2.Zero || _anchorMax != Vector2.One || _anchoredPosition != Vector2.Zero || _sizeDelta != Vector2.Zero);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Makes the rectangle this size along an axis without moving its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var i = (int)axis;
        var span = (i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        var before = _sizeDelta;
        if (i == 0)
        {
            _sizeDelta.X = size - span;
        }
        else
        {
            _sizeDelta.Y = size - span;
        }

        Moved(_sizeDelta != before);
        Changed();
    }

    /// <summary>Pins the rectangle to one edge of its parent at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var horizontal = edge is RectEdge.Left or RectEdge.Right;
        var atEnd = edge is RectEdge.Right or RectEdge.Top;
        var anchor = atEnd ? 1f : 0f;
        var before = (_anchorMin, _anchorMax, _sizeDelta, _anchoredPosition);
        if (horizontal)
        {
            _anchorMin.X = anchor;
            _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = atEnd ? -inset - (size * (1f - _pivot.X)) : inset + (size * _pivot.X);
        }
        else
        {
            _anchorMin.Y = anchor;
            _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = atEnd ? -inset - (size * (1f - _pivot.Y)) : inset + (size * _pivot.Y);
        }

        Moved(before != (_anchorMin, _anchorMax, _sizeDelta, _anchoredPosition));
        Changed();
    }

    /// <summary>The four corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The screen-aligned box around the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local space; false when the rectangle is seen edge-on.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        SyncChain();
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }

        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Writes the placement of this rectangle and every rectangle below it into their transforms.</summary>
    public void ApplyRecursive()
    {
        ApplySelf();
        var children = ChildRects;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].ApplyRecursive();
        }
    }

    internal void ApplySelf()
    {
        var rect = Rect;
        if (!DrivenByCanvas)
        {
            var p = LocalPivotPosition;
            var lp = Transform.LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y)
            {
                Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
            }
        }

        var size = rect.Size;
        if (size != _lastSize)
        {
            var first = float.IsNaN(_lastSize.X);
            _lastSize = size;
            if (!first)
            {
                try
                {
                    DimensionsChanged?.Invoke(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"A size listener of {GameObject.Name} failed");
                }
            }
        }
    }

    private (Vector2 Min, Vector2 Max) AnchorPoints(Rect parent) =>
        (parent.Position + (parent.Size * _anchorMin), parent.Position + (parent.Size * _anchorMax));

    /// <summary>Derives the parent, the rectangle and the pivot's place again if anything they hang on has changed since.</summary>
    private void Place()
    {
        var world = World;
        if (_placedAt == world.LayoutVersion)
        {
            return;
        }

        _parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var (min, max) = AnchorPoints(_parent?.Rect ?? default);
        var size = max - min + _sizeDelta;
        _rect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        _pivotPosition = Vector2.Lerp(min, max, _pivot) + _anchoredPosition;
        _placedAt = world.LayoutVersion;
    }

    private void FindMembers()
    {
        var world = World;
        if (_membersAt == world.LayoutVersion)
        {
            return;
        }

        _childRects.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<RectTransform>() is { } rt)
            {
                _childRects.Add(rt);
            }
        }

        _layoutElements.Clear();
        _fitter = null;
        _layoutGroup = null;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c is ILayoutElement e)
            {
                _layoutElements.Add(e);
            }

            _fitter ??= c as ContentSizeFitter;
            _layoutGroup ??= c as LayoutGroup;
        }

        _membersAt = world.LayoutVersion;
    }

    /// <summary>Every kept placement may hang on this one, so a real change lets them all be derived afresh.</summary>
    private void Moved(bool changed)
    {
        if (changed)
        {
            World.LayoutChanged();
        }
    }

    /// <summary>Brings the transforms from the top of the rect tree down to this one up to date, so world queries see current placements.</summary>
    private void SyncChain()
    {
        Parent?.SyncChain();
        ApplySelf();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Moved(true);
        Changed();
    }

    private void Changed()
    {
        if (IsDestroyed)
        {
            return;
        }

        ApplyRecursive();
    }
}
