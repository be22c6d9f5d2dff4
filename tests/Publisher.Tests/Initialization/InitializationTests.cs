namespace Publisher.Tests.Initialization;

public sealed class InitializationTests
{
    [Fact]
    public void Comes_up_after_its_delay_of_real_time_even_with_the_game_paused()
    {
        using var sdk = new SdkFixture();
        sdk.World.Time.TimeScale = 0f;
        var init = new LocalSdkInitialization(sdk.World, 0.5f);
        var raised = 0;
        init.Initialized += () => raised++;

        sdk.Seconds(0.4f);
        Assert.False(init.IsInitialized);

        sdk.Seconds(0.2f);
        Assert.True(init.IsInitialized);
        sdk.Seconds(1f);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void A_zero_delay_is_up_at_once_and_an_unusable_one_falls_back_to_the_default(float delay, bool upAtOnce)
    {
        using var sdk = new SdkFixture();

        var init = new LocalSdkInitialization(sdk.World, delay);

        Assert.Equal(upAtOnce, init.IsInitialized);
        sdk.Seconds(LocalSdkInitialization.DefaultDelaySeconds + 0.05f);
        Assert.True(init.IsInitialized);
    }
}
