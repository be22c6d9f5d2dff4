using System.Collections;
using Engine.Content;
using Engine.Input;

namespace Halvrick;

/// <summary>
/// The player's input actions, built from the authored action set "PlayerInputs" with its one map
/// "VehicleInputs". The wrapper is the set's collection of actions; the map is reached through
/// <see cref="VehicleInputs"/>.
/// </summary>
public sealed partial class PlayerInputs : IEnumerable<InputAction>, IDisposable
{
    /// <summary>Resource path of the action set's text.</summary>
    public const string ResourcePath = "input/PlayerInputs";

    public const string MapName = "VehicleInputs";

    private readonly InputActionAsset _asset;
    private readonly InputActionMap _vehicleInputs;
    private readonly InputAction _vehicleInputsSteering;
    private readonly InputAction _vehicleInputsVerticalPush;
    private readonly InputAction _vehicleInputsAcceleration;
    private IVehicleInputsActions? _vehicleInputsActionsCallbackInterface;

    /// <summary>Builds the set from its JSON text; a text without the map or one of its three actions fails.</summary>
    public PlayerInputs(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        _asset = InputActionAsset.FromJson(json);
        _vehicleInputs = _asset.FindActionMap(MapName)
            ?? throw new InvalidOperationException($"The input actions have no map '{MapName}'.");
        _vehicleInputsSteering = _vehicleInputs.GetAction("Steering");
        _vehicleInputsVerticalPush = _vehicleInputs.GetAction("VerticalPush");
        _vehicleInputsAcceleration = _vehicleInputs.GetAction("Acceleration");
    }

    public InputActionAsset Asset => _asset;

    public VehicleInputsActions VehicleInputs => new(this);

    /// <summary>The set has no control schemes: every binding works on every device.</summary>
    public IReadOnlyList<string> ControlSchemes => [];

    /// <summary>Every binding of every map, composite parts included.</summary>
    public IEnumerable<InputBinding> Bindings => _asset.Maps.SelectMany(m => m.Bindings);

    /// <summary>The set as authored in the game's content.</summary>
    public static PlayerInputs FromResources(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.Load<TextAsset>(ResourcePath)
            ?? throw new InvalidOperationException($"The input actions '{ResourcePath}' are missing from the content.");
        return new PlayerInputs(text.Text);
    }

    public void Enable() => _asset.Enable();

    public void Enable(InputSystem input) => _asset.Enable(input);

    public void Disable() => _asset.Disable();

    public bool Contains(InputAction action) => _asset.Maps.Any(m => m.Actions.Contains(action));

    /// <summary>"Map/Action", or an action of that name (or id) in any map.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        _asset.FindAction(actionNameOrId)
        ?? (throwIfNotFound ? throw new KeyNotFoundException($"The input actions have no action '{actionNameOrId}'.") : null);

    /// <summary>
    /// The index, among the bindings of its action, of the first binding that matches every non-empty
    /// field of <paramref name="bindingMask"/> (id, path, name, action); -1 when none does.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        ArgumentNullException.ThrowIfNull(bindingMask);
        foreach (var candidate in this)
        {
            for (var i = 0; i < candidate.Bindings.Count; i++)
            {
                if (Matches(bindingMask, candidate.Bindings[i]))
                {
                    action = candidate;
                    return i;
                }
            }
        }

        action = null;
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator() => _asset.Maps.SelectMany(m => m.Actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => _asset.Dispose();

    private static bool Matches(InputBinding mask, InputBinding binding) =>
        Field(mask.Id, binding.Id) && Field(mask.Path, binding.Path) && Field(mask.Name, binding.Name) && Field(mask.Action, binding.Action);

    private static bool Field(string mask, string value) =>
        mask.Length == 0 || string.Equals(mask, value, StringComparison.OrdinalIgnoreCase);
}
