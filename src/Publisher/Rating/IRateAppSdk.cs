namespace Publisher;

/// <summary>The rate-app popup. The publisher decides itself whether to show it.</summary>
public interface IRateAppSdk
{
    /// <summary>True when the popup was shown.</summary>
    bool ShowRateAppPopup();
}
