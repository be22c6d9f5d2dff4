/*
 * Counts each call a window receives and passes it on to the base class, so tests can observe the
 * provider without changing how windows behave. The back click is the exception: it is only
 * counted.
 */
using Engine.Di;
using Halvrick.UISystem;

namespace Game.Tests.Foundation.Windows;

/// <summary>A window that counts what happens to it.</summary>
public class ProbeWindow : UIWindowBase
{
    [Inject]
    public WindowTestService? Service { get; set; }

    public int Shows { get; private set; }

    public int Hides { get; private set; }

    public int ShownCallbacks { get; private set; }

    public int HiddenCallbacks { get; private set; }

    public int BackClicks { get; private set; }

    public UIWindowParameters? LastParameters { get; private set; }

    public override void Show(UIWindowParameters? windowParameters)
    {
        // Counted before the base call, so the count holds even if the base throws.
        Shows++;
        LastParameters = windowParameters;
        base.Show(windowParameters);
    }

    public override void Hide()
    {
        Hides++;
        base.Hide();
    }

    public override void OnWindowShownAnimationCallback()
    {
        ShownCallbacks++;
        base.OnWindowShownAnimationCallback();
    }

    public override void OnWindowHiddenAnimationCallback()
    {
        HiddenCallbacks++;
        base.OnWindowHiddenAnimationCallback();
    }

    /// <summary>
    /// The base handler is not called, so a back press leaves the window's state alone.
    /// </summary>
    protected override void OnBackButtonClicked() => BackClicks++;
}
