namespace Engine.Rendering;

/// <summary>
/// The shape of a camera shake: a shake along the impulse's velocity at a frequency, under an envelope of
/// attack, sustain and decay, weakening with distance past the impact radius.
/// </summary>
public sealed class ImpulseDefinition
{
    public ImpulseDefinition()
    {
    }

    public ImpulseDefinition(ImpulseDefinition copy) => CopyFrom(copy);

    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Shakes per second.</summary>
    public float Frequency { get; set; } = 12f;

    public float AttackTime { get; set; }

    public float SustainTime { get; set; } = 0.2f;

    public float DecayTime { get; set; } = 0.7f;

    /// <summary>Listeners this close feel the full shake.</summary>
    public float ImpactRadius { get; set; } = 100f;

    /// <summary>Beyond the impact radius the shake fades to nothing over this distance.</summary>
    public float DissipationDistance { get; set; } = 1000f;

    public float Duration => MathF.Max(0f, AttackTime) + MathF.Max(0f, SustainTime) + MathF.Max(0f, DecayTime);

    public void CopyFrom(ImpulseDefinition other)
    {
        AmplitudeGain = other.AmplitudeGain;
        Frequency = other.Frequency;
        AttackTime = other.AttackTime;
        SustainTime = other.SustainTime;
        DecayTime = other.DecayTime;
        ImpactRadius = other.ImpactRadius;
        DissipationDistance = other.DissipationDistance;
    }

    /// <summary>The envelope at a time after the impulse: rising, holding, falling to zero.</summary>
    public float Envelope(float t)
    {
        var attack = MathF.Max(0f, AttackTime);
        var sustain = MathF.Max(0f, SustainTime);
        var decay = MathF.Max(0f, DecayTime);
        if (t < 0f || t >= attack + sustain + decay)
        {
            return 0f;
        }

        if (t < attack)
        {
            return Smooth(t / attack);
        }

        t -= attack;
        return t < sustain ? 1f : Smooth(1f - ((t - sustain) / decay));
    }

    private static float Smooth(float x) => x * x * (3f - (2f * x));
}
