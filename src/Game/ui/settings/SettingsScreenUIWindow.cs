/*
 * Runs the settings window: Show loads the stored sound, music and vibration settings into the
 * switches, subscribes to them, writes the version line and pauses the game; Hide undoes the
 * subscriptions and the pause. Switch changes go straight to the controllers, with no separate
 * save step here. The sound, vibration, consent and links services are optional, and without one
 * its handlers do nothing. Pause and unpause are paired through a flag that Show, Hide and
 * OnDestroy share.
 */
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Di;
using Engine.UI;
using Halvrick.Bundles;
using Halvrick.Core.Levels;
using Halvrick.Sound;
using Halvrick.UISystem;
using Publisher;

namespace Halvrick.UI;

/// <summary>
/// The settings over the current screen: sound, music and vibration switches, the build version, and the
/// consent, privacy-policy and support buttons. The game stays paused while it shows.
/// </summary>
public sealed class SettingsScreenUIWindow : UIWindowBase
{
    private SoundController? _soundController;
    private VibrationsSettingsController? _vibrations;
    private UIWindowsProvider? _windowsProvider;
    private GamePauseManager? _pauseManager;
    private ISdkBuildInfo? _buildInfo;
    private IConsentSdk? _consent;
    private ILinksSdk? _links;
    private Resources? _resources;
    /// <summary>
    /// True from the moment Show asks for the pause until Release gives it back, so a Hide followed
    /// by OnDestroy unpauses just once.
    /// </summary>
    private bool _pausing;

    public Toggle? SoundsToggle { get; set; }

    public Toggle? MusicToggle { get; set; }

    public Toggle? VibroToggle { get; set; }

    public Text? ConfigVersionText { get; set; }

    public GameObject? GdprButton { get; set; }

    /// <summary>The version text shown: "v{0} ({1})" with the build number, "v{0}" without.</summary>
    public static string VersionText(string? sdkVersion, string applicationVersion, string? buildNumber) =>
        string.Format(
            CultureInfo.InvariantCulture,
            buildNumber is null ? "v{0}" : "v{0} ({1})",
            string.IsNullOrEmpty(sdkVersion) ? applicationVersion : sdkVersion,
            buildNumber);

    /// <summary>
    /// Only the windows provider and the pause manager are required; the null defaults let the
    /// window work where the other services are not bound.
    /// </summary>
    [Inject]
    internal void Construct(
        UIWindowsProvider windowsProvider,
        GamePauseManager pauseManager,
        SoundController? soundController = null,
        VibrationsSettingsController? vibrations = null,
        ISdkBuildInfo? buildInfo = null,
        IConsentSdk? consent = null,
        ILinksSdk? links = null,
        Resources? resources = null)
    {
        _windowsProvider = windowsProvider;
        _pauseManager = pauseManager;
        _soundController = soundController;
        _vibrations = vibrations;
        _buildInfo = buildInfo;
        _consent = consent;
        _links = links;
        _resources = resources;
    }

    public override void Show(UIWindowParameters? windowParameters)
    {
        base.Show(windowParameters);

        // The switches take the stored values first and only then listen, so showing changes no setting.
        RemoveHandlers();
        // The controller stores mutes while the switch shows "on", hence the inversion: MuteSounds
        // true gives a switch that is off. Without a controller the switch shows on.
        SoundsToggle?.SetIsOnWithoutNotify(!(_soundController?.MuteSounds ?? false));
        MusicToggle?.SetIsOnWithoutNotify(!(_soundController?.MuteMusic ?? false));
        VibroToggle?.SetIsOnWithoutNotify(_vibrations?.IsVibrationActive ?? true);
        SoundsToggle?.OnValueChanged.AddListener(HandleSoundToggleChange);
        MusicToggle?.OnValueChanged.AddListener(HandleMusicToggleChange);
        VibroToggle?.OnValueChanged.AddListener(HandleVibroToggleChange);

        if (ConfigVersionText is not null)
        {
            var applicationVersion = typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
            // Null when no build info can be read, which makes VersionText drop the brackets:
            // "v2.4.1" instead of "v2.4.1 (57)".
            var number = _resources is not null && AppBuildInfo.TryReadInfo(_resources, out var info) ? info.BuildNumber ?? string.Empty : null;
            ConfigVersionText.Value = VersionText(_buildInfo?.BuildVersion, applicationVersion, number);
        }

        // The comparison with true also covers a missing consent service: null hides the button.
        GdprButton?.SetActive(_consent?.IsConsentApplicable == true);
        _pausing = _pauseManager is not null;
        _pauseManager?.Pause(this);
    }

    public override void Hide()
    {
        base.Hide();
        RemoveHandlers();
        Release();
    }

    public void OnCloseButtonClick()
    {
        // The back button comes through here too, so neither way closes the window while its
        // buttons are not live.
        if (AreButtonsLive)
        {
            _windowsProvider?.HideWindowSafe<SettingsScreenUIWindow>();
        }
    }

    public void OnGDPRButtonClick() => _consent?.ShowConsentPopup();

    public void OnPrivacyPolicyButtonClick() => _links?.OpenPrivacyPolicy();

    public void OnSupportButtonClick() => _links?.OpenSupportPage(string.Empty);

    public void HandleSoundToggleChange(bool isOn)
    {
        if (_soundController is not null)
        {
            _soundController.MuteSounds = !isOn;
        }
    }

    public void HandleMusicToggleChange(bool isOn)
    {
        if (_soundController is not null)
        {
            _soundController.MuteMusic = !isOn;
        }
    }

    public void HandleVibroToggleChange(bool isOn)
    {
        if (_vibrations is not null)
        {
            // Stored as it is, unlike the two mutes, because this setting already means "on".
            _vibrations.IsVibrationActive = isOn;
        }
    }

    protected override void OnBackButtonClicked() => OnCloseButtonClick();

    protected override void OnDestroy()
    {
        // A window destroyed without its hide (the world closing) must not keep the game paused.
        Release();
        base.OnDestroy();
    }

    private void Release()
    {
        if (_pausing)
        {
            // Cleared before the call, so a Release reached again from within UnPause would do
            // nothing.
            _pausing = false;
            _pauseManager?.UnPause(this);
        }
    }

    /// <summary>
    /// Show calls this before subscribing, so showing the window twice without a Hide does not
    /// leave the handlers attached twice. Removal finds them because delegates made from the same
    /// method of the same instance compare equal.
    /// </summary>
    private void RemoveHandlers()
    {
        SoundsToggle?.OnValueChanged.RemoveListener(HandleSoundToggleChange);
        MusicToggle?.OnValueChanged.RemoveListener(HandleMusicToggleChange);
        VibroToggle?.OnValueChanged.RemoveListener(HandleVibroToggleChange);
    }
}
