using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One control a binding reads, resolved from its path once when the map is built. Buttons and axes
/// read into x; sticks and positions read both components.
/// </summary>
public sealed class InputControl
{
    private readonly Func<InputSystem, Vector2> _read;

    internal InputControl(string path, bool isVector, Func<InputSystem, Vector2> read)
    {
        Path = path;
        IsVector = isVector;
        _read = read;
    }

    public string Path { get; }

    /// <summary>True for two-component controls (a stick, a position).</summary>
    public bool IsVector { get; }

    public Vector2 Read(InputSystem input) => _read(input);

    public override string ToString() => Path;
}
