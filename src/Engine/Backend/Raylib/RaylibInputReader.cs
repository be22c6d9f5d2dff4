/*
 * Each poll overwrites the caller's snapshot with the input Raylib holds at that moment:
 * collections are cleared and refilled, and the cursor position and wheel are assigned. One static
 * table pairs engine keys with Raylib's; it is walked to ask which keys are held, and its inverse
 * translates the queued key presses back. The mouse is read before the touches, because the last
 * touch check compares the two. Reading the key and character queues empties them, so a second
 * poll before Raylib gathers new events finds no presses or text.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Engine.Backend.Raylib;

/// <summary>Reads keyboard, mouse and touch from Raylib into the engine's snapshot.</summary>
internal sealed class RaylibInputReader
{
    internal static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeyTable();

    /// <summary>
    /// Must stay below the table it is built from, since static fields initialise in textual order.
    /// A native key listed twice there would make ToDictionary throw as the type initialises.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> KeyByNative = Keys.ToDictionary(k => k.Native, k => k.Key);

    public void Poll(RawInputState state)
    {
        state.KeysDown.Clear();
        foreach (var (key, native) in Keys)
        {
            if (RL.IsKeyDown(native))
            {
                state.KeysDown.Add(key);
            }
        }

        // Raylib queues every key that went down since its last poll, so a tap already let go is still here.
        state.KeysPressed.Clear();
        // Each call takes one key off the queue and gives Null once it is empty, so keys without
        // an engine counterpart are still drained, only not recorded.
        for (var native = (KeyboardKey)RL.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)RL.GetKeyPressed())
        {
            if (KeyByNative.TryGetValue(native, out var key))
            {
                state.KeysPressed.Add(key);
            }
        }

        // Raylib keeps no such queue for the mouse: a click pressed and let go between two of its polls
        // leaves no trace to read.
        state.MouseButtonsPressed.Clear();

        state.MouseButtonsDown.Clear();
        if (RL.IsMouseButtonDown(RlMouseButton.Left))
        {
            state.MouseButtonsDown.Add(Input.MouseButton.Left);
        }

        if (RL.IsMouseButtonDown(RlMouseButton.Right))
        {
            state.MouseButtonsDown.Add(Input.MouseButton.Right);
        }

        if (RL.IsMouseButtonDown(RlMouseButton.Middle))
        {
            state.MouseButtonsDown.Add(Input.MouseButton.Middle);
        }

        state.MousePosition = RL.GetMousePosition();
        state.MouseWheel = RL.GetMouseWheelMove();

        state.Touches.Clear();
        var count = RL.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            state.Touches.Add(new TouchPoint(RL.GetTouchPointId(i), RL.GetTouchPosition(i)));
        }

        // On a desktop the left button is also reported as one touch at the cursor; without this a click
        // would count twice for anything that reads both pointer kinds.
        if (state.Touches.Count == 1 && state.MouseButtonsDown.Contains(Input.MouseButton.Left) &&
            Vector2.DistanceSquared(state.Touches[0].Position, state.MousePosition) < 1f)
        {
            // Reached only for a lone touch less than one unit from the cursor: offsets of 0.5 on
            // both axes give 0.5 and drop it, while an offset of 1 on one axis gives 1 and keeps
            // it.
            state.Touches.Clear();
        }

        state.TypedCharacters.Clear();
        // Code points come off this queue one by one, with 0 marking its end. Those above 65535,
        // such as 128512, do not fit one char and are skipped without ending the loop.
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                state.TypedCharacters.Add((char)c);
            }
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // The offset carries over only while both enums number their letters consecutively: C
            // is A + 2 in each. The digit and function key loops rest on the same rule.
            table.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            table.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Backquote, KeyboardKey.Grave), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Quote, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash),
        ]);
        return [.. table];
    }
}
