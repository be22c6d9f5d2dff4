namespace Halvrick.Vehicles;

/// <summary>
/// A shield's damage receiver. While a component with this interface sits on an active object at or below a
/// vehicle, that vehicle's damage logic lets every hit pass harmlessly: the shield takes them instead.
/// </summary>
public interface IShieldDamageReceiver : IDamageReceiver
{
}
