using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader and its properties by name. "_BaseColor" and "_Color" both name the
/// main colour, "_MainTex" and "_BaseMap" the main texture, so content written either way works.
/// </summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    private static readonly Dictionary<string, string> TransformKeys = new(StringComparer.Ordinal);

    public const int TransparentQueue = 3000;

    /// <summary>
    /// Opaque, but drawn after the rest of the opaque scene: for surfaces that move or change every frame
    /// (a scrolling panel, a walking figure), so that a backend keeping a picture of the still scene can go on
    /// drawing them over it.
    /// </summary>
    public const int LateOpaqueQueue = 2450;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ColorF> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private Shader _shader;
    private int? _renderQueue;

    public Material(Shader shader, string name = "Material")
    {
        _shader = shader;
        Name = name;
    }

    public Material(string shaderName = Shader.LitName, string name = "Material")
        : this(Shader.Find(shaderName), name)
    {
    }

    /// <summary>A copy with its own properties; changing it leaves the original alone.</summary>
    public Material(Material copy)
    {
        _shader = copy._shader;
        Name = copy.Name;
        _renderQueue = copy._renderQueue;
        foreach (var kv in copy._floats)
        {
            _floats[kv.Key] = kv.Value;
        }

        foreach (var kv in copy._colors)
        {
            _colors[kv.Key] = kv.Value;
        }

        foreach (var kv in copy._vectors)
        {
            _vectors[kv.Key] = kv.Value;
        }

        foreach (var kv in copy._textures)
        {
            _textures[kv.Key] = kv.Value;
        }

        Version = copy.Version;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            Version++;
        }
    }

    /// <summary>Moves on every change, for backends that cache per material.</summary>
    public int Version { get; private set; }

    public ColorF Color
    {
        get => GetColor("_BaseColor");
        set => SetColor("_BaseColor", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>Lower queues draw first; from 2500 up a material counts as transparent.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? (_shader.IsTransparent ? TransparentQueue : GeometryQueue);
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    public bool IsTransparent => _shader.IsTransparent || RenderQueue >= 2500;

    /// <summary>Opaque and queued from <see cref="LateOpaqueQueue"/> on: drawn, with depth, after the other opaque surfaces.</summary>
    public bool IsLateOpaque => !IsTransparent && RenderQueue >= LateOpaqueQueue;

    /// <summary>The colour alpha times the "_Alpha" property, what blending uses.</summary>
    public float EffectiveAlpha => Color.A * GetFloat("_Alpha", 1f);

    public bool HasProperty(string name) =>
        _shader.HasProperty(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => GetFloat(name, name == "_Alpha" ? 1f : 0f);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, ColorF value)
    {
        _colors[Canonical(name, ColorAliases)] = value;
        Version++;
    }

    /// <summary>The colour of a property; an unset main colour is white, any other unset colour black.</summary>
    public ColorF GetColor(string name)
    {
        var key = Canonical(name, ColorAliases);
        if (_colors.TryGetValue(key, out var c))
        {
            return c;
        }

        if (_vectors.TryGetValue(key, out var v))
        {
            return new ColorF(v.X, v.Y, v.Z, v.W);
        }

        return key == "_BaseColor" ? ColorF.White : ColorF.Black;
    }

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name)
    {
        if (_vectors.TryGetValue(name, out var v))
        {
            return v;
        }

        return _colors.TryGetValue(Canonical(name, ColorAliases), out var c) ? c.ToVector4() : Vector4.Zero;
    }

    public void SetTexture(string name, Texture2D? texture)
    {
        _textures[Canonical(name, TextureAliases)] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(Canonical(name, TextureAliases));

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureTransform(name);
        _vectors[TransformKey(name)] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureTransform(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureTransform(name);
        _vectors[TransformKey(name)] = new Vector4(scale.X, scale.Y, st.Z, st.W);
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureTransform(name);
        return new Vector2(st.X, st.Y);
    }

    public override string ToString() => $"{Name} ({_shader.Name})";

    internal float GetFloat(string name, float fallback) => _floats.TryGetValue(name, out var f) ? f : fallback;

    private static readonly (string Alias, string Key)[] ColorAliases = [("_Color", "_BaseColor")];

    private static readonly (string Alias, string Key)[] TextureAliases = [("_BaseMap", "_MainTex")];

    private static string Canonical(string name, (string Alias, string Key)[] aliases)
    {
        foreach (var (alias, key) in aliases)
        {
            if (name == alias)
            {
                return key;
            }
        }

        return name;
    }

    /// <summary>Scale in x, y and offset in z, w.</summary>
    private Vector4 GetTextureTransform(string name) =>
        _vectors.TryGetValue(TransformKey(name), out var st) ? st : new Vector4(1f, 1f, 0f, 0f);

    /// <summary>The key of a texture's scale and offset, made once per name: a beam rescales its texture every frame.</summary>
    private static string TransformKey(string name)
    {
        lock (TransformKeys)
        {
            if (!TransformKeys.TryGetValue(name, out var key))
            {
                key = Canonical(name, TextureAliases) + "_ST";
                TransformKeys[name] = key;
            }

            return key;
        }
    }
}
