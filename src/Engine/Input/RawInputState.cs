using System.Numerics;

namespace Engine.Input;

/// <summary>What the devices report at one moment. Positions are pixels from the window's top-left corner.</summary>
public sealed class RawInputState
{
    public HashSet<Key> KeysDown { get; } = [];

    public HashSet<MouseButton> MouseButtonsDown { get; } = [];

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; set; }

    public List<TouchPoint> Touches { get; } = [];

    /// <summary>Characters typed since the last poll, for text fields.</summary>
    public List<char> TypedCharacters { get; } = [];

    public void CopyFrom(RawInputState other)
    {
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        MouseButtonsDown.Clear();
        MouseButtonsDown.UnionWith(other.MouseButtonsDown);
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        TypedCharacters.Clear();
        TypedCharacters.AddRange(other.TypedCharacters);
    }
}
