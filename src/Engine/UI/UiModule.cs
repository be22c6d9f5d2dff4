/*
 * Keeps a world's registered canvases and flattens their hierarchies into one back-to-front entry
 * list that serves drawing and hit testing alike. Update and Contribute each run LayoutNow before
 * BuildEntries, because entries store clip rectangles read from transforms that must already be
 * placed. Contribute walks the list forwards to draw; the raycasts walk it backwards, so what is
 * drawn last is hit first. Raycasts do not rebuild anything: they answer from the list the latest
 * Update or Contribute left behind.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The user interface of a world. Each frame it places the canvases (scaler, rectangles, layout groups),
/// sends pointer events in the update phase, and, asked for a frame, writes every visible graphic into
/// <see cref="RenderFrame.Ui"/>: canvases by sorting order, inside each the hierarchy depth first, so
/// later siblings are drawn over earlier ones and hit before them.
/// </summary>
public sealed class UiModule : IEngineModule, IFrameContributor
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<UiEntry> _entries = [];
    /// <summary>
    /// Refilled for each root canvas, parents before their children; RunLayout depends on that
    /// order in both directions.
    /// </summary>
    private readonly List<RectTransform> _layoutOrder = [];
    /// <summary>
    /// Only counts up, so a canvas that unregisters and registers again gets a higher index and
    /// moves above others of equal sorting order.
    /// </summary>
    private int _registrations;
    private Rect? _safeArea;

    public UiModule(World world)
    {
        _world = world;
        Input = world.GetOrAddModule(w => new InputSystem(w));
        EventSystem = new EventSystem(this);
    }

    public int Order => ModuleOrder.Ui;

    /// <summary>After the scene's own contributions: the interface is drawn over the world.</summary>
    public int FrameOrder => 1000;

    public InputSystem Input { get; }

    public EventSystem EventSystem { get; }

    public Vector2 ScreenSize => new(_world.Platform.ScreenWidth, _world.Platform.ScreenHeight);

    /// <summary>
    /// The part of the screen free of notches and system bars, pixels with the origin at the bottom-left.
    /// The whole window on the desktop; tests (and device emulation) set it, null restores the whole window.
    /// </summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        set => _safeArea = value;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public static UiModule Of(World world) => world.GetOrAddModule(w => new UiModule(w));

    public void ResetSafeArea() => _safeArea = null;

    /// <summary>Whether the mouse or a finger is over a graphic that takes pointers.</summary>
    public bool IsPointerOverUI(int? pointerId = null) => EventSystem.IsPointerOverUI(pointerId);

    public void Update()
    {
        LayoutNow();
        BuildEntries();
        EventSystem.Process(Input, ScreenSize.Y);
    }

    public void Contribute(RenderFrame frame)
    {
        // Laid out again because anything that ran since Update may have moved, added or removed
        // objects.
        LayoutNow();
        BuildEntries();
        var list = frame.Ui;
        var state = new UiDrawState(1f, _world.Platform.Text);
        foreach (var e in _entries)
        {
            switch (e.Kind)
            {
                case UiDrawCommandKind.PushClip:
                    // Visit gives each push entry a clip that is already cut by the outer ones, so
                    // intersecting it again with the clips in force changes nothing.
                    list.PushClip(e.Clip ?? default);
                    break;
                case UiDrawCommandKind.PopClip:
                    list.PopClip();
                    break;
                default:
                    // Group alphas of 0.02 and 0.04 multiply to 0.0008, so the graphic is skipped
                    // here; the raycasts ignore alpha and can still hit it. The enabled state is
                    // checked again because drawing an earlier graphic runs code that may have
                    // switched this one off.
                    if (e.Alpha > 0.001f && e.Graphic is { IsActiveAndEnabled: true } g)
                    {
                        // A graphic that throws costs only itself: the loop goes on and still
                        // reaches the PopClip entries that close clips already pushed.
                        try
                        {
                            g.Draw(list, state with { Alpha = e.Alpha });
                        }
                        catch (Exception ex)
                        {
                            Log.Exception(ex, $"Drawing {g}");
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>Every graphic under a screen point (pixels, y up) that takes hits, frontmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        // Counts hits, not entries, so the frontmost hit gets 0 and the next 1. Hits are appended;
        // the caller's list is not cleared first.
        var depth = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Kind != UiDrawCommandKind.Triangles || !e.Hittable || e.Graphic is not { IsActiveAndEnabled: true, RaycastTarget: true } g)
            {
                continue;
            }

            if (e.Clip is { } clip && !clip.Contains(screenPoint))
            {
                continue;
            }

            if (g.HitTest(screenPoint))
            {
                results.Add(new RaycastResult(g, screenPoint, depth++));
            }
        }
    }

    /// <summary>
    /// Applies the same conditions as RaycastAll but stops at the first hit and needs no list;
    /// change the two together. With nothing hit the result is the default value.
    /// </summary>
    public RaycastResult RaycastFirst(Vector2 screenPoint)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Kind == UiDrawCommandKind.Triangles && e.Hittable && e.Graphic is { IsActiveAndEnabled: true, RaycastTarget: true } g &&
                (e.Clip is not { } clip || clip.Contains(screenPoint)) && g.HitTest(screenPoint))
            {
                return new RaycastResult(g, screenPoint, 0);
            }
        }

        return default;
    }

    /// <summary>Places every canvas and runs the layout groups now (the module does this each frame).</summary>
    public void LayoutNow()
    {
        var screen = ScreenSize;
        // Without a real screen size nothing is placed, and the canvases keep their last layout.
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }

        // Walks a copy, since layout runs component code that may register or unregister canvases,
        // and changing a list during its own foreach throws. A canvas in the copy may therefore be
        // dead by its turn.
        foreach (var canvas in _canvases.ToArray())
        {
            if (!canvas.IsAlive || !canvas.IsRootCanvas)
            {
                continue;
            }

            var scaler = canvas.GetComponent<CanvasScaler>();
            var scale = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScale(screen) : 1f;
            // The order matters: the layout works inside the rectangle the root is given here, and
            // ApplyRecursive follows once the sizes are settled.
            canvas.PlaceOnScreen(screen, scale);
            RunLayout(canvas.RectTransform);
            canvas.RectTransform.ApplyRecursive();
        }

        // A second pass, so a nested canvas copies its root's factor after the roots are placed,
        // even if it was registered before its root.
        foreach (var canvas in _canvases)
        {
            if (canvas.IsAlive && !canvas.IsRootCanvas)
            {
                canvas.ScaleFactor = canvas.RootCanvas.ScaleFactor;
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationIndex = _registrations++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Settles widths completely before heights, so a height may depend on the final width. On each
    /// axis sizes are measured from the children up, then set from the parents down: for a panel P
    /// holding A, which holds B, the measuring order is B, A, P and the setting order P, A, B.
    /// </summary>
    private void RunLayout(RectTransform root)
    {
        _layoutOrder.Clear();
        CollectLayout(root.Transform);
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = _layoutOrder.Count - 1; i >= 0; i--)
            {
                var elements = _layoutOrder[i].LayoutElements;
                for (var k = 0; k < elements.Count; k++)
                {
                    var e = elements[k];
                    if (e is Behaviour { IsActiveAndEnabled: false })
                    {
                        continue;
                    }

                    // The axis is passed as an argument so that the lambda can be static and no
                    // closure is allocated per element.
                    Guard(e, axis, static (x, a) =>
                    {
                        if (a == 0)
                        {
                            x.CalculateLayoutInputHorizontal();
                        }
                        else
                        {
                            x.CalculateLayoutInputVertical();
                        }
                    });
                }
            }

            foreach (var rt in _layoutOrder)
            {
                // The fitter goes first so that a group on the same object arranges its children
                // within the size just fitted. The cast relies on RectAxis numbering horizontal 0
                // and vertical 1, as the lambdas do.
                if (rt.Fitter is { IsActiveAndEnabled: true } fitter)
                {
                    fitter.SetLayout((RectAxis)axis);
                }

                if (rt.LayoutGroup is { IsActiveAndEnabled: true } group)
                {
                    Guard(group, axis, static (g, a) =>
                    {
                        if (a == 0)
                        {
                            g.SetLayoutHorizontal();
                        }
                        else
                        {
                            g.SetLayoutVertical();
                        }
                    });
                }
            }
        }
    }

    private static void Guard<T>(T target, int axis, Action<T, int> call)
    {
        try
        {
            call(target, axis);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Layout of {target}");
        }
    }

    /// <summary>
    /// An inactive object drops out with its whole subtree, while an active one without a
    /// RectTransform is only left out itself and its children are still visited.
    /// </summary>
    private void CollectLayout(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (t.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            _layoutOrder.Add(rt);
        }

        // By index: a foreach over the read-only list would box its enumerator for every object.
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectLayout(children[i]);
        }
    }

    private void BuildEntries()
    {
        _entries.Clear();
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsAlive && c.IsActiveAndEnabled && c.IsSortingRoot)
            {
                _roots.Add(c);
            }
        }

        // List.Sort is not stable, so registration order breaks ties: sorting orders 0, 5, 0
        // registered in that sequence are drawn as first, third, second.
        _roots.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex));
        foreach (var root in _roots)
        {
            // A sorting root may sit below other objects, so the groups above it are gathered by
            // climbing. The clip starts at null, so masks above such a canvas do not cut it.
            var (alpha, blocks) = InheritedGroups(root.Transform.Parent);
            Visit(root.GameObject, alpha, blocks, raycaster: false, clip: null, isRoot: true);
        }
    }

    private static (float Alpha, bool Blocks) InheritedGroups(Transform? from)
    {
        var alpha = 1f;
        var blocks = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                // Checked after the group's own values are taken in: an ignoring group still
                // counts, only those above it do not.
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return (alpha, blocks);
    }

    private void Visit(GameObject go, float alpha, bool blocks, bool raycaster, Rect? clip, bool isRoot)
    {
        if (!go.ActiveInHierarchy || go.IsPendingDestroy)
        {
            return;
        }

        if (go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            // Such a canvas is walked from BuildEntries as a root of its own; going on here would
            // enter its graphics twice.
            if (!isRoot && canvas.OverrideSorting)
            {
                return;
            }

            // Replaces the inherited value instead of combining with it: a nested canvas without
            // an active raycaster takes no hits, even inside one that has it.
            raycaster = go.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true };
        }

        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            // With 0.5 from above and 0.8 here the result is 0.4, or 0.8 when the parents are
            // ignored.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                // Triangles marks any graphic here, whatever commands its Draw goes on to add.
                // Being entered before the mask and the children, it lies behind the children and
                // is not clipped by a mask on its own object.
                _entries.Add(new UiEntry(UiDrawCommandKind.Triangles, g, alpha, raycaster && blocks, clip));
            }
        }

        var masked = go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } mask;
        if (masked)
        {
            var r = go.GetComponent<RectMask2D>()!.RectTransform.WorldRect;
            clip = clip is { } outer ? Intersect(outer, r) : r;
            _entries.Add(new UiEntry(UiDrawCommandKind.PushClip, null, alpha, false, clip));
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, alpha, blocks, raycaster, clip, isRoot: false);
        }

        // Tests the remembered flag, not the component again, so each push gets exactly one pop.
        if (masked)
        {
            _entries.Add(new UiEntry(UiDrawCommandKind.PopClip, null, alpha, false, clip));
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not meet give zero size, not a negative one: spans 0 to 10 and 20 to
        // 30 yield x 20, xMax 10 and width 0.
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }
}
