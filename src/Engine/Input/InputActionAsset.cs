/*
 * Builds action maps from JSON text and offers lookup and switching over the whole set. FromJson
 * parses the text and calls ReadMap for each map entry, which reads the actions, then attaches the
 * bindings to them, and last resolves the actions. That order matters, because bindings find their
 * action by name and resolving needs the finished binding lists. Text, Flag and Array read single
 * JSON members and fall back to an empty or false result, so an incomplete entry does not stop the
 * load.
 */
using Engine.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Input;

/// <summary>
/// A set of action maps read from JSON:
/// <code>
/// { "name": "PlayerInputs", "maps": [ { "name": "VehicleInputs", "id": "…",
///     "actions": [ { "name": "Steering", "type": "PassThrough", "id": "…", "expectedControlType": "",
///                    "processors": "", "interactions": "", "initialStateCheck": false } ],
///     "bindings": [ { "name": "keyboard", "id": "…", "path": "1DAxis", "interactions": "Press",
///                     "processors": "Clamp(min=-2,max=2)", "groups": "", "action": "Steering",
///                     "isComposite": true, "isPartOfComposite": false },
///                   { "name": "negative", "path": "&lt;Keyboard&gt;/a", "action": "Steering", "isPartOfComposite": true } ] } ],
///   "controlSchemes": [] }
/// </code>
/// Composite parts follow their composite. Faults in the text are logged and the faulty piece left out.
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    private readonly List<InputActionMap> _maps = [];

    public string Name { get; private set; } = string.Empty;

    public IReadOnlyList<InputActionMap> Maps => _maps;

    /// <summary>
    /// True as soon as one action in one map is enabled, so it does not tell that the whole set is
    /// on.
    /// </summary>
    public bool IsEnabled => _maps.Any(m => m.IsEnabled);

    /// <summary>Reads an asset; a text that is not JSON gives an empty asset and an error line.</summary>
    public static InputActionAsset FromJson(string json)
    {
        // Created before parsing so that a failed parse can still return an asset, one with no
        // name and no maps.
        var asset = new InputActionAsset();
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"Input actions could not be read: {e.Message}");
            return asset;
        }

        // Set before the maps are read because the warning for a bad map entry quotes it.
        asset.Name = Text(root, "name");
        foreach (var mapToken in Array(root, "maps", "input actions"))
        {
            if (mapToken is not JObject mapJson)
            {
                Log.Warning($"Input actions '{asset.Name}': a map entry is not an object; it is skipped.");
                continue;
            }

            asset._maps.Add(ReadMap(asset, mapJson));
        }

        return asset;
    }

    /// <summary>
    /// Ignores case and returns the first match; a second map of the same name can still be reached
    /// through Maps.
    /// </summary>
    public InputActionMap? FindActionMap(string name) =>
        _maps.FirstOrDefault(m => m.Name.Equals(name, StringComparison.OrdinalIgnoreCase));

    public InputActionMap GetActionMap(string name) =>
        FindActionMap(name) ?? throw new KeyNotFoundException($"The input actions '{Name}' have no map '{name}'.");

    /// <summary>Finds "Map/Action", or an action of that name in any map.</summary>
    public InputAction? FindAction(string path)
    {
        var slash = path.IndexOf('/');
        // Only the first slash splits, so "Car/Gear/Up" looks for the action "Gear/Up" in the map
        // "Car". Text without a slash, or starting with one, is searched whole in the maps in
        // order.
        if (slash > 0)
        {
            // An unknown map gives null here; the other maps are not tried.
            return FindActionMap(path[..slash])?.FindAction(path[(slash + 1)..]);
        }

        return _maps.Select(m => m.FindAction(path)).FirstOrDefault(a => a is not null);
    }

    public void Enable()
    {
        // Each map goes to the input module it was last enabled on, or to the current world's if
        // it has none yet.
        foreach (var m in _maps)
        {
            m.Enable();
        }
    }

    public void Enable(InputSystem input)
    {
        // A map that was on another input module is unregistered there first, so it is not updated
        // by both.
        foreach (var m in _maps)
        {
            m.Enable(input);
        }
    }

    public void Disable()
    {
        foreach (var m in _maps)
        {
            m.Disable();
        }
    }

    /// <summary>
    /// Only switches the actions off, which raises Canceled for active ones and unregisters their
    /// maps. The maps and bindings stay in place.
    /// </summary>
    public void Dispose() => Disable();

    private static InputActionMap ReadMap(InputActionAsset asset, JObject json)
    {
        var map = new InputActionMap(asset) { Name = Text(json, "name"), Id = Text(json, "id") };
        foreach (var token in Array(json, "actions", map.ToString()))
        {
            if (token is not JObject a)
            {
                continue;
            }

            var name = Text(a, "name");
            // FindAction also matches ids, so the name is compared again: an action whose name
            // merely equals an earlier action's id is kept, not taken for a repeat.
            if (name.Length == 0 || map.FindAction(name) is { } existing && existing.Name.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"Input {map}: an action without a name or with a repeated name '{name}' is skipped.");
                continue;
            }

            var typeText = Text(a, "type");
            // Enum.TryParse also accepts numbers, so "1" would pass as Button; the integer test
            // sends such text to the Value fallback. An empty type falls back without a warning.
            if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var type) || int.TryParse(typeText, out _))
            {
                if (typeText.Length > 0)
                {
                    Log.Warning($"Input {map}: action '{name}' has an unknown type '{typeText}'; Value is used.");
                }

                type = InputActionType.Value;
            }

            map.AddAction(new InputAction(map)
            {
                Name = name,
                Id = Text(a, "id"),
                Type = type,
                ExpectedControlType = Text(a, "expectedControlType"),
                Processors = Text(a, "processors"),
                Interactions = Text(a, "interactions"),
                InitialStateCheck = Flag(a, "initialStateCheck"),
            });
        }

        // These two carry the open composite from one entry to the next, which is why the order of
        // the bindings in the text matters. They are set and cleared together.
        InputBinding? composite = null;
        InputAction? compositeAction = null;
        foreach (var token in Array(json, "bindings", map.ToString()))
        {
            if (token is not JObject b)
            {
                continue;
            }

            var binding = new InputBinding
            {
                Name = Text(b, "name"),
                Id = Text(b, "id"),
                Path = Text(b, "path"),
                Interactions = Text(b, "interactions"),
                Processors = Text(b, "processors"),
                Groups = Text(b, "groups"),
                Action = Text(b, "action"),
                IsComposite = Flag(b, "isComposite"),
                IsPartOfComposite = Flag(b, "isPartOfComposite"),
            };
            // Done before the checks below, so the map's list also holds parts and bindings that
            // end up attached to no action.
            map.AddBinding(binding);
            if (binding.IsPartOfComposite)
            {
                if (composite is null || compositeAction is null)
                {
                    Log.Warning($"Input {map}: the composite part '{binding.Name}' ({binding.Path}) follows no composite; it is ignored.");
                }
                else
                {
                    // The part joins its composite and not the action, which would otherwise read
                    // it a second time as a binding of its own. Its own action name is not
                    // consulted.
                    composite.AddPart(binding);
                }

                continue;
            }

            // An entry that is not a part closes the open composite. Parts after a composite with
            // an unknown action are therefore reported, and do not slip into the composite before
            // it.
            composite = null;
            compositeAction = null;
            var action = map.FindAction(binding.Action);
            if (action is null)
            {
                Log.Warning($"Input {map}: the binding '{binding.Path}' names the action '{binding.Action}', which the map does not have; it is ignored.");
                continue;
            }

            action.AddBinding(binding);
            if (binding.IsComposite)
            {
                composite = binding;
                compositeAction = action;
            }
        }

        // Waits for the whole binding list, since a composite resolves its parts along with itself
        // and an action sizes its value array by its binding count.
        foreach (var action in map.Actions)
        {
            action.Resolve();
        }

        return map;
    }

    /// <summary>
    /// The key must match in case. Other scalars become text, so the number 3 gives "3", while
    /// null, an object or a list gives an empty string.
    /// </summary>
    private static string Text(JObject o, string key) =>
        o.TryGetValue(key, StringComparison.Ordinal, out var t) && t.Type is not JTokenType.Null and not JTokenType.Object and not JTokenType.Array
            ? t.ToString()
            : string.Empty;

    /// <summary>
    /// Only a JSON true counts; the string "true" gives false.
    /// </summary>
    private static bool Flag(JObject o, string key) =>
        o.TryGetValue(key, StringComparison.Ordinal, out var t) && t.Type == JTokenType.Boolean && t.Value<bool>();

    private static IEnumerable<JToken> Array(JObject o, string key, string owner)
    {
        // A missing or null list is normal and stays quiet; a value of another kind is logged.
        if (!o.TryGetValue(key, StringComparison.Ordinal, out var t) || t.Type == JTokenType.Null)
        {
            return [];
        }

        if (t is JArray array)
        {
            return array;
        }

        Log.Warning($"Input {owner}: '{key}' is not a list; it is ignored.");
        return [];
    }
}
