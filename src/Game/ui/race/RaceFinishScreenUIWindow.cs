using Engine.Core;
using Engine.Di;
using Halvrick.Remote;
using Halvrick.UISystem;

namespace Halvrick.UI;

/// <summary>
/// The race-end screen the remote race-end settings may ask for between races. It shows the one of its
/// layouts that the remote setting names (none for a number it does not have), closes on its button and,
/// when its hide has played, calls the level flow back once.
/// </summary>
public sealed class RaceFinishScreenUIWindow : UIWindowBase
{
    private readonly List<GameObject> _viewVariants = [];

    [Inject]
    private UIWindowsProvider _windowsProvider = null!;

    [Inject]
    private RaceFinishConfigurator _raceFinishConfigurator = null!;

    private WindowParameters? _parameters;
    private bool _invoked;

    /// <summary>Authored: the layouts, in the order the remote setting counts them.</summary>
    public IReadOnlyList<GameObject> ViewVariants => _viewVariants;

    public WindowParameters? Parameters => _parameters;

    public void AddViewVariant(GameObject variant) => _viewVariants.Add(variant);

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _parameters = windowParameters as WindowParameters;
        Initialize();
    }

    public void Initialize()
    {
        var variant = _raceFinishConfigurator.ScreenVariant;
        for (var i = 0; i < _viewVariants.Count; i++)
        {
            if (_viewVariants[i].IsAlive)
            {
                _viewVariants[i].SetActive(i == variant);
            }
        }
    }

    /// <summary>Bound to the closing button.</summary>
    public void OnContinueClick() => _windowsProvider.HideWindowSafe<RaceFinishScreenUIWindow>();

    /// <summary>The back key closes the screen, as its closing button does.</summary>
    protected override void OnBackButtonClicked()
    {
        if (AreButtonsLive)
        {
            OnContinueClick();
        }
    }

    public override void OnWindowHiddenAnimationCallback()
    {
        base.OnWindowHiddenAnimationCallback();
        if (_invoked)
        {
            return;
        }

        _invoked = true;
        _parameters?.OnCloseCallback?.Invoke();
    }

    /// <summary>What the race-end screen is shown with: what to do once it has gone.</summary>
    public sealed class WindowParameters : UIWindowParameters
    {
        public Action? OnCloseCallback { get; set; }
    }
}
