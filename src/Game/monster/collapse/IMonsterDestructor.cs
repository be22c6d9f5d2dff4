namespace Halvrick.Monster;

/// <summary>Brings down what still stands of the monster once its level is won.</summary>
public interface IMonsterDestructor
{
    Task RunDestruction();
}
