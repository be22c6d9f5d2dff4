namespace Engine.Rendering;

/// <summary>A number of particles emitted at once at a time into each cycle, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public readonly record struct ParticleBurst(float Time, MinMaxFloat Count, int Cycles = 1, float Interval = 0.01f);
