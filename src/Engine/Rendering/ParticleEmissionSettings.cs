namespace Engine.Rendering;

/// <summary>How many particles a playing system makes by itself: a rate per second and bursts.</summary>
public sealed class ParticleEmissionSettings
{
    public bool Enabled { get; set; } = true;

    public MinMaxFloat RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public void SetBursts(params ParticleBurst[] bursts)
    {
        Bursts.Clear();
        Bursts.AddRange(bursts);
    }
}
