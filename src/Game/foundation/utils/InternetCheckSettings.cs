namespace Halvrick.Utils;

/// <summary>What the Internet check asks and how long it waits for an answer.</summary>
public sealed record InternetCheckSettings
{
    /// <summary>A public page that answers quickly.</summary>
    public string CheckURL { get; init; } = "https://www.example.com/";

    public double TimeoutSeconds { get; init; } = 5.0;
}
