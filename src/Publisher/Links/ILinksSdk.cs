namespace Publisher;

/// <summary>The publisher's web pages, opened in the player's browser.</summary>
public interface ILinksSdk
{
    /// <summary>True when the browser was asked to open the page.</summary>
    bool OpenPrivacyPolicy();

    /// <param name="extra">A note for the support team, sent along in the address; empty for none.</param>
    bool OpenSupportPage(string? extra);

    /// <summary>Any other page; only https addresses are opened.</summary>
    bool OpenUrl(string? url);
}
