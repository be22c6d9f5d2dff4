namespace Engine.Rendering;

/// <summary>
/// A table of custom blends by camera names. An exact from/to pair wins over a pair with one side
/// <see cref="AnyCamera"/>; "any to this" wins over "this to any"; with no match the brain's default applies.
/// </summary>
public sealed class CameraBlendSettings
{
    public const string AnyCamera = "**ANY CAMERA**";

    public CameraBlendSettings()
    {
    }

    public CameraBlendSettings(IEnumerable<CameraBlendEntry> entries) => Entries.AddRange(entries);

    public List<CameraBlendEntry> Entries { get; } = [];

    public CameraBlendSettings Add(string from, string to, CameraBlendDefinition blend)
    {
        Entries.Add(new CameraBlendEntry(from, to, blend));
        return this;
    }

    public bool TryFind(string from, string to, out CameraBlendDefinition blend)
    {
        CameraBlendEntry? anyFrom = null;
        CameraBlendEntry? anyTo = null;
        foreach (var e in Entries)
        {
            var fromMatches = e.From == from;
            var toMatches = e.To == to;
            if (fromMatches && toMatches)
            {
                blend = e.Blend;
                return true;
            }

            if (e.From == AnyCamera && toMatches)
            {
                anyFrom ??= e;
            }
            else if (fromMatches && e.To == AnyCamera)
            {
                anyTo ??= e;
            }
        }

        var found = anyFrom ?? anyTo ?? Entries.FirstOrDefault(e => e.From == AnyCamera && e.To == AnyCamera);
        blend = found?.Blend ?? default;
        return found is not null;
    }
}
