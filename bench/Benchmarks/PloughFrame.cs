namespace Benchmarks;

/// <summary>One timed frame of a race: wall and main-thread processor time, the collections in it, and where it fell.</summary>
internal readonly record struct PloughFrame(double Ms, double CpuMs, int Collections, int Race, int Index, int FromContact, long Start);
