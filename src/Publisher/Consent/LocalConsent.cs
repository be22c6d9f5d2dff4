/*
 * Keeps the player's privacy answer in memory and in the preference store, and asks for it on a
 * popup card. The constructor restores the stored answer; a button on the card records a new one
 * and then runs the callbacks waiting for the close. Callers share one card: a request made while
 * it is open only joins the waiting list.
 */
using Engine.Core;
using Engine.Storage;

namespace Publisher;

/// <summary>
/// Consent for the local record of play. The answer is kept in the preference store; whether the rules
/// apply is a setting, known once the publisher is initialised.
/// </summary>
public sealed class LocalConsent : IConsentSdk
{
    private const string AcceptedValue = "accepted";
    private const string DeclinedValue = "declined";

    private readonly World _world;
    private readonly IPreferenceStore _store;
    private readonly ISdkInitialization _initialization;
    private readonly bool _rulesApply;
    private readonly ILocalizationSdk? _texts;
    private readonly List<Action> _waitingForClose = [];

    public LocalConsent(World world, IPreferenceStore store, ISdkInitialization initialization, bool rulesApply = true, ILocalizationSdk? texts = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(initialization);
        _world = world;
        _store = store;
        _initialization = initialization;
        _rulesApply = rulesApply;
        _texts = texts;
        // Missing or unrecognised text counts as Unknown, so only the two exact stored words
        // restore an answer.
        Choice = StoredPreference.Read(store, PreferenceKeys.Consent) switch
        {
            AcceptedValue => ConsentChoice.Accepted,
            DeclinedValue => ConsentChoice.Declined,
            _ => ConsentChoice.Unknown,
        };
    }

    public bool? IsConsentApplicable => _initialization.IsInitialized ? _rulesApply : null;

    public ConsentChoice Choice { get; private set; }

    /// <summary>The card on screen, or null.</summary>
    public SdkPopup? Popup { get; private set; }

    public void ShowConsentPopup(Action? onClosed = null)
    {
        // Queued before the open-card check, so two calls during one card show it once and run
        // both callbacks, in call order, when it closes.
        if (onClosed is not null)
        {
            _waitingForClose.Add(onClosed);
        }

        if (Popup is { IsClosed: false })
        {
            return;
        }

        void Closed()
        {
            Popup = null;
            // The list is copied and emptied before any callback runs, and Popup is already null,
            // so a callback may call ShowConsentPopup again: it opens a new card and waits for
            // that one's close.
            var waiting = _waitingForClose.ToArray();
            _waitingForClose.Clear();
            foreach (var callback in waiting)
            {
                Callbacks.Invoke(callback, "The consent card's close callback");
            }
        }

        Popup = SdkPopup.Show(
            _world,
            "Consent",
            SdkText.Get(_texts, "sdk_consent_title", "Your privacy"),
            SdkText.Get(_texts, "sdk_consent_body", "To balance the game we keep a record of play (levels, rewards, ads watched) in a file on this computer. Nothing is sent anywhere."),
            [
                (SdkText.Get(_texts, "sdk_accept", "Accept"), () => { Record(ConsentChoice.Accepted); Closed(); }),
                (SdkText.Get(_texts, "sdk_decline", "Decline"), () => { Record(ConsentChoice.Declined); Closed(); }),
            ],
            Closed);
    }

    private void Record(ConsentChoice choice)
    {
        // Runs before Closed in both button handlers, so the waiting callbacks already read the
        // new Choice.
        Choice = choice;
        StoredPreference.Write(_store, PreferenceKeys.Consent, choice == ConsentChoice.Accepted ? AcceptedValue : DeclinedValue);
        Log.Info($"Consent {choice.ToString().ToLowerInvariant()}");
    }
}
