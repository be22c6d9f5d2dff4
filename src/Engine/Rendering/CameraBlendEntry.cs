namespace Engine.Rendering;

/// <summary>A custom blend between two virtual cameras named by their objects' names (or <see cref="CameraBlendSettings.AnyCamera"/>).</summary>
public sealed record CameraBlendEntry(string From, string To, CameraBlendDefinition Blend);
