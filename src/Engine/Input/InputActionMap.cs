using Engine.Core;

namespace Engine.Input;

/// <summary>A named group of actions and their bindings, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = [];
    private readonly List<InputBinding> _bindings = [];
    private InputSystem? _input;

    internal InputActionMap(InputActionAsset? asset) => Asset = asset;

    public InputActionAsset? Asset { get; }

    public string Name { get; init; } = string.Empty;

    public string Id { get; init; } = string.Empty;

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Every binding as written, composite parts included.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool IsEnabled => _actions.Any(a => a.Enabled);

    /// <summary>The input module that updates this map; the current world's until enabled elsewhere.</summary>
    public InputSystem? Input => _input;

    public InputAction? FindAction(string name) =>
        _actions.FirstOrDefault(a => a.Name.Equals(name, StringComparison.OrdinalIgnoreCase)) ??
        _actions.FirstOrDefault(a => a.Id.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The action of a name; a missing one is an authoring fault and fails loudly.</summary>
    public InputAction GetAction(string name) =>
        FindAction(name) ?? throw new KeyNotFoundException($"The input map '{Name}' has no action '{name}'.");

    /// <summary>Enables every action, updated by the current world's input module.</summary>
    public void Enable() => Enable(_input ?? InputSystem.Of(World.Current));

    public void Enable(InputSystem input)
    {
        if (_input is not null && _input != input)
        {
            _input.Unregister(this);
        }

        _input = input;
        foreach (var a in _actions)
        {
            a.Enable();
        }
    }

    public void Disable()
    {
        foreach (var a in _actions)
        {
            a.Disable();
        }
    }

    public override string ToString() => $"input map '{Name}'";

    internal void AddAction(InputAction action) => _actions.Add(action);

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    internal void OnActionEnabled()
    {
        _input ??= InputSystem.Of(World.Current);
        _input.Register(this);
    }

    internal void OnActionDisabled()
    {
        if (!IsEnabled)
        {
            _input?.Unregister(this);
        }
    }

    internal void Update(InputSystem input)
    {
        foreach (var a in _actions)
        {
            a.Update(input);
        }
    }
}
