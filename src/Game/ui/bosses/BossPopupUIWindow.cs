using Engine.Di;
using Halvrick.Core.Levels;
using Halvrick.UISystem;
using Halvrick.Utils;

namespace Halvrick.UI;

/// <summary>
/// The boss's announcement: the boss, its difficulty, what beating it pays and the way into the fight. Once it has come in the
/// boss counts as announced, for good. It leaves through the back action its opener hands it.
/// </summary>
public sealed class BossPopupUIWindow : UIWindowBase
{
    private BossLevelWatcher? _bossLevelWatcher;
    private WindowParameters? _windowParameters;

    public WindowParameters? Parameters => _windowParameters;

    /// <summary>Authored: the boss's reward, shown before the fight.</summary>
    public BossRewardPreview? RewardPreview { get; set; }

    [Inject]
    internal void Construct(BossLevelWatcher? bossLevelWatcher = null) => _bossLevelWatcher = bossLevelWatcher;

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);
        _windowParameters = windowParameters as WindowParameters;
        RewardPreview?.Refresh();
    }

    public override void OnWindowShownAnimationCallback()
    {
        base.OnWindowShownAnimationCallback();
        _bossLevelWatcher?.OnBossPopupNotification();
    }

    /// <summary>Bound to the close button; ignored while the window comes in or goes.</summary>
    public void OnBackButtonClick()
    {
        if (!IsShowing && !IsHiding)
        {
            GoBack();
        }
    }

    /// <summary>Leaves at once, also while the window animates.</summary>
    public void GoBack() => _windowParameters?.BackButtonCallback.SafeInvoke();

    protected override void OnBackButtonClicked() => OnBackButtonClick();

    /// <summary>What the boss popup is shown with.</summary>
    public sealed class WindowParameters(Action? backButtonCallback) : UIWindowParameters
    {
        public Action? BackButtonCallback { get; } = backButtonCallback;
    }
}
