namespace Halvrick.Monster;

/// <summary>A scene add-on under an attack trigger: told each time the vehicle enters the trigger, used by the attack kind it serves.</summary>
public interface IAttackAddon
{
    void Trigger();

    void Activate();
}
