using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Publisher;

/// <summary>
/// A simulated advertisement on screen: a countdown of real (unscaled) time, so a paused game does not
/// hold it, then a close button. A rewarded ad can be skipped during the countdown, and then earns nothing.
/// The card reports its end exactly once, also when it is destroyed from outside. The back key does what
/// the card's own button does (skips a rewarded ad still counting, closes a finished one) and never reaches
/// the game's windows beneath: an interstitial still counting only swallows it.
/// </summary>
public sealed class AdCard : Behaviour
{
    private Action<AdOutcome>? _onFinished;
    private ILocalizationSdk? _texts;
    private Text? _countdown;
    private Button? _close;
    private bool _finished;
    private int _shownSeconds = -1;
    private float _unansweredCloseSeconds;
    private float _unansweredSeconds;

    public AdKind Kind { get; private set; }

    public string Placement { get; private set; } = string.Empty;

    public float RemainingSeconds { get; private set; }

    public bool CountdownFinished => RemainingSeconds <= 0f;

    public bool IsFinished => _finished;

    /// <summary>The close (or, during a rewarded countdown, skip) button; hidden on an interstitial until the countdown ends.</summary>
    public Button CloseButton => _close ?? throw new InvalidOperationException("The ad card is not set up.");

    /// <summary>Closes the card. An interstitial cannot be closed before its countdown ends (false); a rewarded ad closed then is skipped.</summary>
    public bool Close()
    {
        if (_finished || (Kind == AdKind.Interstitial && !CountdownFinished))
        {
            return false;
        }

        Finish(CountdownFinished ? AdOutcome.Viewed : AdOutcome.Skipped);
        return true;
    }

    /// <summary>Breaks the ad off as a failed one, as a network ad that stops playing would.</summary>
    public void Fail()
    {
        if (!_finished)
        {
            Finish(AdOutcome.Failed);
        }
    }

    internal static AdCard Show(World world, AdKind kind, string placement, float seconds, ILocalizationSdk? texts, Action<AdOutcome> onFinished, float unansweredCloseSeconds = 0f)
    {
        var canvas = SdkUi.Overlay(world, $"Ad ({placement})");
        var card = canvas.GameObject.AddComponent<AdCard>();
        card.Kind = kind;
        card.Placement = placement;
        card.RemainingSeconds = seconds;
        card._texts = texts;
        card._onFinished = onFinished;
        card._unansweredCloseSeconds = unansweredCloseSeconds;
        card.Build(canvas.Transform);
        return card;
    }

    protected override void Update()
    {
        if (_finished)
        {
            return;
        }

        if (InputSystem.Of(World).ConsumeKeyPress(Key.Escape) && Close())
        {
            return;
        }

        if (CountdownFinished)
        {
            _unansweredSeconds += World.Time.UnscaledDeltaTime;
            if (_unansweredCloseSeconds > 0f && _unansweredSeconds >= _unansweredCloseSeconds)
            {
                Log.Info($"The {Kind} ad \"{Placement}\" was not closed within {_unansweredCloseSeconds:0.#} s of its end; it closes itself");
                Close();
            }

            return;
        }

        RemainingSeconds = MathF.Max(0f, RemainingSeconds - World.Time.UnscaledDeltaTime);
        Refresh();
    }

    protected override void OnDestroy()
    {
        // Taken down from outside (the world closing): the caller still hears of it, once.
        if (!_finished)
        {
            Finish(AdOutcome.Failed, destroy: false);
        }
    }

    private void Build(Transform root)
    {
        var card = SdkUi.Card(root, new Vector2(620f, 400f)).Transform;
        SdkUi.Label(card, "Title", SdkText.Get(_texts, "sdk_ad_title", "Advertisement"), new Vector2(0f, 140f), new Vector2(560f, 60f), 40f, SdkUi.TextColor, bold: true);
        SdkUi.Label(card, "Placement", Placement, new Vector2(0f, 80f), new Vector2(560f, 36f), 22f, SdkUi.DimText);
        if (Kind == AdKind.Rewarded)
        {
            SdkUi.Label(card, "Hint", SdkText.Get(_texts, "sdk_ad_reward_hint", "Watch to the end to earn your reward"), new Vector2(0f, 30f), new Vector2(560f, 36f), 22f, SdkUi.TextColor);
        }

        _countdown = SdkUi.Label(card, "Countdown", string.Empty, new Vector2(0f, -30f), new Vector2(560f, 50f), 30f, SdkUi.TextColor);
        _close = SdkUi.Button(card, "Close", string.Empty, new Vector2(0f, -135f), new Vector2(240f, 64f), () => Close());
        Refresh();
    }

    private void Refresh()
    {
        if (_countdown is null || _close is null)
        {
            return;
        }

        var seconds = (int)MathF.Ceiling(RemainingSeconds);
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        _countdown.Value = CountdownFinished
            ? (Kind == AdKind.Rewarded ? SdkText.Get(_texts, "sdk_ad_reward_earned", "Reward earned!") : string.Empty)
            : SdkText.Get(_texts, "sdk_ad_close_in", "Close in {1}", seconds.ToString(CultureInfo.InvariantCulture));
        SdkUi.SetCaption(_close, CountdownFinished || Kind == AdKind.Interstitial ? SdkText.Get(_texts, "sdk_ad_close", "Close") : SdkText.Get(_texts, "sdk_ad_skip", "Skip"));
        var visible = Kind == AdKind.Rewarded || CountdownFinished;
        if (_close.GameObject.ActiveSelf != visible)
        {
            _close.GameObject.SetActive(visible);
        }
    }

    private void Finish(AdOutcome outcome, bool destroy = true)
    {
        _finished = true;
        var onFinished = _onFinished;
        _onFinished = null;
        if (destroy)
        {
            GameObject.Destroy(GameObject);
        }

        onFinished?.Invoke(outcome);
    }
}
