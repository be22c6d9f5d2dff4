namespace Publisher;

/// <summary>The publisher's own screen texts, in the player's language when a table has them.</summary>
internal static class SdkText
{
    public static string Get(ILocalizationSdk? texts, string key, string english, params string?[] parameters) =>
        texts is null ? LocalLocalization.Fill(english, parameters) : texts.Localize(key, english, parameters);
}
