/*
 * Stores keyframes in time order and turns a time into a value. Evaluate first handles curves and
 * times with no segment to interpolate, then folds an outside time back into the key range by the
 * wrap mode, finds the segment by binary search and blends its two keys. The search relies on the
 * sorted order, which the Keys setter and AddKey keep.
 */
using Engine.Core;
using Newtonsoft.Json;

namespace Engine.Animation;

/// <summary>
/// A float curve over keyframes with cubic Hermite segments, the way tuning curves (friction by speed,
/// throttle by speed) and animation tracks are authored. Reads and writes as plain JSON:
/// <c>{ "keys": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 1 } ], "preWrapMode": "Clamp", "postWrapMode": "Clamp" }</c>.
/// </summary>
public sealed class AnimationCurve
{
    private List<Keyframe> _keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => Keys = [.. keys];

    /// <summary>The keys in time order; setting sorts them.</summary>
    public List<Keyframe> Keys
    {
        // This is the live list: a caller that edits it directly must keep the time order itself.
        get => _keys;
        // Copies into a new list, with null read as empty; the sort is stable, so keys at equal
        // times keep their given order.
        set => _keys = [.. (value ?? []).OrderBy(k => k.Time)];
    }

    public CurveWrapMode PreWrapMode { get; set; } = CurveWrapMode.Clamp;

    public CurveWrapMode PostWrapMode { get; set; } = CurveWrapMode.Clamp;

    [JsonIgnore]
    public int Length => _keys.Count;

    [JsonIgnore]
    public float StartTime => _keys.Count > 0 ? _keys[0].Time : 0f;

    [JsonIgnore]
    public float EndTime => _keys.Count > 0 ? _keys[^1].Time : 0f;

    /// <summary>A straight line from one point to another, flat outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero in the slope, so a single key stands for the line.
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        // Both inner tangents equal the slope, which makes the cubic straight: from (0, 10) to (2,
        // 20) the slope is 5 and time 1 gives 15.
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>One value over a span.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>From one value to another with flat ends: slow, fast, slow.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve? FromJson(string json)
    {
        try
        {
            return JsonConvert.DeserializeObject<AnimationCurve>(json);
        }
        catch (JsonException e)
        {
            Log.Error($"A curve could not be read: {e.Message}");
            return null;
        }
    }

    public string ToJson() => JsonConvert.SerializeObject(this);

    public void AddKey(Keyframe key)
    {
        // Inserts before the first later key, so a key at an existing time lands after the ones
        // already there.
        var index = _keys.FindIndex(k => k.Time > key.Time);
        if (index < 0)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Insert(index, key);
        }
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || !float.IsFinite(time))
        {
            // NaN and single-key curves give the first value; positive infinity gives the last and
            // negative infinity the first.
            return float.IsNaN(time) || count == 1 || time < _keys[0].Time ? _keys[0].Value : _keys[^1].Value;
        }

        var start = _keys[0].Time;
        var end = _keys[^1].Time;
        var span = end - start;
        if (time < start)
        {
            time = Wrap(time, start, span, PreWrapMode);
        }
        else if (time > end)
        {
            time = Wrap(time, start, span, PostWrapMode);
        }

        // At least two keys exist here and the time lies within them, so key i + 1 exists.
        var i = FindSegment(time);
        return Hermite(_keys[i], _keys[i + 1], time);
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f || mode == CurveWrapMode.Clamp)
        {
            return Math.Clamp(time, start, start + span);
        }

        var offset = time - start;
        // Floor also works before the start: over keys from 0 to 2, time -0.5 is cycle -1 with 1.5
        // within, which PingPong mirrors to 0.5 because the cycle is odd.
        var cycles = MathF.Floor(offset / span);
        var within = offset - (cycles * span);
        if (mode == CurveWrapMode.PingPong && ((long)cycles & 1) != 0)
        {
            within = span - within;
        }

        return start + within;
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        // An infinite tangent marks a step: the first value holds until the second key's time.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return time >= b.Time ? b.Value : a.Value;
        }

        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private int FindSegment(float time)
    {
        var lo = 0;
        var hi = _keys.Count - 2;
        while (lo < hi)
        {
            // Rounding up makes lo = mid always progress; rounding down would loop forever when hi
            // is lo + 1.
            var mid = (lo + hi + 1) / 2;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}
