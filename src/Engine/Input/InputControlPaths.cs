/*
 * Parses a control path once into an InputControl whose reader already knows what to look up, so
 * reading it does no string work. Resolve splits the path into a device and its segments, then
 * hands them to the method for that device. That method matches the segments and builds the reader
 * through Button, Axis or VectorOrAxis. A path that fails at any step comes back as null rather
 * than an exception, so callers must test for it. Readers receive the InputSystem as an argument
 * and capture no device state.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns control paths such as "&lt;Keyboard&gt;/a", "&lt;Mouse&gt;/leftButton", "&lt;Touchscreen&gt;/press" or
/// "&lt;OnScreenStick&gt;/x" into readers of the devices. Device and control names ignore case. The
/// on-screen stick answers to both "&lt;OnScreenStick&gt;" and "&lt;Joystick&gt;/stick", since on a desktop
/// build the only stick there is is the one drawn on screen.
/// </summary>
public static class InputControlPaths
{
    /// <summary>
    /// Looked up before the Key names. The digits have to be here because enum parsing takes a
    /// number as a raw value: "5" would otherwise become Key.E, the fifth member after None.
    /// </summary>
    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["0"] = Key.Digit0,
        ["1"] = Key.Digit1,
        ["2"] = Key.Digit2,
        ["3"] = Key.Digit3,
        ["4"] = Key.Digit4,
        ["5"] = Key.Digit5,
        ["6"] = Key.Digit6,
        ["7"] = Key.Digit7,
        ["8"] = Key.Digit8,
        ["9"] = Key.Digit9,
        ["up"] = Key.UpArrow,
        ["down"] = Key.DownArrow,
        ["left"] = Key.LeftArrow,
        ["right"] = Key.RightArrow,
        ["leftControl"] = Key.LeftCtrl,
        ["rightControl"] = Key.RightCtrl,
        ["return"] = Key.Enter,
        ["esc"] = Key.Escape,
        ["grave"] = Key.Backquote,
        ["equal"] = Key.Equals,
    };

    /// <summary>The control a path names, or null when no device here has it.</summary>
    public static InputControl? Resolve(string path)
    {
        if (!TrySplit(path, out var device, out var control))
        {
            return null;
        }

        // Dropping empty segments lets a trailing or doubled slash pass. A bare "<Mouse>" yields
        // an empty array, so each device method checks the length before it indexes.
        var parts = control.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // For a joystick or gamepad the stick segment is cut off first: "<Gamepad>/leftStick/x"
        // reaches Stick as just "x", and "<Joystick>/stick" as no segments, which means the whole
        // vector.
        return device.ToLowerInvariant() switch
        {
            "keyboard" => Keyboard(path, parts),
            "mouse" => Mouse(path, parts),
            "touchscreen" => Touchscreen(path, parts),
            "pointer" => Pointer(path, parts),
            "onscreenstick" => Stick(path, parts),
            "joystick" or "gamepad" => parts.Length > 0 && (Is(parts[0], "stick") || Is(parts[0], "leftStick"))
                ? Stick(path, parts[1..])
                : null,
            _ => null,
        };
    }

    private static bool TrySplit(string path, out string device, out string control)
    {
        device = control = string.Empty;
        var p = path.Trim();
        if (!p.StartsWith('<'))
        {
            return false;
        }

        var close = p.IndexOf('>');
        // The opening bracket is at 0, so -1 means there is no closing one and 1 means an empty
        // device name, "<>".
        if (close < 2)
        {
            return false;
        }

        device = p[1..close];
        // "<Mouse>/position/x" gives the device "Mouse" and the control "position/x".
        control = p[(close + 1)..].TrimStart('/');
        return true;
    }

    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static InputControl? Keyboard(string path, string[] parts)
    {
        if (parts.Length != 1)
        {
            return null;
        }

        if (Is(parts[0], "anyKey"))
        {
            return Button(path, s => s.Current.KeysDown.Count > 0);
        }

        // An alias wins; otherwise the text must name a member of Key. Enum.TryParse also accepts
        // numbers, so the int test turns down "12", which would otherwise resolve to Key.L. None
        // is refused because it stands for no key.
        if (!KeyAliases.TryGetValue(parts[0], out var key) &&
            !(Enum.TryParse(parts[0], ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None && !int.TryParse(parts[0], out _)))
        {
            return null;
        }

        return Button(path, s => s.Current.KeysDown.Contains(key));
    }

    private static InputControl? Mouse(string path, string[] parts)
    {
        if (parts.Length == 0)
        {
            return null;
        }

        switch (parts[0].ToLowerInvariant())
        {
            // The length guard covers both names, so a button path with extra segments drops
            // through to null. Position, delta and scroll pass their extra segments on to
            // VectorOrAxis.
            case "leftbutton" or "press" when parts.Length == 1:
                return Button(path, s => s.Current.MouseButtonsDown.Contains(MouseButton.Left));
            case "rightbutton" when parts.Length == 1:
                return Button(path, s => s.Current.MouseButtonsDown.Contains(MouseButton.Right));
            case "middlebutton" when parts.Length == 1:
                return Button(path, s => s.Current.MouseButtonsDown.Contains(MouseButton.Middle));
            case "position":
                return VectorOrAxis(path, parts[1..], s => s.Current.MousePosition);
            case "delta":
                return VectorOrAxis(path, parts[1..], s => s.MouseDelta);
            case "scroll":
                // The wheel is one number placed in Y, so "scroll/y" reads it and "scroll/x" reads
                // 0.
                return VectorOrAxis(path, parts[1..], s => new Vector2(0f, s.Current.MouseWheel));
            default:
                return null;
        }
    }

    private static InputControl? Touchscreen(string path, string[] parts)
    {
        if (parts.Length == 0)
        {
            return null;
        }

        // The touch prefix is optional: "primaryTouch/press" and "press" build the same reader. A
        // prefix with nothing after it matches neither test below and gives null.
        var rest = parts;
        if (Is(parts[0], "primaryTouch") || Is(parts[0], "touch0"))
        {
            rest = parts[1..];
        }

        if (rest.Length == 1 && Is(rest[0], "press"))
        {
            return Button(path, s => s.Current.Touches.Count > 0);
        }

        if (rest.Length >= 1 && Is(rest[0], "position"))
        {
            // The count is tested on each read because the list is empty with no finger down; the
            // position then reads as zero rather than keeping the last place touched.
            return VectorOrAxis(path, rest[1..], s => s.Current.Touches.Count > 0 ? s.Current.Touches[0].Position : Vector2.Zero);
        }

        return null;
    }

    private static InputControl? Pointer(string path, string[] parts)
    {
        if (parts.Length == 1 && Is(parts[0], "press"))
        {
            return Button(path, s => s.IsPointerDown);
        }

        if (parts.Length >= 1 && Is(parts[0], "position"))
        {
            return VectorOrAxis(path, parts[1..], s => s.PointerPosition);
        }

        return null;
    }

    private static InputControl? Stick(string path, string[] parts)
    {
        Func<InputSystem, Vector2> stick = s => s.VirtualControls.Stick;
        if (parts.Length == 0 || (parts.Length == 1 && Is(parts[0], "stick")))
        {
            return new InputControl(path, true, stick);
        }

        var last = parts[^1].ToLowerInvariant();
        // The four directions are half axes that never go negative, so each can act as a button.
        // With the stick at X = -0.6, "left" reads 0.6, "right" reads 0 and "x" reads -0.6.
        return last switch
        {
            "x" => Axis(path, s => s.VirtualControls.Stick.X),
            "y" => Axis(path, s => s.VirtualControls.Stick.Y),
            "left" => Axis(path, s => MathF.Max(0f, -s.VirtualControls.Stick.X)),
            "right" => Axis(path, s => MathF.Max(0f, s.VirtualControls.Stick.X)),
            "down" => Axis(path, s => MathF.Max(0f, -s.VirtualControls.Stick.Y)),
            "up" => Axis(path, s => MathF.Max(0f, s.VirtualControls.Stick.Y)),
            _ => null,
        };
    }

    /// <summary>
    /// No segment left means the whole vector, "x" or "y" means one component of it, and anything
    /// else is null.
    /// </summary>
    private static InputControl? VectorOrAxis(string path, string[] rest, Func<InputSystem, Vector2> read)
    {
        if (rest.Length == 0)
        {
            return new InputControl(path, true, read);
        }

        if (rest.Length == 1 && Is(rest[0], "x"))
        {
            return Axis(path, s => read(s).X);
        }

        if (rest.Length == 1 && Is(rest[0], "y"))
        {
            return Axis(path, s => read(s).Y);
        }

        return null;
    }

    private static InputControl Button(string path, Func<InputSystem, bool> down) =>
        new(path, false, s => new Vector2(down(s) ? 1f : 0f, 0f));

    /// <summary>
    /// The number goes into X whichever component it came from, since readers of a one-component
    /// control look only there: "position/y" at (30, 40) reads as (40, 0).
    /// </summary>
    private static InputControl Axis(string path, Func<InputSystem, float> read) =>
        new(path, false, s => new Vector2(read(s), 0f));
}
