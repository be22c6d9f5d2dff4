using System.Numerics;

namespace Engine.Input;

/// <summary>What the devices report at one moment. Positions are pixels from the window's top-left corner.</summary>
public sealed class RawInputState
{
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>
    /// Keys that went down since the last poll, those already up again included: a tap shorter than the
    /// gap between two polls is only ever seen here.
    /// </summary>
    public HashSet<Key> KeysPressed { get; } = [];

    public HashSet<MouseButton> MouseButtonsDown { get; } = [];

    /// <summary>Mouse buttons that went down since the last poll, those already up again included.</summary>
    public HashSet<MouseButton> MouseButtonsPressed { get; } = [];

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; set; }

    public List<TouchPoint> Touches { get; } = [];

    /// <summary>Characters typed since the last poll, for text fields.</summary>
    public List<char> TypedCharacters { get; } = [];

    public void CopyFrom(RawInputState other)
    {
        KeysDown.Clear();
        KeysDown.UnionWith(other.KeysDown);
        KeysPressed.Clear();
        KeysPressed.UnionWith(other.KeysPressed);
        MouseButtonsDown.Clear();
        MouseButtonsDown.UnionWith(other.MouseButtonsDown);
        MouseButtonsPressed.Clear();
        MouseButtonsPressed.UnionWith(other.MouseButtonsPressed);
        MousePosition = other.MousePosition;
        MouseWheel = other.MouseWheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        TypedCharacters.Clear();
        TypedCharacters.AddRange(other.TypedCharacters);
    }
}
