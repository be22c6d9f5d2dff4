using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Halvrick.Core.Levels;

/// <summary>
/// A panel of the scenery drawn with a repeating pattern in light and dark grey, for a <see cref="TileMove"/>
/// on the same object to scroll and colour: the material's colour gives the pattern its hue. It stands in its
/// object's x-y plane; a floor strip is a panel turned to lie flat.
/// </summary>
public sealed class ScrollingPanel : Behaviour
{
    private const int TextureSize = 32;

    private Mesh? _mesh;

    public Vector2 Size { get; set; } = new(6f, 2f);

    /// <summary>How many times the pattern repeats across and up.</summary>
    public Vector2 Tiles { get; set; } = new(3f, 1f);

    public TilePattern Pattern { get; set; }

    public ColorF Tint { get; set; } = new(1f, 0.3f, 0.2f);

    /// <summary>Shaded by the sun; otherwise it glows in its own colour, like a screen.</summary>
    public bool Lit { get; set; }

    public bool TwoSided { get; set; } = true;

    protected override void Awake()
    {
        _mesh = TexturedQuad.Build($"{Name} panel", Vector2.Max(Size, new Vector2(0.01f)), Tiles, TwoSided);
        GameObject.AddComponent<MeshFilter>().Mesh = _mesh;
        var material = new Material(Lit ? Shader.Lit : Shader.Unlit, $"{Name} panel")
        {
            MainTexture = PatternTexture(Pattern),
            Color = Tint,

            // It changes every frame; queued late, it does not make the still scenery draw again with it.
            RenderQueue = Material.LateOpaqueQueue,
        };
        GameObject.AddComponent<MeshRenderer>().Material = material;
    }

    protected override void OnDestroy() => _mesh?.Dispose();

    /// <summary>One tile of the pattern; it repeats seamlessly.</summary>
    public static Texture2D PatternTexture(TilePattern pattern)
    {
        var texture = new Texture2D(TextureSize, TextureSize, $"{pattern} tile");
        var light = new Color32(255, 255, 255);
        var dark = new Color32(70, 70, 76);
        for (var y = 0; y < TextureSize; y++)
        {
            for (var x = 0; x < TextureSize; x++)
            {
                var on = pattern switch
                {
                    // Arrows pointing along +u: a band bent at the middle row.
                    TilePattern.Chevrons => (x + Math.Abs(y - (TextureSize / 2))) % TextureSize < TextureSize / 2,
                    TilePattern.Stripes => (x + y) % TextureSize < TextureSize / 2,
                    TilePattern.Checks => (x < TextureSize / 2) ^ (y < TextureSize / 2),
                    _ => Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(TextureSize / 2f)) < TextureSize * 0.3f,
                };
                texture.SetPixel(x, y, on ? light : dark);
            }
        }

        texture.Apply();
        return texture;
    }
}
