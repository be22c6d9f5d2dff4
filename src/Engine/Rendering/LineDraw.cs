namespace Engine.Rendering;

/// <summary>A run of <see cref="RenderFrame.LinePoints"/> drawn as one ribbon facing the camera.</summary>
public readonly record struct LineDraw(Material? Material, int Start, int Count, bool Loop, int Layer, uint ViewMask);
