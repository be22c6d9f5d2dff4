using Engine.Rendering;

namespace Halvrick.Vehicles;

/// <summary>A scene's one-off shake: it fires each time its object is switched on.</summary>
public sealed class CameraImpulseSourceEmitter : ImpulseSource
{
    protected override void OnEnable() => GenerateImpulse();
}
