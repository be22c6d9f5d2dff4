namespace Engine.UI;

/// <summary>Marks a component that takes user-interface events; the event system finds receivers by these interfaces.</summary>
public interface IEventSystemHandler
{
}
