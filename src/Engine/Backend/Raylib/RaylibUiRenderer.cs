/*
 * Replays a frame's UiDrawList in order through Raylib's batch and measures text for layout. Draw
 * turns culling and depth testing off, runs the triangle, text and clip commands, turns both on
 * again in a finally block and then prunes old textures. Measure and Draw share the fonts and the
 * UTF-8 cache, and both must use the same letter spacing (0) for sizes to agree. DrawTriangles
 * uploads textures on first use and stamps them with the frame counter that Prune reads. The
 * constructor loads fonts, so the graphics context must exist before it and until Dispose.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// Draws the user interface of a frame and measures text with the same fonts, so layout and drawing
/// agree. The engine's interface is y up from the bottom-left; Raylib's screen is y down from the
/// top-left, so every position is flipped here. Fonts are rasterised large and mipmapped, which keeps
/// small and scaled text crisp.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Glyphs are rasterised at this height and scaled by fontSize / 72, so size 18 draws them at a
    /// quarter.
    /// </summary>
    private const int FontBaseSize = 72;
    /// <summary>
    /// A multiple of 3, so that a long command is not cut inside a triangle: 7500 vertices go as
    /// 3000, 3000 and 1500.
    /// </summary>
    private const int MaxVerticesPerBatch = 3000;
    private const int PruneAfterFrames = 600;

    // Enough for every word and label of a few screens; past it the caches start again rather than grow.
    private const int MaxKeptTexts = 8192;

    /// <summary>
    /// Keyed by object identity, so two textures with equal contents get separate GPU copies. The
    /// keys are strong references: a texture stays alive here until Prune or Dispose drops it.
    /// </summary>
    private readonly Dictionary<Engine.Rendering.Texture2D, UploadedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Stack of open clips, each already cut to the one below it, so the last alone is what
    /// applies.
    /// </summary>
    private readonly List<Rect> _clips = [];
    private readonly Dictionary<(string Text, float Size, bool Bold), Vector2> _measured = [];
    private readonly Dictionary<string, byte[]> _utf8 = [];
    private Font _regular;
    private Font _bold;
    /// <summary>
    /// False when the font is Raylib's built-in one, which Dispose must leave alone.
    /// </summary>
    private bool _ownRegular;
    private bool _ownBold;
    private int _frame;

    public RaylibUiRenderer()
    {
        (_regular, _ownRegular) = LoadFont(ShippedFonts.Regular);
        (_bold, _ownBold) = LoadFont(ShippedFonts.Bold);
    }

    /// <summary>
    /// Takes the size from the cache, or asks Raylib when this text, size and weight are not in it.
    /// Null or empty text has no width but keeps the line's height: size 20 gives (0, 20).
    /// </summary>
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, fontSize);
        }

        // The same words are measured every time a label is laid out: each measure would hand the text to the
        // native side afresh.
        var key = (text, fontSize, bold);
        if (!_measured.TryGetValue(key, out var size))
        {
            if (_measured.Count >= MaxKeptTexts)
            {
                _measured.Clear();
            }

            fixed (byte* utf8 = Utf8(text))
            {
                size = RL.MeasureTextEx(bold ? _bold : _regular, (sbyte*)utf8, fontSize, 0f);
            }

            _measured[key] = size;
        }

        return size;
    }

    public void Draw(UiDrawList list)
    {
        // Counted for empty frames too, so textures still age while no interface is shown.
        _frame++;
        if (list.Commands.Count == 0)
        {
            Prune();
            return;
        }

        var height = RL.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        // Flipping y reverses the winding of triangles, so culling would drop those that face
        // front in the list's own space.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clips.Clear();
        try
        {
            foreach (var cmd in list.Commands)
            {
                switch (cmd.Kind)
                {
                    case UiDrawCommandKind.Triangles:
                        DrawTriangles(list, cmd, height);
                        break;
                    case UiDrawCommandKind.Text:
                        var font = cmd.Bold ? _bold : _regular;
                        fixed (byte* text = Utf8(cmd.Text!))
                        {
                            // Raylib places text by its top-left corner, hence YMax: on a screen
                            // 720 high, bounds from y 100 to 140 start at 580.
                            RL.DrawTextEx(font, (sbyte*)text, new Vector2(cmd.Bounds.X, height - cmd.Bounds.YMax), cmd.FontSize, 0f, RaylibConvert.ToColor(cmd.Color));
                        }

                        break;
                    case UiDrawCommandKind.PushClip:
                        _clips.Add(_clips.Count == 0 ? cmd.Bounds : Intersect(_clips[^1], cmd.Bounds));
                        ApplyClip(height);
                        break;
                    case UiDrawCommandKind.PopClip:
                        if (_clips.Count > 0)
                        {
                            _clips.RemoveAt(_clips.Count - 1);
                        }

                        ApplyClip(height);
                        break;
                }
            }
        }
        finally
        {
            if (_clips.Count > 0)
            {
                RL.EndScissorMode();
                _clips.Clear();
            }

            // Flushed before culling and depth testing return, so the queued interface is still
            // drawn without them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }

        // Comes after the flush, so no queued triangle still needs a texture that is released
        // here.
        Prune();
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            RL.UnloadTexture(t.Texture);
        }

        _textures.Clear();
        if (_ownRegular)
        {
            RL.UnloadFont(_regular);
        }

        if (_ownBold)
        {
            RL.UnloadFont(_bold);
        }
    }

    /// <summary>The shipped font beside the program or in a content folder above it; Raylib's own font when neither is found.</summary>
    private static (Font Font, bool Owned) LoadFont(string file)
    {
        var path = ShippedFonts.Find(file);
        if (path is null)
        {
            Log.Warning($"Font {file} not found under content/fonts; drawing text with the built-in font.");
            return (RL.GetFontDefault(), false);
        }

        var codepoints = Codepoints();
        var font = RL.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font))
        {
            Log.Warning($"Font {path} could not be read; drawing text with the built-in font.");
            return (RL.GetFontDefault(), false);
        }

        // Trilinear filtering blends between mipmap levels, so they have to exist first; the call
        // writes their count back into font.Texture.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>Latin with its accents, Greek and Cyrillic (the game ships Russian texts), and a few symbols screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        for (var c = 0x391; c <= 0x3C9; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        // 0x00D7 also lies in the 160 to 383 range, so duplicates are dropped before the glyphs
        // are rasterised.
        return [.. list.Distinct()];
    }

    /// <summary>The text as the native side reads it, zero-terminated, kept for the labels drawn frame after frame.</summary>
    private byte[] Utf8(string text)
    {
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            if (_utf8.Count >= MaxKeptTexts)
            {
                _utf8.Clear();
            }

            // One byte more than the text needs. A new array is zeroed, so the last byte stays as
            // the terminator: "é" takes 2 bytes and gets an array of 3.
            bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
            System.Text.Encoding.UTF8.GetBytes(text, bytes);
            _utf8[text] = bytes;
        }

        return bytes;
    }

    /// <summary>
    /// Overlap of two rectangles. Where there is none the size is held at 0 rather than going
    /// negative: x spans of 0 to 10 and 20 to 30 give x 20 and width 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>
    /// Sets the scissor to the innermost clip, or ends it when none is open. What is queued is
    /// drawn first, because the scissor acts when the batch is flushed and would otherwise cut
    /// earlier commands too.
    /// </summary>
    private void ApplyClip(int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0)
        {
            RL.EndScissorMode();
            return;
        }

        var c = _clips[^1];
        RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    /// <summary>
    /// Queues the command's vertex range in chunks. Without a texture Raylib's white default is
    /// bound, so the vertex colours come out unaltered.
    /// </summary>
    private void DrawTriangles(UiDrawList list, UiDrawCommand cmd, int height)
    {
        var textureId = cmd.Texture is { } t ? Upload(t).Id : Rlgl.GetTextureIdDefault();
        var vertices = list.Vertices;
        var end = cmd.FirstVertex + cmd.VertexCount;
        for (var start = cmd.FirstVertex; start < end; start += MaxVerticesPerBatch)
        {
            var count = Math.Min(MaxVerticesPerBatch, end - start);
            // Makes room before Begin, flushing if needed, so that a flush does not fall in the
            // middle of a chunk.
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);

            // Beginning a batch of another mode puts the default texture back on it; set ours again.
            Rlgl.SetTexture(textureId);
            for (var i = start; i < start + count; i++)
            {
                var v = vertices[i];
                var c = RaylibConvert.ToColor(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// Loads the GPU copy on first use and afterwards sends only what differs: the pixels when the
    /// version moved, the filter when Bilinear changed. Both paths record the current frame, which
    /// keeps the copy from being pruned.
    /// </summary>
    private Texture2D Upload(Engine.Rendering.Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var uploaded))
        {
            uploaded.LastUsedFrame = _frame;
            if (uploaded.Version != texture.Version)
            {
                fixed (Color32* pixels = texture.Pixels)
                {
                    RL.UpdateTexture(uploaded.Texture, pixels);
                }

                uploaded.Version = texture.Version;
            }

            if (uploaded.Bilinear != texture.Bilinear)
            {
                RL.SetTextureFilter(uploaded.Texture, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
                uploaded.Bilinear = texture.Bilinear;
            }

            return uploaded.Texture;
        }

        Texture2D gpu;
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        // Clamped, so that filtering at one edge does not blend in texels from the opposite edge.
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        _textures[texture] = new UploadedTexture(gpu, texture.Version, texture.Bilinear, _frame);
        return gpu;
    }

    /// <summary>Textures no frame has drawn for a while go, so screens that are gone do not hold GPU memory.</summary>
    private void Prune()
    {
        // Looks only every 120th frame, so a copy goes between 601 and 720 frames after its last
        // use.
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var (key, value) in _textures.ToArray())
        {
            if (_frame - value.LastUsedFrame > PruneAfterFrames)
            {
                RL.UnloadTexture(value.Texture);
                _textures.Remove(key);
            }
        }
    }

    private sealed class UploadedTexture(Texture2D texture, int version, bool bilinear, int frame)
    {
        public Texture2D Texture { get; } = texture;

        public int Version { get; set; } = version;

        public bool Bilinear { get; set; } = bilinear;

        public int LastUsedFrame { get; set; } = frame;

        public uint Id => Texture.Id;
    }
}
