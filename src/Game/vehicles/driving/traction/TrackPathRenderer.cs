using System.Numerics;
using Engine.Core;

namespace Halvrick.Vehicles;

/// <summary>
/// A tank track: its link objects sit evenly along a closed path in the owner's local space, and moving
/// <see cref="Offset"/> slides every link round the loop.
/// </summary>
public sealed class TrackPathRenderer : Behaviour
{
    private Vector3[] _path = [];
    private float[] _distances = [];
    private float _offset;

    /// <summary>The loop's corners in this object's local space; the last one joins the first.</summary>
    public Vector3[] Path
    {
        get => _path;
        set
        {
            _path = value ?? [];
            Measure();
            PlaceLinks();
        }
    }

    /// <summary>The link objects spread along the loop.</summary>
    public Transform[] Links { get; set; } = [];

    public float Length { get; private set; }

    /// <summary>How far the links have moved along the loop, wrapped to its length.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Length > 0f && float.IsFinite(value) ? value - (MathF.Floor(value / Length) * Length) : 0f;
            PlaceLinks();
        }
    }

    /// <summary>The point at a distance along the loop, local space.</summary>
    public Vector3 PointAt(float distance)
    {
        if (_path.Length == 0)
        {
            return Vector3.Zero;
        }

        if (Length <= 0f)
        {
            return _path[0];
        }

        distance -= MathF.Floor(distance / Length) * Length;
        for (var i = 0; i < _path.Length; i++)
        {
            var start = _distances[i];
            var end = _distances[i + 1];
            if (distance <= end || i == _path.Length - 1)
            {
                var span = end - start;
                var t = span > 0f ? (distance - start) / span : 0f;
                return Vector3.Lerp(_path[i], _path[(i + 1) % _path.Length], Math.Clamp(t, 0f, 1f));
            }
        }

        return _path[0];
    }

    private void Measure()
    {
        _distances = new float[_path.Length + 1];
        var total = 0f;
        for (var i = 0; i < _path.Length; i++)
        {
            _distances[i] = total;
            total += Vector3.Distance(_path[i], _path[(i + 1) % _path.Length]);
        }

        _distances[_path.Length] = total;
        Length = total;
    }

    private void PlaceLinks()
    {
        if (Links.Length == 0 || Length <= 0f)
        {
            return;
        }

        var spacing = Length / Links.Length;
        for (var i = 0; i < Links.Length; i++)
        {
            Links[i].LocalPosition = PointAt(_offset + (i * spacing));
        }
    }
}
