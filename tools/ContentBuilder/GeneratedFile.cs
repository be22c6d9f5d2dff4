namespace Halvrick.ContentBuilder;

/// <summary>One file of generated content; <see cref="Path"/> is relative to the content folder, with forward slashes.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes);
