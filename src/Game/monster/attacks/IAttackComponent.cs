namespace Halvrick.Monster;

/// <summary>Anything an attack trigger on the track switches.</summary>
public interface IAttackComponent
{
    void SetAttackActive(bool active);

    void ResetAttack();
}
