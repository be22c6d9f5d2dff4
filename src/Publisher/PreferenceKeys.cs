namespace Publisher;

/// <summary>The publisher's own entries in the preference store, apart from the game's "PlayerData_" records.</summary>
public static class PreferenceKeys
{
    public const string Premium = "Publisher.Premium";
    public const string Language = "Publisher.Language";
    public const string Consent = "Publisher.Consent";
    public const string RateApp = "Publisher.RateApp";
}
