namespace Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShapeType
{
    /// <summary>Inside a sphere, outward.</summary>
    Sphere = 0,

    /// <summary>Inside the upper half of a sphere (+y), outward.</summary>
    Hemisphere = 1,

    /// <summary>From a disc of the radius, spreading by the angle around +z.</summary>
    Cone = 2,

    /// <summary>Inside a box, along +z.</summary>
    Box = 3,
}
