namespace Halvrick.Monster;

/// <summary>
/// How well the player's vehicle cuts through the monster, from the two combat powers: a clearly stronger
/// vehicle carves by <c>kHigh</c>, a clearly weaker one by <c>kLow</c>, and within the relative band
/// <c>eps</c> around equal power nothing changes.
/// </summary>
public sealed class CombatController
{
    private readonly float _eps;
    private readonly float _kHigh;
    private readonly float _kLow;

    public CombatController(float eps, float kHigh, float kLow)
    {
        _eps = eps;
        _kHigh = kHigh;
        _kLow = kLow;
    }

    /// <summary>Both band edges are strict: powers exactly on an edge give 1.</summary>
    public float GetPenetrationFactor(float playerPower, float monsterPower)
    {
        if (monsterPower > (1f + _eps) * playerPower)
        {
            return _kLow;
        }

        if (monsterPower < (1f - _eps) * playerPower)
        {
            return _kHigh;
        }

        return 1f;
    }
}
