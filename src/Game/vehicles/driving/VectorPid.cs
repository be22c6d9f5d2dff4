using System.Numerics;

namespace Halvrick.Physics;

/// <summary>A PID controller over three axes at once, for torques that chase a target orientation.</summary>
public sealed class VectorPid(float pFactor, float iFactor, float dFactor)
{
    private Vector3 _integralError;
    private Vector3 _lastError;

    public float PFactor => pFactor;

    public float IFactor => iFactor;

    public float DFactor => dFactor;

    public Vector3 Update(Vector3 currentError, float deltaTime)
    {
        _integralError += currentError * deltaTime;
        var derivative = (currentError - _lastError) / deltaTime;
        _lastError = currentError;
        return (currentError * pFactor) + (_integralError * iFactor) + (derivative * dFactor);
    }

    /// <summary>Forgets the history; the next update sees its whole error as the derivative.</summary>
    public void Reset()
    {
        _integralError = Vector3.Zero;
        _lastError = Vector3.Zero;
    }
}
