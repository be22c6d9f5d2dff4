namespace Game.Tests.Foundation.Commands;

/// <summary>A service no test container binds.</summary>
public interface IUnboundService
{
}
