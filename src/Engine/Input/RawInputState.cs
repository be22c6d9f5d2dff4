using System.Numerics;

namespace Engine.Input;

/// <summary>The keys the game can read. The backend maps its own key codes to these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Backquote, Minus, Equals, Comma, Period, Slash,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>One finger on the screen, in pixels from the top-left corner.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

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
