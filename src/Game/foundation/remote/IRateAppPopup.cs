namespace Halvrick.Remote;

/// <summary>The publisher SDK's rate-app popup; the SDK decides itself whether to show it this time.</summary>
public interface IRateAppPopup
{
    void ShowRateAppPopup();
}
