using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>An RGBA picture in memory. The backend uploads it and re-uploads when <see cref="Version"/> moves.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top.</summary>
    public Color32[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Smooth scaling; off for crisp pixel art.</summary>
    public bool Bilinear { get; set; } = true;

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[(y * Width) + x] = c;

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public static Texture2D Solid(Color32 color, int size = 4)
    {
        var t = new Texture2D(size, size, "Solid");
        Array.Fill(t.Pixels, color);
        t.Apply();
        return t;
    }
}
