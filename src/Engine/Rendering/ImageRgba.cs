namespace Engine.Rendering;

/// <summary>Pixels of eight bits per channel, red, green, blue, alpha, top row first.</summary>
public sealed class ImageRgba(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels.Length == width * height * 4 ? pixels : throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Writes the image as a plain binary PPM (no alpha), for screenshots a person looks at.</summary>
    public void SavePpm(string path)
    {
        using var stream = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        stream.Write(header);
        var row = new byte[Width * 3];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                row[x * 3] = Pixels[i];
                row[(x * 3) + 1] = Pixels[i + 1];
                row[(x * 3) + 2] = Pixels[i + 2];
            }

            stream.Write(row);
        }
    }
}
