namespace Engine.Input;

/// <summary>Mouse buttons in the order the backends number them.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
