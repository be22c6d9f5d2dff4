/*
 * Lends out authored positions, each at most once between resets. Enabling sizes the bookkeeping
 * to the list, TryGetFreeOrigin marks a point as taken, and Reset frees them all.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Halvrick.Monster;

/// <summary>Authored start points that an attack hands out one at a time until a reset frees them.</summary>
public sealed class AttackSpawnerOriginOverride : Behaviour
{
    private bool[] _occupied = [];
    /// <summary>
    /// Equals the number of false entries in _occupied; both change together.
    /// </summary>
    private int _freeCount;

    public List<Transform>? OverrideSpawnerOrigins { get; set; }

    public RandomSource Random { get; set; } = RandomSource.Shared;

    public bool IsFreeLeft => _freeCount > 0;

    public void Reset()
    {
        Array.Clear(_occupied);
        _freeCount = _occupied.Length;
    }

    public bool TryGetFreeOrigin(out Vector3 position)
    {
        position = Vector3.Zero;
        if (_freeCount == 0 || OverrideSpawnerOrigins is not { } origins)
        {
            return false;
        }

        // A random start with wrap-around reaches every point once: with three points and start 2
        // the order is 2, 0, 1.
        var start = Random.Range(0, _occupied.Length);
        Log.Info($"Attack origin override starts its search at {start}");
        for (var k = 0; k < _occupied.Length; k++)
        {
            var i = (start + k) % _occupied.Length;
            if (_occupied[i])
            {
                continue;
            }

            _occupied[i] = true;
            _freeCount--;
            position = origins[i].Position;
            return true;
        }

        return false;
    }

    protected override void OnEnable()
    {
        // Sized only here, so the list must be filled before enabling and keep its length
        // afterwards.
        _occupied = new bool[OverrideSpawnerOrigins?.Count ?? 0];
        _freeCount = _occupied.Length;
    }
}
