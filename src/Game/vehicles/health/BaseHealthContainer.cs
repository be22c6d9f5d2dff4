namespace Halvrick.Vehicles;

/// <summary>
/// The live health of one owner. <see cref="HealthData"/> is a field on purpose: the damage logic changes
/// it in place through a reference.
/// </summary>
public abstract class BaseHealthContainer
{
    public HealthData HealthData;

    protected BaseHealthContainer(IHealthDataProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Provider = provider;
        HealthData = provider.HealthData;
    }

    public IHealthDataProvider Provider { get; }
}
