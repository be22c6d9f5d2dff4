namespace Publisher;

/// <summary>The premium (no-ads) state: while it is on, banners and interstitials are not shown. Rewarded ads still are, since the player asks for those.</summary>
public interface IPremiumState
{
    bool IsPremium { get; }

    /// <summary>Raised with the new state whenever it changes.</summary>
    event Action<bool>? Changed;

    void EnablePremium();

    void DisablePremium();
}
