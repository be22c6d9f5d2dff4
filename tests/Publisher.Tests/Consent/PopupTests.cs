using Engine.Storage;

namespace Publisher.Tests.Consent;

public sealed class PopupTests
{
    [Fact]
    public void Consent_applies_only_once_the_publisher_is_up_and_the_answer_is_kept()
    {
        using var sdk = new SdkFixture();
        var init = new LocalSdkInitialization(sdk.World, 0.5f);
        var consent = new LocalConsent(sdk.World, sdk.Store, init, rulesApply: true);
        Assert.Null(consent.IsConsentApplicable);
        sdk.Seconds(0.6f);
        Assert.True(consent.IsConsentApplicable);

        var closed = 0;
        consent.ShowConsentPopup(() => closed++);
        consent.ShowConsentPopup(() => closed++);
        var popup = consent.Popup!;
        sdk.Click(popup.Buttons[0]);

        Assert.Equal(2, closed);
        Assert.True(popup.IsClosed);
        Assert.Equal(ConsentChoice.Accepted, consent.Choice);
        Assert.Equal(ConsentChoice.Accepted, new LocalConsent(sdk.World, sdk.Store, init).Choice);
        Assert.False(new LocalConsent(sdk.World, sdk.Store, init, rulesApply: false).IsConsentApplicable);
    }

    [Fact]
    public void A_consent_card_taken_down_unanswered_still_calls_back_and_records_nothing()
    {
        var sdk = new SdkFixture();
        var consent = new LocalConsent(sdk.World, sdk.Store, sdk.Initialized());
        var closed = 0;

        consent.ShowConsentPopup(() => closed++);
        sdk.Dispose();

        Assert.Equal(1, closed);
        Assert.Equal(ConsentChoice.Unknown, consent.Choice);
        Assert.False(sdk.Store.HasKey(PreferenceKeys.Consent));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_rate_card_asks_once_a_run_and_never_again_after_rate_or_never(int choice, bool asksNextRun)
    {
        using var sdk = new SdkFixture();
        var store = new InMemoryPreferenceStore();
        var rate = new LocalRateApp(sdk.World, store);

        Assert.True(rate.ShowRateAppPopup());
        Assert.False(rate.ShowRateAppPopup());
        sdk.Click(rate.Popup!.Buttons[choice]);

        Assert.Null(rate.Popup);
        Assert.False(rate.ShowRateAppPopup());
        Assert.Equal(asksNextRun, new LocalRateApp(sdk.World, store).ShowRateAppPopup());
    }
}
