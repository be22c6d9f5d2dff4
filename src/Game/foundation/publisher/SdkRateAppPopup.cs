using Halvrick.Remote;
using Publisher;

namespace Halvrick.Publishing;

/// <summary>The SDK's rate-app popup for the rate-us prompt; whether it shows is the SDK's own decision.</summary>
public sealed class SdkRateAppPopup(IRateAppSdk rateApp) : IRateAppPopup
{
    public void ShowRateAppPopup() => rateApp.ShowRateAppPopup();
}
