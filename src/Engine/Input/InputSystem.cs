using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Reads the platform's devices once a frame, before anything else runs, then brings every enabled
/// action map up to date so behaviours see this frame's actions in their updates.
/// </summary>
public sealed class InputSystem(World world) : IEngineModule
{
    private readonly List<InputActionMap> _enabledMaps = [];
    private readonly HashSet<Key> _consumedPresses = [];

    public int Order => ModuleOrder.Input;

    public World World => world;

    /// <summary>The devices' state this frame.</summary>
    public RawInputState Current { get; } = new();

    /// <summary>The devices' state last frame, for pressed-this-frame tests.</summary>
    public RawInputState Previous { get; } = new();

    /// <summary>Controls drawn on screen (the on-screen stick) that the action maps read like devices.</summary>
    public VirtualControls VirtualControls { get; } = new();

    /// <summary>Counts input updates; actions compare against it for their this-frame queries.</summary>
    public int UpdateCount { get; private set; }

    public Vector2 MousePosition => Current.MousePosition;

    public Vector2 MouseDelta => Current.MousePosition - Previous.MousePosition;

    public float MouseWheel => Current.MouseWheel;

    public IReadOnlyList<TouchPoint> Touches => Current.Touches;

    public int TouchCount => Current.Touches.Count;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedCharacters => Current.TypedCharacters;

    /// <summary>A finger on the screen or the left mouse button held: what a tap-driven screen reads.</summary>
    public bool IsPointerDown => Current.Touches.Count > 0 || Current.MouseButtonsDown.Contains(MouseButton.Left);

    /// <summary>Where the pointer is: the first finger when there is one, the mouse otherwise.</summary>
    public Vector2 PointerPosition => Current.Touches.Count > 0 ? Current.Touches[0].Position : Current.MousePosition;

    public IReadOnlyList<InputActionMap> EnabledMaps => _enabledMaps;

    /// <summary>The input module of a world, installed on first use.</summary>
    public static InputSystem Of(World world) => world.GetOrAddModule(w => new InputSystem(w));

    public bool IsKeyDown(Key key) => Current.KeysDown.Contains(key);

    public bool WasKeyPressedThisFrame(Key key) =>
        Current.KeysDown.Contains(key) && !Previous.KeysDown.Contains(key) && !_consumedPresses.Contains(key);

    /// <summary>
    /// Takes this frame's press of the key for the caller: for the rest of the frame nothing else sees it
    /// pressed. A card over the game takes the back key so the window under it does not go back as well.
    /// </summary>
    public bool ConsumeKeyPress(Key key)
    {
        if (!WasKeyPressedThisFrame(key))
        {
            return false;
        }

        _consumedPresses.Add(key);
        return true;
    }

    public bool WasKeyReleasedThisFrame(Key key) => !Current.KeysDown.Contains(key) && Previous.KeysDown.Contains(key);

    public bool IsMouseButtonDown(MouseButton button) => Current.MouseButtonsDown.Contains(button);

    public bool WasMouseButtonPressedThisFrame(MouseButton button) =>
        Current.MouseButtonsDown.Contains(button) && !Previous.MouseButtonsDown.Contains(button);

    public bool WasMouseButtonReleasedThisFrame(MouseButton button) =>
        !Current.MouseButtonsDown.Contains(button) && Previous.MouseButtonsDown.Contains(button);

    public bool WasPointerPressedThisFrame => IsPointerDown && !WasPointerDown;

    public bool WasPointerReleasedThisFrame => !IsPointerDown && WasPointerDown;

    public bool TryGetTouch(int id, out TouchPoint touch)
    {
        foreach (var t in Current.Touches)
        {
            if (t.Id == id)
            {
                touch = t;
                return true;
            }
        }

        touch = default;
        return false;
    }

    public void EarlyUpdate()
    {
        Previous.CopyFrom(Current);
        _consumedPresses.Clear();
        world.Platform.PollInput(Current);
        CountShortPresses();
        UpdateActions();
    }

    /// <summary>Re-reads every enabled map now; the frame loop does this after each poll.</summary>
    public void UpdateActions()
    {
        UpdateCount++;

        // A callback may enable or disable maps while we walk them.
        foreach (var map in _enabledMaps.ToArray())
        {
            if (map.IsEnabled)
            {
                map.Update(this);
            }
        }
    }

    public void Dispose()
    {
        foreach (var map in _enabledMaps.ToArray())
        {
            map.Disable();
        }
    }

    internal void Register(InputActionMap map)
    {
        if (!_enabledMaps.Contains(map))
        {
            _enabledMaps.Add(map);
        }
    }

    internal void Unregister(InputActionMap map) => _enabledMaps.Remove(map);

    /// <summary>
    /// A press that was let go before this poll is held down for this one frame and let go at the next,
    /// so a quick click or tap reaches the actions and the UI like any other press.
    /// </summary>
    private void CountShortPresses()
    {
        Current.KeysDown.UnionWith(Current.KeysPressed);
        Current.MouseButtonsDown.UnionWith(Current.MouseButtonsPressed);
    }

    private bool WasPointerDown => Previous.Touches.Count > 0 || Previous.MouseButtonsDown.Contains(MouseButton.Left);
}
