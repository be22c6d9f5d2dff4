namespace Publisher.Tests;

public sealed class LocalPublisherSdkTests
{
    [Fact]
    public void The_services_come_up_together_over_the_shipped_content_and_the_player_folder()
    {
        using var sdk = new SdkFixture();
        sdk.Folder.Write(RemoteConfigFile.OverrideFileName, """{ "rate_us_level": 3 }""");
        var opener = new NoBrowser();
        var publisher = new LocalPublisherSdk(
            sdk.World,
            sdk.Store,
            new PublisherSettings { ContentFolder = SdkFixture.ShippedContent, DataFolder = sdk.Folder.Path, Language = SdkLanguage.German, BuildVersion = " 1.4.2 " },
            opener);

        Assert.False(publisher.RemoteConfig.IsDelivered);
        Assert.False(publisher.Ads.IsRewardedAvailable("ad_rewarded_bonus"));
        Assert.Null(publisher.Consent.IsConsentApplicable);
        sdk.Seconds(0.6f);

        Assert.True(publisher.Initialization.IsInitialized);
        Assert.Equal("3", publisher.RemoteConfig.Values["rate_us_level"]);
        Assert.Equal(30, publisher.RemoteConfig.Values.Count);
        Assert.True(publisher.Ads.IsRewardedAvailable("ad_rewarded_bonus"));
        Assert.True(publisher.Consent.IsConsentApplicable);
        Assert.Equal("Bombe", publisher.Texts.GetLocalizedString("bonus_bomb"));
        Assert.Equal("1.4.2", publisher.BuildInfo.BuildVersion);

        publisher.Analytics.ApplicationLoaded();
        Assert.Single(File.ReadAllLines(sdk.Folder.File(JsonLinesAnalytics.DefaultFileName)));
        Assert.True(publisher.Links.OpenPrivacyPolicy());
        Assert.Single(opener.Opened);
    }

    private sealed class NoBrowser : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url);
            return true;
        }
    }
}
