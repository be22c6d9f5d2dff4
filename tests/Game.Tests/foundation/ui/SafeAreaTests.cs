/*
 * Checks the components that keep UI clear of screen cut-outs, on a 1080x2400 headless screen. The
 * fitter turns the module's safe area into anchors, and the compensator listens to the fitter and
 * shifts a neighbour by its insets. A simpler component applies the area once. Tests change the
 * shared safe area, then either refresh the fitter directly or resize it and step frames.
 */
using System.Numerics;
using Engine.Backend.Headless;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.Foundation.UI;

public sealed class SafeAreaTests : IDisposable
{
    /// <summary>
    /// This is an absolute tolerance on anchor fractions, about 0.12 pixels over a height of 2400.
    /// </summary>
    private const float Precision = 5e-5f;
    private readonly World _world = new(new HeadlessPlatform(1080, 2400));
    private readonly UiModule _ui;
    private readonly Canvas _canvas;

    /// <summary>
    /// The safe area must be set before a test adds a fitter, because the fitter reads it as soon
    /// as it is added. This one leaves insets of 100 at the bottom and 100 at the top.
    /// </summary>
    public SafeAreaTests()
    {
        _ui = UiModule.Of(_world);
        _ui.SafeArea = new Rect(0f, 100f, 1080f, 2200f);
        _canvas = UiBuilder.Canvas(world: _world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row gives the safe area, the two ignore flags, the min and max restrictions, then the
    /// expected anchors. The min anchor is the smaller of the safe edge and its restriction, and
    /// the max anchor the larger. So (0, 1) and (1, 0) pin the sides to the screen but leave the
    /// vertical edges free, while (1, 1) and (0, 0) restrict nothing. In the last row, 0.01 beats
    /// 100/2400 = 0.042 and 0.99 beats 0.958.
    /// </summary>
    public static TheoryData<Rect, bool, bool, Vector2, Vector2, Vector2, Vector2> FitterCases() => new()
    {
        // A notch at the top and a home bar at the bottom.
        { new Rect(0f, 100f, 1080f, 2200f), false, false, new(0f, 1f), new(1f, 0f), new(0f, 100f / 2400f), new(1f, 2300f / 2400f) },
        { new Rect(0f, 100f, 1080f, 2200f), true, false, new(0f, 1f), new(1f, 0f), new(0f, 0f), new(1f, 2300f / 2400f) },
        // Curved sides: the default restrictions keep the sides at the screen edges.
        { new Rect(40f, 100f, 1000f, 2200f), false, false, new(0f, 1f), new(1f, 0f), new(0f, 100f / 2400f), new(1f, 2300f / 2400f) },
        { new Rect(40f, 100f, 1000f, 2200f), false, false, new(1f, 1f), new(0f, 0f), new(40f / 1080f, 100f / 2400f), new(1040f / 1080f, 2300f / 2400f) },
        { new Rect(40f, 100f, 1000f, 2200f), false, true, new(1f, 1f), new(0f, 0f), new(0f, 100f / 2400f), new(1f, 2300f / 2400f) },
        // Restrictions can also hold an edge inside the safe area.
        { new Rect(0f, 100f, 1080f, 2200f), false, false, new(0f, 0.01f), new(1f, 0.99f), new(0f, 0.01f), new(1f, 0.99f) },
    };

    [Theory]
    [MemberData(nameof(FitterCases))]
    public void The_fitter_anchors_to_the_safe_area_within_its_restrictions(Rect safe, bool ignoreBottom, bool ignoreSides, Vector2 minRestriction, Vector2 maxRestriction, Vector2 min, Vector2 max)
    {
        _ui.SafeArea = safe;
        var fitter = AddFitter();
        fitter.IgnoreBottom = ignoreBottom;
        fitter.IgnoreSides = ignoreSides;
        fitter.MinAnchorRestriction = minRestriction;
        fitter.MaxAnchorRestriction = maxRestriction;
        // Subscribing after the fitter was added leaves out its first refresh, so the count covers
        // just the explicit call.
        var refreshed = 0;
        fitter.Refreshed += () => refreshed++;

        fitter.Refresh();

        AssertVector(min, fitter.RectTransform.AnchorMin);
        AssertVector(max, fitter.RectTransform.AnchorMax);
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// The fitter's own anchor changes must not count as a reason to refresh again, or it would run
    /// every frame. The idle frames before and after the resize check this.
    /// </summary>
    [Fact]
    public void The_fitter_refreshes_when_made_and_once_the_frame_after_its_size_changes()
    {
        var fitter = AddFitter();
        AssertVector(new(0f, 100f / 2400f), fitter.RectTransform.AnchorMin);
        var refreshed = 0;
        fitter.Refreshed += () => refreshed++;
        _world.Frames(2);
        Assert.Equal(0, refreshed);

        _ui.SafeArea = new Rect(0f, 0f, 1080f, 2280f);
        // Two size changes in one frame must merge into a single refresh, which is put off until
        // the next step.
        fitter.RectTransform.SizeDelta = new Vector2(10f, 10f);
        fitter.RectTransform.SizeDelta = new Vector2(20f, 20f);
        Assert.Equal(0, refreshed);

        _world.Step(1f / 60f);
        Assert.Equal(1, refreshed);
        AssertVector(new(1f, 2280f / 2400f), fitter.RectTransform.AnchorMax);

        _world.Frames(3);
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// An all-zero area would collapse both anchors to zero, so the fitter skips it and the
    /// stretched anchors 0 and 1 stay.
    /// </summary>
    [Fact]
    public void An_all_zero_safe_area_leaves_the_rectangle_alone_and_inactive_objects_wait()
    {
        _ui.SafeArea = default;
        var fitter = AddFitter();
        Assert.Equal(Vector2.Zero, fitter.RectTransform.AnchorMin);
        Assert.Equal(Vector2.One, fitter.RectTransform.AnchorMax);

        _ui.SafeArea = new Rect(0f, 100f, 1080f, 2200f);
        // A resize made while the object is inactive queues no refresh, and switching it on again
        // does not trigger one either. The min anchor therefore stays at zero although the safe
        // area is now valid.
        fitter.GameObject.SetActive(false);
        fitter.RectTransform.SizeDelta = new Vector2(5f, 5f);
        fitter.GameObject.SetActive(true);
        _world.Frames(2);
        Assert.Equal(Vector2.Zero, fitter.RectTransform.AnchorMin);
    }

    /// <summary>
    /// The neighbour starts with offsets 0 and -50. Top gives -50 + 100 + 100 = 150, Bottom gives 0
    /// - 100 = -100, and None changes nothing.
    /// </summary>
    [Theory]
    [InlineData(SafeAreaCompensationMode.Top, 0f, 150f)]
    [InlineData(SafeAreaCompensationMode.Bottom, -100f, -50f)]
    [InlineData(SafeAreaCompensationMode.None, 0f, -50f)]
    public void The_compensator_moves_a_neighbour_by_the_fitters_insets_from_its_first_placement(SafeAreaCompensationMode mode, float bottom, float top)
    {
        // Top raises the upper edge by both insets (into the notch); Bottom reaches down over the bottom inset.
        var fitter = AddFitter();
        var neighbour = RectTransform.Create("Header", _canvas.Transform);
        neighbour.Stretch();
        neighbour.OffsetMax = new Vector2(0f, -50f);
        var compensator = AddCompensator(neighbour, fitter, mode);

        Assert.Equal((bottom, top), (neighbour.OffsetMin.Y, neighbour.OffsetMax.Y));

        // Further refreshes start again from the first placement instead of adding up.
        fitter.Refresh();
        fitter.Refresh();
        Assert.Equal((bottom, top), (neighbour.OffsetMin.Y, neighbour.OffsetMax.Y));

        // While disabled, the compensator ignores the fitter's refresh and leaves its last offsets
        // in place.
        compensator.Enabled = false;
        _ui.SafeArea = new Rect(0f, 0f, 1080f, 2400f);
        fitter.Refresh();
        Assert.Equal((bottom, top), (neighbour.OffsetMin.Y, neighbour.OffsetMax.Y));

        // Enabling applies the current insets at once. They are now zero, so each mode returns to
        // the first placement.
        compensator.Enabled = true;
        Assert.Equal((0f, -50f), (neighbour.OffsetMin.Y, neighbour.OffsetMax.Y));
    }

    /// <summary>
    /// With both vertical anchors at 1200/2400 = 0.5 the fitter has no height, and insets taken
    /// from it would be meaningless. The neighbour must keep its zero offset.
    /// </summary>
    [Fact]
    public void The_compensator_ignores_a_fitter_squeezed_to_nothing()
    {
        var fitter = AddFitter();
        fitter.MinAnchorRestriction = new Vector2(0f, 0.5f);
        fitter.MaxAnchorRestriction = new Vector2(1f, 0.5f);
        _ui.SafeArea = new Rect(0f, 1200f, 1080f, 0f);
        fitter.Refresh();
        var neighbour = RectTransform.Create("Header", _canvas.Transform);
        neighbour.Stretch();

        AddCompensator(neighbour, fitter, SafeAreaCompensationMode.Top);

        Assert.Equal(Vector2.Zero, neighbour.OffsetMax);
    }

    /// <summary>
    /// Unlike the fitter with its default restrictions, this component insets the sides too:
    /// 40/1080 and 1040/1080. A later area change and resize must not move it.
    /// </summary>
    [Fact]
    public void The_simple_safe_area_applies_once_and_does_not_follow()
    {
        _ui.SafeArea = new Rect(40f, 100f, 1000f, 2200f);
        var rt = RectTransform.Create("Panel", _canvas.Transform);
        rt.GameObject.AddComponent<UISafeArea>();

        AssertVector(new(40f / 1080f, 100f / 2400f), rt.AnchorMin);
        AssertVector(new(1040f / 1080f, 2300f / 2400f), rt.AnchorMax);

        _ui.SafeArea = new Rect(0f, 0f, 1080f, 2400f);
        rt.SizeDelta = new Vector2(3f, 3f);
        _world.Frames(2);
        AssertVector(new(40f / 1080f, 100f / 2400f), rt.AnchorMin);
    }

    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, Precision);
        Assert.Equal(expected.Y, actual.Y, Precision);
    }

    /// <summary>
    /// Stretching first gives anchors 0 and 1, the baseline that the all-zero test expects to find
    /// untouched. Adding the component runs the first refresh.
    /// </summary>
    private SafeAreaFitter AddFitter()
    {
        var rt = RectTransform.Create("Safe", _canvas.Transform);
        rt.Stretch();
        return rt.GameObject.AddComponent<SafeAreaFitter>();
    }

    private SafeAreaCompensator AddCompensator(RectTransform rt, SafeAreaFitter fitter, SafeAreaCompensationMode mode)
    {
        // Authored fields are in place before the component wakes, as a template copy has them.
        rt.GameObject.SetActive(false);
        var compensator = rt.GameObject.AddComponent<SafeAreaCompensator>();
        compensator.SafeAreaFitter = fitter;
        compensator.CompensationMode = mode;
        rt.GameObject.SetActive(true);
        return compensator;
    }
}
