namespace Engine.Tween;

public enum RotateMode
{
    /// <summary>The shortest turn to the end rotation.</summary>
    Fast,

    /// <summary>Euler angles interpolated as numbers, so a turn past 360 degrees spins fully.</summary>
    FastBeyond360,

    /// <summary>The Euler angles are added about the world axes.</summary>
    WorldAxisAdd,

    /// <summary>The Euler angles are added about the object's own axes.</summary>
    LocalAxisAdd,
}
