/*
 * Supplies the components and the settings class that the content tests fill from JSON or look up
 * by type name in template files. Their members mix fields, properties and a private field, and
 * cover numbers, vectors, colours, lists, enums and references to other assets, so that each way
 * of setting a value is met.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tests.Content;

public enum SampleMode
{
    Off,
    Slow,
    Fast,
}

public sealed class SampleSpinner : Behaviour
{
    /// <summary>
    /// The tests expect another text than this default, which shows that the file reached the
    /// private field.
    /// </summary>
    private string _label = "default";

    public float Speed { get; set; }

    public Vector3 Axis;

    public ColorF Tint { get; set; }

    public List<int> Steps { get; set; } = [];

    public SampleMode Mode;

    public Template? Shot;

    public bool Awoken { get; private set; }

    public string Label => _label;

    /// <summary>What the spinner saw of its own values when it woke: set before wake, or not.</summary>
    public float SpeedAtAwake { get; private set; } = -1f;

    protected internal override void Awake()
    {
        Awoken = true;
        // Copied once on waking, so later changes to Speed do not disturb what the test reads.
        SpeedAtAwake = Speed;
    }
}

public sealed class SampleMarker : Component
{
    public int Id;
}

public sealed class SampleSettings
{
    public string Name = string.Empty;

    public int Count;

    public Vector3 Gravity;

    public ColorF Colour;
}

public sealed class SampleStriker : Behaviour
{
    public List<string> Strikes { get; } = [];

    /// <summary>
    /// Records the tag of each call, so a test sees both how often it was struck and with what.
    /// </summary>
    public void Strike(string tag) => Strikes.Add(tag);
}

/// <summary>A record inside a member's value that names a template.</summary>
public sealed class SampleVolley
{
    public Template? Shot { get; set; }

    public int Count { get; set; }
}

public sealed class SampleVolleys : Behaviour
{
    public List<SampleVolley> Volleys { get; set; } = [];
}

public sealed class SampleSign : Behaviour
{
    public Engine.UI.Sprite[] Pictures { get; set; } = [];
}
