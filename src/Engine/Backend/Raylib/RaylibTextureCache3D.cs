/*
 * Keeps one GPU texture for each engine texture it is asked for. Get loads on first use, rewrites
 * the same GPU texture when the version differs from the one last uploaded, and otherwise returns
 * the stored handle. The weak table finds an entry without keeping its texture alive, while the
 * list keeps the GPU handle reachable after the texture is collected. Sweep has to be called now
 * and then to release such handles; Dispose releases the rest.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Backend.Raylib;

/// <summary>GPU copies of the textures materials use, uploaded again when a texture's version moves and released once the texture is collected.</summary>
internal sealed unsafe class RaylibTextureCache3D : IDisposable
{
    private readonly ConditionalWeakTable<EngineTexture, Entry> _byTexture = [];
    private readonly List<Entry> _entries = [];

    public RlTexture Get(EngineTexture texture)
    {
        if (!_byTexture.TryGetValue(texture, out var entry))
        {
            entry = new Entry(texture);
            _byTexture.Add(texture, entry);
            _entries.Add(entry);
        }

        // An Id of 0 means that nothing is loaded yet or that the last load failed, so the next
        // Get tries again.
        if (entry.Version != texture.Version || entry.Gpu.Id == 0)
        {
            // Pinned because Raylib reads the pixels through a raw pointer; the image below only
            // borrows them.
            fixed (Mathematics.Color32* pixels = texture.Pixels)
            {
                if (entry.Gpu.Id == 0)
                {
                    var image = new Image
                    {
                        Data = pixels,
                        Width = texture.Width,
                        Height = texture.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    entry.Gpu = RL.LoadTextureFromImage(image);
                    RL.SetTextureWrap(entry.Gpu, TextureWrap.Repeat);
                }
                else
                {
                    RL.UpdateTexture(entry.Gpu, pixels);
                }
            }

            RL.SetTextureFilter(entry.Gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Version = texture.Version;
        }

        return entry.Gpu;
    }

    public void Sweep()
    {
        // Backwards, so that removing an entry does not shift those still to be checked.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Owner.TryGetTarget(out _))
            {
                RL.UnloadTexture(_entries[i].Gpu);
                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            RL.UnloadTexture(e.Gpu);
        }

        _entries.Clear();
        _byTexture.Clear();
    }

    private sealed class Entry(EngineTexture texture)
    {
        /// <summary>
        /// Weak, since the list holds the entry strongly and would otherwise keep the texture
        /// alive.
        /// </summary>
        public WeakReference<EngineTexture> Owner { get; } = new(texture);

        public int Version { get; set; } = int.MinValue;

        public RlTexture Gpu { get; set; }
    }
}
