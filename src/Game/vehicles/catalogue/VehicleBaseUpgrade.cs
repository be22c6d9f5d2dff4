namespace Halvrick.Vehicles;

/// <summary>One step of an upgrade list: what reaching it costs, and the kind's value there (the screens show it).</summary>
public class VehicleBaseUpgrade
{
    public VehicleBaseUpgrade()
    {
    }

    public VehicleBaseUpgrade(int price, float value)
    {
        Price = price;
        Value = value;
    }

    /// <summary>Soft currency paid to reach this step; step 0 is the base step and is never bought.</summary>
    public int Price { get; set; }

    public float Value { get; set; }
}
