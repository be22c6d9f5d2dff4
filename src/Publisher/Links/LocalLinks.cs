using Engine.Core;

namespace Publisher;

/// <summary>The privacy-policy and support addresses from the settings, each checked before the browser sees it.</summary>
public sealed class LocalLinks : ILinksSdk
{
    private readonly IUrlOpener _opener;

    public LocalLinks(IUrlOpener opener, string? privacyPolicyUrl, string? supportUrl)
    {
        ArgumentNullException.ThrowIfNull(opener);
        _opener = opener;
        PrivacyPolicyUrl = privacyPolicyUrl;
        SupportUrl = supportUrl;
    }

    public string? PrivacyPolicyUrl { get; }

    public string? SupportUrl { get; }

    public bool OpenPrivacyPolicy() => Open(PrivacyPolicyUrl, "privacy policy");

    public bool OpenSupportPage(string? extra)
    {
        if (string.IsNullOrEmpty(extra) || SafeLink.Check(SupportUrl, out _) is not { } support)
        {
            return Open(SupportUrl, "support page");
        }

        var separator = string.IsNullOrEmpty(support.Query) ? "?" : "&";
        return Open(support.AbsoluteUri + separator + "info=" + Uri.EscapeDataString(extra), "support page");
    }

    public bool OpenUrl(string? url) => Open(url, "page");

    private bool Open(string? url, string what)
    {
        if (SafeLink.Check(url, out var reason) is not { } uri)
        {
            Log.Warning($"Refused to open the {what} {SafeLink.ForLog(url)}: {reason}");
            return false;
        }

        Log.Info($"Opening the {what} {SafeLink.ForLog(url)} in the browser");
        return _opener.Open(uri);
    }
}
