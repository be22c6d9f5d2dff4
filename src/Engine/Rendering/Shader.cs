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

    private static readonly string[] SurfaceProperties = ["_BaseColor", "_Color", "_MainTex", "_BaseMap", "_Alpha", "_Noise", "_EmissionColor"];

    private static readonly Dictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal)
    {
        [LitName] = new Shader(LitName, lit: true, transparent: false, SurfaceProperties),
        [UnlitName] = new Shader(UnlitName, lit: false, transparent: false, SurfaceProperties),
        [TransparentName] = new Shader(TransparentName, lit: true, transparent: true, SurfaceProperties),
        ["Transparent/Unlit"] = new Shader("Transparent/Unlit", lit: false, transparent: true, SurfaceProperties),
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
