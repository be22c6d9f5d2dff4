/*
 * Turns JSON template text into a checked tree of nodes from which objects can be built later.
 * Read parses the text and hands the root token to ReadNode, which calls itself for children and
 * ReadComponent for components. ReadComponent resolves the class, finds each named member by
 * reflection and has ValueFactory turn its JSON value into a delegate. No component is created
 * here: the delegates are stored in the nodes and run when a node is applied to an object. Rule
 * violations found on the way are thrown through Fail, which adds the place in the file.
 */
using System.Numerics;
using System.Reflection;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Content;

/// <summary>
/// Reads a template data file: an object tree of names, active flags, layers, tags, local poses,
/// components by class name with member values, and children. Everything is checked while reading, so a
/// bad file fails once with its place and reason instead of half-building objects later.
/// </summary>
/// <remarks>
/// A member whose type is a <see cref="Template"/>, a <see cref="TextAsset"/>, an <see cref="AnimatorController"/> or a <see cref="UI.Sprite"/>
/// takes a resource path as its value; <paramref name="resolveReference"/> loads it, and the copies share what it loaded.
/// </remarks>
public sealed class TemplateDataReader(ComponentTypeResolver types, Func<string, Type, object?>? resolveReference = null)
{
    /// <summary>
    /// The keys are matched with exact case, so "Name" is refused. A new key has to be added here
    /// as well as read in ReadNode, or files that use it fail.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "properties"];
    /// <summary>
    /// DeclaredOnly makes each lookup see one class at a time, which leaves FindMember to decide
    /// how far up the base classes to go.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Used for the trial conversion while reading and captured by the value delegates, so it lives
    /// on with the nodes after Read returns.
    /// </summary>
    private readonly JsonSerializer _serializer = CreateSerializer(resolveReference);

    private static JsonSerializer CreateSerializer(Func<string, Type, object?>? resolveReference)
    {
        var serializer = ContentJson.CreateSerializer();
        if (resolveReference is not null)
        {
            // Takes part when a value goes through ToObject. ValueFactory bypasses it for a string
            // or null given to a member that is itself a reference.
            serializer.Converters.Add(new ResourceReferenceJsonConverter(resolveReference));
        }

        return serializer;
    }

