namespace Engine.Rendering;

/// <summary>
/// A named shader as materials see it: which properties it reads and how it blends. The backend owns
/// the GPU programs and picks one by <see cref="Name"/>.
/// </summary>
public sealed class Shader
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string TransparentName = "Transparent";
    public const string SkyName = "Sky";

    /// <summary>
    /// A lit surface that burns away: pixels whose noise falls under "_DissolveAmount" (0 whole, 1 gone) are cut
    /// out, and a band "_EdgeWidth" wide above the cut glows in "_EdgeColor". "_NoiseScale" is the noise's
    /// cells per unit of the mesh's own space, so the pattern stays on the surface as it moves.
    /// </summary>
    public const string DissolveName = "Dissolve";

    public const string DissolveAmountProperty = "_DissolveAmount";
    public const string EdgeWidthProperty = "_EdgeWidth";
    public const string EdgeColorProperty = "_EdgeColor";
    public const string NoiseScaleProperty = "_NoiseScale";

    private static readonly string[] SurfaceProperties = ["_BaseColor", "_Color", "_MainTex", "_BaseMap", "_Alpha", "_Noise", "_EmissionColor"];

    private static readonly Dictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal)
    {
        [LitName] = new Shader(LitName, lit: true, transparent: false, SurfaceProperties),
        [UnlitName] = new Shader(UnlitName, lit: false, transparent: false, SurfaceProperties),
        [TransparentName] = new Shader(TransparentName, lit: true, transparent: true, SurfaceProperties),
        ["Transparent/Unlit"] = new Shader("Transparent/Unlit", lit: false, transparent: true, SurfaceProperties),
        [DissolveName] = new Shader(DissolveName, lit: true, transparent: false, [.. SurfaceProperties, DissolveAmountProperty, EdgeWidthProperty, EdgeColorProperty, NoiseScaleProperty]),
        [SkyName] = new Shader(SkyName, lit: false, transparent: false, ["_TopColor", "_HorizonColor", "_BottomColor"]),
    };

    private readonly HashSet<string> _properties;

    private Shader(string name, bool lit, bool transparent, IEnumerable<string> properties)
    {
        Name = name;
        IsLit = lit;
        IsTransparent = transparent;
        _properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    public static Shader Lit => BuiltIn[LitName];

    public static Shader Unlit => BuiltIn[UnlitName];

    public static Shader Transparent => BuiltIn[TransparentName];

    public static Shader Dissolve => BuiltIn[DissolveName];

    public string Name { get; }

    /// <summary>Takes ambient and directional light (and fog); unlit shaders show their colour as it is.</summary>
    public bool IsLit { get; }

    /// <summary>Blends over what is behind it and draws after the opaque geometry.</summary>
    public bool IsTransparent { get; }

    public IReadOnlyCollection<string> Properties => _properties;

    /// <summary>The shader of a name; an unknown name logs a warning and falls back to the lit shader, so content with a typo still draws.</summary>
    public static Shader Find(string name)
    {
        if (BuiltIn.TryGetValue(name, out var shader))
        {
            return shader;
        }

        Core.Log.Warning($"Shader \"{name}\" is unknown; using \"{LitName}\".");
        return Lit;
    }

    public static bool Exists(string name) => BuiltIn.ContainsKey(name);

    public bool HasProperty(string name) => _properties.Contains(name);

    public override string ToString() => Name;
}
