namespace Engine.Audio;

/// <summary>How far along its way a fade is, 0 to 1, at a share of its time. Log curves move early, exp curves late.</summary>
public static class FadeCurveShapes
{
    public static float Evaluate(this FadeCurve curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return curve switch
        {
            FadeCurve.Log3 => 1f - MathF.Pow(1f - t, 4f),
            FadeCurve.Log1 => 1f - ((1f - t) * (1f - t)),
            FadeCurve.Sine => MathF.Sin(t * MathF.PI * 0.5f),
            FadeCurve.SineRecip => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            FadeCurve.SCurve => t * t * (3f - (2f * t)),
            FadeCurve.InvSCurve => t < 0.5f ? 0.5f * MathF.Sqrt(2f * t) : 1f - (0.5f * MathF.Sqrt(2f * (1f - t))),
            FadeCurve.Exp1 => t * t,
            FadeCurve.Exp3 => t * t * t * t,
            _ => t,
        };
    }
}