    /// <exception cref="TemplateDataException">The text is not a valid template.</exception>
    public DataTemplate Read(string json, string source, string defaultName)
    {
        JToken token;
        try
        {
            // Line information is loaded because Fail reports it. A repeated key is an error, so
            // {"layer": 1, "layer": 2} fails instead of the last value winning unnoticed.
            token = JToken.Parse(json, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
        }
        catch (JsonReaderException e)
        {
            throw new TemplateDataException($"not valid JSON: {e.Message}", e);
        }

        var root = ReadNode(token, defaultName);
        return new DataTemplate(root, source);
    }

    private static TemplateDataException Fail(JToken at, string reason)
    {
        var info = (IJsonLineInfo)at;
        var where = info.HasLineInfo() ? $"line {info.LineNumber}, " : string.Empty;
        var path = string.IsNullOrEmpty(at.Path) ? "root" : at.Path;
        return new TemplateDataException($"{where}{path}: {reason}");
    }

    private static JObject Object(JToken token, string what) =>
        token as JObject ?? throw Fail(token, $"{what} must be a JSON object, not {token.Type}");

    /// <summary>
    /// Compares the token type exactly and converts nothing from other types: 1 is refused for
    /// "active", and 2.0 is refused for "layer" because it parses as a float.
    /// </summary>
    private static T Scalar<T>(JToken token, JTokenType type, string what) =>
        token.Type == type ? token.Value<T>()! : throw Fail(token, $"{what} must be {type}, not {token.Type}");

    /// <summary>
    /// Accepts integers and floats mixed, but the length must be one of the counts: with 3 and 4
    /// allowed, [0, 90, 0] passes and [0, 90] fails.
    /// </summary>
    private static float[] Numbers(JToken token, string what, params int[] counts)
    {
        if (token is not JArray array || !counts.Contains(array.Count) || array.Any(t => t.Type is not (JTokenType.Integer or JTokenType.Float)))
        {
            throw Fail(token, $"{what} must be an array of {string.Join(" or ", counts)} numbers");
        }

        return [.. array.Select(t => t.Value<float>())];
    }

    /// <summary>
    /// An absent key leaves the node's value null or at its default. An explicit JSON null is a
    /// token, not an absence, so "layer": null reaches Scalar and fails.
    /// </summary>
    private TemplateNode ReadNode(JToken token, string defaultName)
    {
        var obj = Object(token, "an object");
        foreach (var p in obj.Properties())
        {
            if (!NodeKeys.Contains(p.Name))
            {
                throw Fail(p, $"unknown key \"{p.Name}\" (known: {string.Join(", ", NodeKeys)})");
            }
        }

        int? layer = null;
        if (obj["layer"] is { } layerToken)
        {
            layer = (int)Scalar<long>(layerToken, JTokenType.Integer, "layer");
            if (layer is < 0 or > 31)
            {
                throw Fail(layerToken, "layer must be 0..31");
            }
        }

        Vector3? position = null;
        if (obj["position"] is { } pos)
        {
            var v = Numbers(pos, "position", 3);
            position = new Vector3(v[0], v[1], v[2]);
        }

        Quaternion? rotation = null;
        if (obj["rotation"] is { } rot)
        {
            var v = Numbers(rot, "rotation (Euler degrees or a quaternion)", 3, 4);
            // Three numbers are Euler degrees, four are x, y, z, w. The quaternion is normalized
            // because a rotation needs unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
            rotation = v.Length == 3 ? MathX.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }

        Vector3? scale = null;
        if (obj["scale"] is { } sc)
        {
            // A single number scales the axes evenly: 2 gives (2, 2, 2).
            if (sc.Type is JTokenType.Integer or JTokenType.Float)
            {
                scale = new Vector3(sc.Value<float>());
            }
            else
            {
                var v = Numbers(sc, "scale", 3);
                scale = new Vector3(v[0], v[1], v[2]);
            }
        }

        var node = new TemplateNode
        {
            Name = obj["name"] is { } n ? Scalar<string>(n, JTokenType.String, "name") : defaultName,
            Active = obj["active"] is not { } a || Scalar<bool>(a, JTokenType.Boolean, "active"),
            Layer = layer,
            Tag = obj["tag"] is { } tag ? Scalar<string>(tag, JTokenType.String, "tag") : null,
            Position = position,
            Rotation = rotation,
            Scale = scale,
        };

        if (obj["components"] is { } components)
        {
            if (components is not JArray list)
            {
                throw Fail(components, "components must be an array");
            }

            foreach (var c in list)
            {
                node.Components.Add(ReadComponent(c));
            }
        }

        if (obj["children"] is { } children)
        {
            if (children is not JArray list)
            {
                throw Fail(children, "children must be an array");
            }

            foreach (var c in list)
            {
                // The caller's default name is for the root alone; an unnamed child is called
                // "GameObject" at whatever depth.
                node.Children.Add(ReadNode(c, "GameObject"));
            }
        }

        return node;
    }

    /// <summary>
    /// The class is resolved before the properties are read, since members are looked up on it and
    /// their types decide how values convert. A missing "enabled" stays null, which leaves the
    /// component's own state alone when it is added.
    /// </summary>
    private TemplateNode.ComponentEntry ReadComponent(JToken token)
    {
        var obj = Object(token, "a component");
        foreach (var p in obj.Properties())
        {
            if (!ComponentKeys.Contains(p.Name))
            {
                throw Fail(p, $"unknown component key \"{p.Name}\" (known: {string.Join(", ", ComponentKeys)}; values go under \"properties\")");
            }
        }

        var typeToken = obj["type"] ?? throw Fail(obj, "a component needs a \"type\"");
        var typeName = Scalar<string>(typeToken, JTokenType.String, "type");
        var type = types.Resolve(typeName, out var error) ?? throw Fail(typeToken, error!);
        var entry = new TemplateNode.ComponentEntry
        {
            Type = type,
            Enabled = obj["enabled"] is { } e ? Scalar<bool>(e, JTokenType.Boolean, "enabled") : null,
        };

        if (obj["properties"] is { } props)
        {
            foreach (var p in Object(props, "properties").Properties())
            {
                // Entries keep the order of the file, and the members are later set in that order,
                // which matters when one setter relies on another.
                var member = FindMember(type, p.Name) ?? throw Fail(p, $"{type.Name} has no settable field or property \"{p.Name}\"");
                entry.Members.Add((member, ValueFactory(member, p.Value)));
            }
        }

        return entry;
    }

    /// <summary>
    /// The returned delegate is called once per built component. For a reference it hands out the
    /// same asset each time; for other values it converts the JSON anew.
    /// </summary>
    private Func<object?> ValueFactory(MemberInfo member, JToken value)
    {
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (ResourceReferenceJsonConverter.IsReference(memberType) && value.Type is JTokenType.String or JTokenType.Null)
        {
            if (value.Type == JTokenType.Null)
            {
                // Clearing a reference needs no loading, so null is accepted even when the reader
                // has no resolver.
                return static () => null;
            }

            var path = value.Value<string>()!;
            // Loading happens now, not when the delegate runs, so a missing asset fails the
            // template with its place in the file.
            var asset = (resolveReference ?? throw Fail(value, "resource references cannot be resolved here"))(path, memberType)
                ?? throw Fail(value, $"the {memberType.Name} \"{path}\" could not be loaded");
            // The resolver returns a plain object, so its type is checked here; a mismatch would
            // otherwise surface when the member is set.
            if (!memberType.IsInstanceOfType(asset))
            {
                throw Fail(value, $"\"{path}\" is a {asset.GetType().Name}, not a {memberType.Name}");
            }

            return () => asset;
        }

        // Converted once now to prove the value fits; each copy gets its own conversion so copies share no lists.
        try
        {
            _ = value.ToObject(memberType, _serializer);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            throw Fail(value, $"the value does not fit {memberType.Name}: {e.Message}");
        }

        // The local keeps the delegate from capturing the whole reader.
        var serializer = _serializer;
        return () => value.ToObject(memberType, serializer);
    }

    /// <summary>A field, or a property with a setter, declared by the component class or a base below the engine's own.</summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        // Goes from the component class towards its bases, so a name declared twice means the most
        // derived one. Stopping at Behaviour and Component keeps their own members out of reach of
        // "properties"; the enabled state has its own key.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            var property = t.GetProperty(name, InstanceMembers);
            // CanWrite is also true for a non-public setter. Indexers are passed over because
            // setting them needs an index.
            if (property is { CanWrite: true } && property.GetIndexParameters().Length == 0)
            {
                return property;
            }

            // A get-only auto-property has no setter, so its hidden field is looked up: Speed {
            // get; } is reached through <Speed>k__BackingField. A computed property has no such
            // field, and the search moves on to the base class.
            var field = t.GetField(name, InstanceMembers) ?? (property is null ? null : t.GetField($"<{name}>k__BackingField", InstanceMembers));
            if (field is not null && !field.IsLiteral)
            {
                return field;
            }
        }

        return null;
    }
}
