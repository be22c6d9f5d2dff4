using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A polyline drawn as a ribbon that faces the camera, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private int _count;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }

            _count = value;
        }
    }

    /// <summary>Positions are world points when set, else points in this object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public ColorF StartColor { get; set; } = ColorF.White;

    public ColorF EndColor { get; set; } = ColorF.White;

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var b = new Bounds(WorldPoint(0), default);
            for (var i = 1; i < _count; i++)
            {
                b.Encapsulate(WorldPoint(i));
            }

            return b;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} positions.");
        }

        _positions[index] = position;
    }

    /// <summary>Makes it a single segment from <paramref name="start"/> to <paramref name="end"/>, as a beam is redrawn each frame, without a buffer of the caller's.</summary>
    public void SetLine(Vector3 start, Vector3 end)
    {
        PositionCount = 2;
        _positions[0] = start;
        _positions[1] = end;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    public int GetPositions(Vector3[] into)
    {
        var n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    internal void Collect(RenderFrame frame, uint viewMask)
    {
        if (_count < 2)
        {
            return;
        }

        var start = frame.LinePoints.Count;
        for (var i = 0; i < _count; i++)
        {
            var t = _count == 1 ? 0f : (float)i / (_count - 1);
            var width = MathX.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier;
            frame.LinePoints.Add(new LinePoint(WorldPoint(i), width, ColorF.Lerp(StartColor, EndColor, t).ToColor32()));
        }

        frame.Lines.Add(new LineDraw(Material, start, _count, Loop, GameObject.Layer, viewMask));
    }

    private Vector3 WorldPoint(int i) => UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);
}
