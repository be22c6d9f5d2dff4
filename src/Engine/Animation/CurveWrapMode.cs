namespace Engine.Animation;

/// <summary>What a curve answers outside its keys.</summary>
public enum CurveWrapMode
{
    /// <summary>The first or last key's value.</summary>
    Clamp,

    /// <summary>The keyed span repeats.</summary>
    Loop,

    /// <summary>The keyed span repeats, every other time backwards.</summary>
    PingPong,
}
