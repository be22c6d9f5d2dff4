namespace Halvrick.PlayerDataSystem;

/// <summary>
/// A stored record that has one object per world. <see cref="Get"/> asks the current world's registry
/// every time rather than caching in a static, so two worlds (parallel tests) never share a record.
/// </summary>
public abstract class PlayerDataBase<T, TSelf> : PlayerDataBase<T>
    where T : class, new()
    where TSelf : PlayerDataBase<T, TSelf>
{
    /// <summary>The record object of the current world's registry; the same object the containers hand out.</summary>
    public static TSelf Get() => PlayerDataProvider.Instance.GetPlayerDataByType<TSelf>();
}
