namespace Engine.Audio;

/// <summary>The shape of a fade from one gain to another over its time.</summary>
public enum FadeCurve
{
    Log3 = 0,
    Sine = 1,
    Log1 = 2,
    InvSCurve = 3,
    Linear = 4,
    SCurve = 5,
    Exp1 = 6,
    SineRecip = 7,
    Exp3 = 8,
}
