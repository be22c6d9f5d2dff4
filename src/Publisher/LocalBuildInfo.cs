namespace Publisher;

/// <summary>The build version given in the publisher settings.</summary>
public sealed class LocalBuildInfo(string? buildVersion) : ISdkBuildInfo
{
    public string BuildVersion { get; } = buildVersion?.Trim() ?? string.Empty;
}
