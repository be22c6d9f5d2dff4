namespace Publisher;

/// <summary>Privacy consent: whether the rules apply to this player, and the popup in which the player answers.</summary>
public interface IConsentSdk
{
    /// <summary>Null while the publisher has no answer (before it is initialised).</summary>
    bool? IsConsentApplicable { get; }

    ConsentChoice Choice { get; }

    /// <summary>Opens the consent card; <paramref name="onClosed"/> runs once when it closes, however it closes.</summary>
    void ShowConsentPopup(Action? onClosed = null);
}
