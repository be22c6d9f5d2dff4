namespace Engine.Rendering;

/// <summary>A blend in progress: the cameras (the outgoing one may be gone, leaving only its last pose), the curve and how far along it is.</summary>
public readonly record struct CameraBlendInfo(VirtualCamera? From, VirtualCamera To, CameraBlendDefinition Definition, float Elapsed)
{
    /// <summary>The share of the new camera now, after the curve.</summary>
    public float Weight => Definition.Evaluate(Definition.Time <= 0f ? 1f : Elapsed / Definition.Time);
}
