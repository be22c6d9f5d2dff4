namespace Halvrick.Meta;

/// <summary>Whether the publisher's services are up.</summary>
public interface IPublisherInitialization
{
    bool IsInitialized { get; }
}
