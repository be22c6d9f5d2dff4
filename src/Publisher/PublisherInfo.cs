namespace Publisher;

/// <summary>Marks the local publisher services; their content arrives with the features that call them.</summary>
public static class PublisherInfo
{
    public const string Name = "Local publisher services";
}
