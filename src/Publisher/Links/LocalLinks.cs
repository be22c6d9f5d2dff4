using Engine.Core;

namespace Publisher;

/// <summary>
/// The privacy-policy and support addresses from the settings, each checked before the browser sees it:
/// only https, and only to one of the configured hosts, so no address that reaches the publisher from
/// elsewhere can send the player to another site.
/// </summary>
public sealed class LocalLinks : ILinksSdk
{
    private readonly IUrlOpener _opener;
    private readonly HashSet<string> _hosts;

    /// <param name="allowedHosts">The hosts pages may be opened on; when null, the hosts of the two configured addresses.</param>
    public LocalLinks(IUrlOpener opener, string? privacyPolicyUrl, string? supportUrl, IEnumerable<string>? allowedHosts = null)
    {
        ArgumentNullException.ThrowIfNull(opener);
        _opener = opener;
        PrivacyPolicyUrl = privacyPolicyUrl;
        SupportUrl = supportUrl;
        _hosts = new HashSet<string>(
            allowedHosts ?? new[] { privacyPolicyUrl, supportUrl }.Select(u => SafeLink.Check(u, out _)?.IdnHost).OfType<string>(),
            StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The hosts pages may be opened on.</summary>
    public IReadOnlyCollection<string> AllowedHosts => _hosts;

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

        if (!_hosts.Contains(uri.IdnHost))
        {
            Log.Warning($"Refused to open the {what} {SafeLink.ForLog(url)}: its host is not one of the configured hosts");
            return false;
        }

        Log.Info($"Opening the {what} {SafeLink.ForLog(url)} in the browser");
        return _opener.Open(uri);
    }
}
