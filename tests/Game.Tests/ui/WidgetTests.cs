/*
 * Exercises single UI widgets on small canvases in the world of a ScreensRig: the animated button,
 * the counters, the filled image and the two-object switch. The rig's Frames and Run move time on,
 * so a test can look at a widget before, during and after its animation. Counter and Button build
 * widgets that are ready for use, and the rig is disposed after each test.
 */
using System.Numerics;
using Autofac;
using Engine.Core;
using Engine.Tween;
using Engine.UI;
using Halvrick.UI;

namespace Game.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_animated_button_acts_once_after_its_click_and_not_at_all_under_a_locked_group()
    {
        var (button, face) = Button(out var group);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _rig.Tap(face);
        // The click is held back while the button animates: the first tap blocks it with the count
        // still 0, and the second tap falls in the blocked span, so 0.3 seconds later there is one
        // click and not two.
        Assert.True(button.IsBlocked);
        Assert.Equal(0, clicks);
        _rig.Tap(face);
        _rig.Run(0.3f);
        Assert.Equal(1, clicks);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        group.Interactable = false;
        _rig.Tap(face);
        _rig.Run(0.3f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_int_counter_counts_in_whole_steps_through_its_format_and_ends_on_the_value_before_its_callback()
    {
        var label = Canvas().GameObject.AddComponent<Text>();
        var counter = label.GameObject.AddComponent<IntCounter>();
        counter.CountText = label;
        counter.Format = "+{0}";
        var seen = new List<string>();
        // Keeps the label's text as it stood when the callback ran, which shows whether the last
        // value was written before it.
        var atCallback = "";
        counter.AnimateValueTo(100, 0.5f, Ease.Linear, () => atCallback = label.Value);

        // The forty frames have to outlast the 0.5 second animation, because the end value is
        // asserted straight after them.
        for (var i = 0; i < 40; i++)
        {
            _rig.Frames(1);
            seen.Add(label.Value);
        }

        Assert.All(seen, s => Assert.Matches(@"^\+\d+$", s));
        Assert.Equal("+100", atCallback);
        Assert.Equal(100, counter.Value);
        // A counter that jumped straight to 100 would pass the pattern check, so many different
        // texts are asked for as well.
        Assert.True(seen.Distinct().Count() > 10);

        // A new format rewrites the label without another animation, and the second placeholder
        // comes out empty instead of throwing.
        counter.Format = "{0}{1}";
        Assert.Equal("100", label.Value);
    }

    [Fact]
    public void A_filled_image_keeps_its_fill_within_nought_and_one()
    {
        var image = Canvas().GameObject.AddComponent<Image>();
        var filled = image.GameObject.AddComponent<FilledImage>();
        filled.Image = image;

        filled.FillAmount = 1.5f;
        Assert.Equal((1f, 1f), (filled.FillAmount, image.FillAmount));
        filled.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);

        var done = false;
        filled.AnimateValueTo(0.75f, 0.2f, Ease.InOutQuad, () => done = true);
        _rig.Run(0.3f);
        Assert.True(done);
        Assert.Equal(0.75f, image.FillAmount, 3);
    }

    [Fact]
    public void A_composite_switchable_switches_only_the_objects_it_has()
    {
        var on = new GameObject("On", null, _rig.World);
        var off = new GameObject("Off", null, _rig.World);

        new CompositeSwitchable { Active = on, Inactive = off }.SetState(false);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));

        off.SetActive(false);
        // With no Inactive object given, the switch must still turn on the one it has.
        new CompositeSwitchable { Active = on }.SetState(true);
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void A_coin_counter_follows_the_shown_balance_unless_told_not_to()
    {
        var following = Counter(autoUpdate: true);
        var still = Counter(autoUpdate: false);
        _rig.Frames(1);
        Assert.Equal("0", following.PointsCountTextField!.Value);

        _rig.SoftCurrency.Add(250);
        // The real balance is 250 and the shown one -3, so the label proves it follows the shown
        // count, and that a negative count is not cut to zero.
        _rig.SoftCurrency.SetDisplayCount(-3);
        Assert.Equal("-3", following.PointsCountTextField.Value);
        Assert.Equal("", still.PointsCountTextField!.Value);

        still.UpdateValue();
        Assert.Equal("-3", still.PointsCountTextField.Value);

        // A panel that is switched off stops following, so the reset leaves its old text in place.
        following.GameObject.SetActive(false);
        _rig.SoftCurrency.ResetDisplayCount();
        Assert.Equal("-3", following.PointsCountTextField.Value);
    }

    private PlayerPointsUIPanel Counter(bool autoUpdate)
    {
        var root = RectTransform.Create("Counter", Canvas().Transform);
        // The object stays off until the label, the flag and the injected services are set, so the
        // panel does not come alive half built.
        root.GameObject.SetActive(false);
        var label = root.GameObject.AddComponent<Text>();
        var counter = root.GameObject.AddComponent<PlayerPointsUIPanel>();
        counter.PointsCountTextField = label;
        counter.AutoUpdate = autoUpdate;
        _rig.Project.Container.Resolve<Engine.Di.IInstantiator>().InjectGameObject(root.GameObject);
        root.GameObject.SetActive(true);
        return counter;
    }

    private (AnimatedButton Button, RectTransform Face) Button(out CanvasGroup group)
    {
        var canvas = Canvas();
        group = canvas.GameObject.AddComponent<CanvasGroup>();
        var button = ScreenKit.Button(new UiSkin(), canvas.Transform, "Button", ScreenKit.Center, Vector2.Zero, new Vector2(300f, 100f), UiPalette.Green, UiPalette.GreenDeep, out var caption);
        _rig.Frames(1);
        return (button, caption);
    }

    // Over the stick of the player's controls, under the windows.
    private RectTransform Canvas() => UiBuilder.Canvas(sortingOrder: 50, world: _rig.World).RectTransform;
}
