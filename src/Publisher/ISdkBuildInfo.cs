namespace Publisher;

public interface ISdkBuildInfo
{
    /// <summary>The build version the publisher reports; empty when it has none, and the game then shows its own.</summary>
    string BuildVersion { get; }
}
