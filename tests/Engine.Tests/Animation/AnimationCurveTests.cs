/*
 * Checks what AnimationCurve.Evaluate returns inside and outside the keyed range, how keys are
 * ordered, and that a curve survives a JSON round trip. The theory takes its rows from Cases, and
 * each row names a curve that the Curve method builds afresh. A new row therefore needs its name
 * in that switch, which throws for unknown ones.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Outside the keys, linear holds its end values, while loop and pingpong fold the time into 0
    /// to 2: 2.5 becomes 0.5 when looping and 1.5 when bouncing back. Ease at 0.25 is 3 x 0.0625 -
    /// 2 x 0.015625 = 0.15625.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear", -1f, 0f },
        { "linear", 0.25f, 2.5f },
        { "linear", 1f, 10f },
        { "linear", 3f, 10f },
        { "constant", 0.5f, 3f },
        { "constant", 9f, 3f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.25f, 0.15625f },
        { "tangents", 0.5f, 0.5f },
        { "step", 0.99f, 1f },
        { "step", 1f, 5f },
        { "loop", 2.5f, 0.5f },
        { "loop", -0.5f, 1.5f },
        { "pingpong", 2.5f, 1.5f },
        { "pingpong", 4.5f, 0.5f },
        { "three keys", 1.5f, 15f },
        { "empty", 7f, 0f },
        { "single", -7f, 4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curves_evaluate_as_authored(string name, float time, float expected) =>
        Assert.Equal(expected, Curve(name).Evaluate(time), 4);

    [Fact]
    public void A_curve_survives_json_with_its_steps_and_wrap_modes()
    {
        // The step curve has infinite tangents, for which JSON has no number literal, so the round
        // trip must carry them some other way.
        var original = Curve("step");
        original.PostWrapMode = CurveWrapMode.PingPong;

        var copy = AnimationCurve.FromJson(original.ToJson())!;

        Assert.Equal(original.Keys, copy.Keys);
        Assert.Equal(CurveWrapMode.PingPong, copy.PostWrapMode);
        Assert.Equal(original.Evaluate(0.5f), copy.Evaluate(0.5f));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        curve.AddKey(0.5f, 7f);

        // AddKey has to insert between the keys, not append.
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(7f, curve.Evaluate(0.5f));
    }

    /// <summary>
    /// The last two Keyframe arguments are the in and out tangents; an infinite one holds the value
    /// until the next key.
    /// </summary>
    private static AnimationCurve Curve(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
        "constant" => AnimationCurve.Constant(0f, 1f, 3f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f)),
        "step" => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f, float.PositiveInfinity, 0f)),
        "loop" => new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(2f, 2f, 1f, 1f)) { PreWrapMode = CurveWrapMode.Loop, PostWrapMode = CurveWrapMode.Loop },
        "pingpong" => new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(2f, 2f, 1f, 1f)) { PostWrapMode = CurveWrapMode.PingPong },
        "three keys" => new AnimationCurve(new Keyframe(0f, 0f, 10f, 10f), new Keyframe(1f, 10f, 10f, 10f), new Keyframe(2f, 20f, 10f, 10f)),
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(3f, 4f)),
        _ => throw new ArgumentException(name),
    };
}
