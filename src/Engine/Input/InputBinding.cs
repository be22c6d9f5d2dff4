/*
 * Gives the current value of one binding, read either from a control or from a composite's parts.
 * Resolve turns the path, processor and interaction texts into objects once, and Read then uses
 * them on each update. A composite holds its parts as further bindings, so both methods recurse
 * into them. A binding that is unresolved, or whose path is unusable, has neither control nor
 * composite and starts from zero.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// A binding of an action to a control path, or a composite ("1DAxis", "2DVector") whose parts
/// (negative/positive, up/down/left/right) are the bindings that follow it.
/// </summary>
public sealed class InputBinding
{
    private readonly List<InputBinding> _parts = [];
    private IReadOnlyList<InputProcessor> _processors = [];
    private IReadOnlyList<InputInteraction> _interactions = [];
    private InputControl? _control;
    /// <summary>
    /// The parsed composite name with its parameters. Null for plain bindings and for unknown
    /// composites, which ReadComposite then reads as zero.
    /// </summary>
    private NamedParameters? _composite;

    public string Name { get; init; } = string.Empty;

    public string Id { get; init; } = string.Empty;

    public string Path { get; init; } = string.Empty;

    public string Interactions { get; init; } = string.Empty;

    public string Processors { get; init; } = string.Empty;

    public string Groups { get; init; } = string.Empty;

    /// <summary>The name of the action the binding drives.</summary>
    public string Action { get; init; } = string.Empty;

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }

    /// <summary>The parts of a composite, in the order written.</summary>
    public IReadOnlyList<InputBinding> Parts => _parts;

    /// <summary>The resolved control of a plain binding or part, null when its path names none.</summary>
    public InputControl? Control => _control;

    internal IReadOnlyList<InputInteraction> InteractionList => _interactions;

    internal bool IsVector => IsComposite
        ? string.Equals(_composite?.Name, "2DVector", StringComparison.OrdinalIgnoreCase)
        : _control?.IsVector ?? false;

    /// <summary>
    /// Parts have to be added before Resolve, which passes the call on to the parts present at that
    /// time.
    /// </summary>
    internal void AddPart(InputBinding part) => _parts.Add(part);

    /// <summary>Resolves the path, processors and interactions once, logging what cannot be used.</summary>
    internal void Resolve(string owner)
    {
        var label = $"binding '{(Name.Length > 0 ? Name : Path)}' of {owner}";
        _processors = InputProcessor.ParseList(Processors, label);
        _interactions = InputInteraction.ParseList(Interactions, label);
        if (IsComposite)
        {
            // The path of a composite is its type, possibly with parameters, and not a control
            // path; only the first entry counts.
            var composite = NamedParameters.ParseList(Path).FirstOrDefault();
            if (composite is null || !IsKnownComposite(composite.Name))
            {
                Log.Warning($"Input composite '{Path}' of {owner} is unknown; it reads 0.");
                return;
            }

            _composite = composite;
            foreach (var part in _parts)
            {
                // An unknown part is resolved as well, but it adds nothing, because ReadComposite
                // asks only for the known roles.
                part.Resolve(owner);
                if (!IsKnownPart(composite.Name, part.Name))
                {
                    Log.Warning($"Input composite part '{part.Name}' of '{Path}' on {owner} is unknown; it is ignored.");
                }
            }

            return;
        }

        // A blank path is accepted as an unassigned binding and gives no warning.
        if (string.IsNullOrWhiteSpace(Path))
        {
            return;
        }

        _control = InputControlPaths.Resolve(Path);
        if (_control is null)
        {
            Log.Warning($"Input path '{Path}' of {owner} names no control we have; it reads 0.");
        }
    }

    /// <summary>The binding's value now, processors applied.</summary>
    internal Vector2 Read(InputSystem input)
    {
        // Parts have already run their own processors when the composite combines them; the
        // composite's processors then work on the combined value.
        var value = IsComposite ? ReadComposite(input) : _control?.Read(input) ?? Vector2.Zero;
        foreach (var p in _processors)
        {
            value = p.Process(value);
        }

        return value;
    }

    private static bool IsKnownComposite(string name) =>
        name.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("Axis", StringComparison.OrdinalIgnoreCase) ||
        name.Equals("2DVector", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The one-axis roles apply to both "1DAxis" and "Axis".
    /// </summary>
    private static bool IsKnownPart(string composite, string part) =>
        composite.Equals("2DVector", StringComparison.OrdinalIgnoreCase)
            ? part.ToLowerInvariant() is "up" or "down" or "left" or "right"
            : part.ToLowerInvariant() is "negative" or "positive";

    private float Part(InputSystem input, string role)
    {
        var best = 0f;
        foreach (var part in _parts)
        {
            if (part.Name.Equals(role, StringComparison.OrdinalIgnoreCase))
            {
                // Several parts may share a role, and the strongest counts instead of the sum: two
                // keys for "left", both held at 1, give 1 and not 2. A role without parts gives 0.
                best = MathF.Max(best, InputValue.Magnitude(part.Read(input), part.IsVector));
            }
        }

        return best;
    }

    private Vector2 ReadComposite(InputSystem input)
    {
        if (_composite is null)
        {
            return Vector2.Zero;
        }

        if (_composite.Name.Equals("2DVector", StringComparison.OrdinalIgnoreCase))
        {
            // Opposite sides cancel, so left and right both at 1 give x = 0. Up and right at 1
            // give (1, 1), which the default mode scales to about (0.71, 0.71).
            var v = new Vector2(Part(input, "right") - Part(input, "left"), Part(input, "up") - Part(input, "down"));

            // Mode 1 keeps the raw analog sum; the default keeps diagonals from being faster than straight lines.
            return _composite.GetFloat("mode", 0f) != 1f && v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }

        var negative = Part(input, "negative");
        var positive = Part(input, "positive");
        var min = _composite.GetFloat("minValue", -1f);
        var max = _composite.GetFloat("maxValue", 1f);
        var winner = (int)_composite.GetFloat("whichSideWins", 0f);
        // Matters only while both sides are actuated. With both at 1 and the default range, 1
        // leaves the positive side and gives 1, 2 leaves the negative side and gives -1, and other
        // values let the two add up to 0.
        if (negative > 0f && positive > 0f)
        {
            if (winner == 1)
            {
                negative = 0f;
            }
            else if (winner == 2)
            {
                positive = 0f;
            }
        }

        // Each side is scaled by its own limit, so positive at 0.5 with a maxValue of 3 gives 1.5.
        // The result sits in x, and y stays 0.
        return new Vector2((positive * max) + (negative * min), 0f);
    }

    public override string ToString() => IsComposite ? $"{Name} ({Path})" : Path;
}
