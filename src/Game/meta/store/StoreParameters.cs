namespace Halvrick.Meta.Store;

/// <summary>The authored catalogue: its products in order.</summary>
public sealed class StoreParameters
{
    public const string ResourcePath = "meta/StoreParameters";

    public IAPProductDefinition[] IAPProductDefinitions { get; set; } = [];

    public IReadOnlyList<IAPProductDefinition> Products => IAPProductDefinitions;
}
