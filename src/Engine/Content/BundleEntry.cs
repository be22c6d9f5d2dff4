namespace Engine.Content;

/// <summary>One downloadable bundle: its address, file name (relative, at the source and in the cache), size, content hash and the addresses it needs.</summary>
public sealed record BundleEntry(string Address, string File, long Size, string Sha256, IReadOnlyList<string> Dependencies);
