/*
 * Pins how an AnimationCurve turns keys into values: linear and smooth interpolation, holding
 * outside the key range, a NaN time, refused keys and copying of the key array. Keys turns flat
 * number pairs into Keyframes for the table-driven tests, and the rest use the Linear and Smooth
 * factories. Each test builds its own curve, so no state is shared.
 */
using ChromaMerge.Engine.Animation;

namespace ChromaMerge.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    // Keys are flattened (time, value) pairs.
    [Theory]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 10f }, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 10f }, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 10f }, 2f, 10f)]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 10f, 3f, 0f }, 1f, 10f)]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 10f, 3f, 0f }, 2f, 5f)]
    [InlineData(CurveInterpolation.Linear, new[] { 2f, 7f }, 0f, 7f)]
    [InlineData(CurveInterpolation.Linear, new[] { 2f, 7f }, 5f, 7f)]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 0f, 1f, 5f, 2f, 5f }, 0.5f, 0f)]
    [InlineData(CurveInterpolation.Linear, new[] { 0f, 0f, 1f, 0f, 1f, 5f, 2f, 5f }, 1f, 5f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 10f }, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 10f }, 0.25f, 1.5625f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 10f }, 3f, 10f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 10f }, -3f, 0f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 1f, 2f, 2f }, 0.5f, 0.375f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 1f, 2f, 2f }, 1f, 1f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 1f, 2f, 0f }, 0.5f, 0.5f)]
    [InlineData(CurveInterpolation.Smooth, new[] { 0f, 0f, 1f, 1f, 2f, 0f }, 1.5f, 0.5f)]
    public void Evaluate_interpolates_between_keys_and_holds_outside_them(CurveInterpolation interpolation, float[] pairs, float time, float expected)
    {
        // The smooth rows follow a cubic with flat ends: from 0 to 10, time 0.25 gives 10 * (3 *
        // 0.0625 - 2 * 0.015625) = 1.5625. With values 0, 1, 2 the middle slope is 1, so time 0.5
        // gives 0.5 - 0.125 = 0.375; at a peak that slope is 0 and the result is 0.5. Two keys may
        // share a time, and the later one answers there.
        var curve = new AnimationCurve(interpolation, Keys(pairs));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Smooth_curve_never_overshoots_a_rising_run_of_keys()
    {
        // A fast rise then a slow settle: plain Catmull-Rom tangents would bulge above the last key.
        var curve = AnimationCurve.Smooth(new Keyframe(0f, 0f), new Keyframe(0.1f, 0.9f), new Keyframe(1f, 1f));

        // Minus infinity lets the first sample pass the lower bound; after that a value may drop
        // by at most 1e-6, which allows for float rounding.
        var previous = float.NegativeInfinity;
        for (var i = 0; i <= 1000; i++)
        {
            var value = curve.Evaluate(i / 1000f);
            Assert.InRange(value, previous - 1e-6f, 1f + 1e-6f);
            previous = value;
        }
    }

    [Fact]
    public void Evaluate_at_NaN_answers_the_first_key_instead_of_NaN()
    {
        var curve = AnimationCurve.Linear(0f, 3f, 1f, 4f);

        Assert.Equal(3f, curve.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, float.NaN })]
    [InlineData(new[] { float.PositiveInfinity, 1f })]
    [InlineData(new[] { 1f, 0f, 0f, 1f })]
    public void Bad_keys_are_refused_with_a_clear_error(float[] pairs)
    {
        // ThrowsAny also accepts subclasses of ArgumentException. The rows are no keys, a NaN
        // value, an infinite time and times that run backwards.
        var error = Assert.ThrowsAny<ArgumentException>(() => new AnimationCurve(CurveInterpolation.Smooth, Keys(pairs)));

        Assert.Contains("key", error.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Curve_keeps_its_own_copy_of_the_keys()
    {
        var keys = Keys([0f, 0f, 1f, 1f]);
        var curve = AnimationCurve.Linear(keys);

        // A curve that shared the caller's array would now answer 100 at time 1.
        keys[1] = new Keyframe(1f, 100f);

        Assert.Equal(1f, curve.Evaluate(1f));
    }

    private static Keyframe[] Keys(float[] pairs)
    {
        var keys = new Keyframe[pairs.Length / 2];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new Keyframe(pairs[2 * i], pairs[2 * i + 1]);
        return keys;
    }
}
