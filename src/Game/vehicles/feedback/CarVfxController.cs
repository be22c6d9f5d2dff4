namespace Halvrick.Vehicles;

/// <summary>What the effects tell the model back.</summary>
public sealed class CarVfxController(CarVfxModel model)
{
    public CarVfxModel Model { get; } = model ?? throw new ArgumentNullException(nameof(model));

    /// <summary>The collision effect played: no other until the next race start re-arms it.</summary>
    public void OnCollisionVfxPlay() => Model.AllowedCollisionFx.Value = false;
}
