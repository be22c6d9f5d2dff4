using Engine.Core;

namespace Publisher.Tests.Links;

public sealed class LinksTests
{
    [Fact]
    public void Https_pages_are_handed_to_the_browser()
    {
        var opener = new RecordingOpener();
        var links = new LocalLinks(opener, "https://example.com/privacy", "https://example.com/support?lang=en");

        Assert.True(links.OpenPrivacyPolicy());
        Assert.True(links.OpenSupportPage(""));
        Assert.True(links.OpenSupportPage("level 5 & jeep"));

        Assert.Equal(
            ["https://example.com/privacy", "https://example.com/support?lang=en", "https://example.com/support?lang=en&info=level%205%20%26%20jeep"],
            opener.Opened.Select(u => u.AbsoluteUri));
    }

    [Theory]
    [InlineData("http://example.com/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("ftp://example.com/policy.txt")]
    [InlineData("/privacy.html")]
    [InlineData("example.com/privacy")]
    [InlineData("https://player:secret@example.com/privacy")]
    [InlineData("https://example.com/\nprivacy")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_plain_https_address_is_refused_with_a_log_line(string? url)
    {
        var opener = new RecordingOpener();
        var links = new LocalLinks(opener, url, url);
        using var log = Log.Capture();

        Assert.False(links.OpenPrivacyPolicy());
        Assert.False(links.OpenSupportPage("note"));
        Assert.False(links.OpenUrl(url));

        Assert.Empty(opener.Opened);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Refused", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_pages_on_the_configured_hosts_reach_the_browser()
    {
        var opener = new RecordingOpener();
        var links = new LocalLinks(opener, "https://privacy.example.org/policy", "https://help.example.com/", ["example.com", "privacy.example.org"]);
        using var log = Log.Capture();

        Assert.True(links.OpenPrivacyPolicy());
        Assert.False(links.OpenSupportPage(""));
        Assert.True(links.OpenUrl("https://EXAMPLE.com/terms"));
        Assert.False(links.OpenUrl("https://example.com.evil.test/terms"));
        Assert.False(links.OpenUrl("https://evil.test/?u=https://example.com/"));

        Assert.Equal(["https://privacy.example.org/policy", "https://example.com/terms"], opener.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("not one of the configured hosts", StringComparison.Ordinal)));

        // Without a list, the hosts of the two configured pages are the ones allowed.
        var plain = new LocalLinks(opener, "https://example.com/privacy", "https://help.example.net/");
        Assert.Equal(["example.com", "help.example.net"], plain.AllowedHosts.Order());
        Assert.False(plain.OpenUrl("https://other.example.org/"));
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
