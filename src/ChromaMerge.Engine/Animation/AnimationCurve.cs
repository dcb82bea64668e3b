namespace ChromaMerge.Engine.Animation;

/// <summary>
/// A float over time through keyframes, held at the first and last value outside them. Smooth curves use
/// cubic Hermite segments with tangents from the neighbouring keys, flat at the ends and at turning points,
/// and limited so a monotone run of keys stays monotone (no overshoot on a popup's scale).
/// Two keys at the same time make a jump; from that time on the later key holds.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;
    private readonly float[] _tangents;

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one keyframe.", nameof(keys));
        if (!Enum.IsDefined(interpolation))
            throw new ArgumentOutOfRangeException(nameof(interpolation), interpolation, "Unknown interpolation.");
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Keyframe {i} ({keys[i]}) is not a finite number.", nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Keyframe {i} at {keys[i].Time}s comes before keyframe {i - 1} at {keys[i - 1].Time}s; keys must be in time order.", nameof(keys));
        }

        Interpolation = interpolation;
        _keys = (Keyframe[])keys.Clone();
        _tangents = interpolation == CurveInterpolation.Smooth ? AutoTangents(_keys) : [];
    }

    public CurveInterpolation Interpolation { get; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public float StartTime => _keys[0].Time;

    /// <summary>Time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    public static AnimationCurve Linear(params Keyframe[] keys) => new(CurveInterpolation.Linear, keys);

    public static AnimationCurve Smooth(params Keyframe[] keys) => new(CurveInterpolation.Smooth, keys);

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(CurveInterpolation.Linear, new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    /// <summary>An ease-in-out from one value to another (flat tangents at both ends).</summary>
    public static AnimationCurve Smooth(float startTime, float startValue, float endTime, float endValue) =>
        new(CurveInterpolation.Smooth, new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    public static AnimationCurve Constant(float value) => new(CurveInterpolation.Linear, new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        // Written so that NaN lands on the first key.
        if (!(time > keys[0].Time))
            return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return keys[last].Value;

        // The last key at or before the time; its successor is strictly later, so the segment has a length.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }

        var a = keys[lo];
        var b = keys[lo + 1];
        var dt = b.Time - a.Time;
        var u = (time - a.Time) / dt;
        if (Interpolation == CurveInterpolation.Linear)
            return a.Value + (b.Value - a.Value) * u;

        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = 2f * u3 - 3f * u2 + 1f;
        var h10 = u3 - 2f * u2 + u;
        var h01 = -2f * u3 + 3f * u2;
        var h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * _tangents[lo] + h01 * b.Value + h11 * dt * _tangents[lo + 1];
    }

    private static float[] AutoTangents(Keyframe[] keys)
    {
        var tangents = new float[keys.Length];
        for (var i = 1; i < keys.Length - 1; i++)
        {
            var prev = keys[i - 1];
            var here = keys[i];
            var next = keys[i + 1];
            var leftDt = here.Time - prev.Time;
            var rightDt = next.Time - here.Time;
            if (leftDt <= 0f || rightDt <= 0f)
                continue;
            var left = (here.Value - prev.Value) / leftDt;
            var right = (next.Value - here.Value) / rightDt;
            if (left * right <= 0f)
                continue;
            var slope = (next.Value - prev.Value) / (next.Time - prev.Time);
            // Fritsch–Carlson bound: a tangent within three times either secant keeps the segment monotone.
            var limit = 3f * MathF.Min(MathF.Abs(left), MathF.Abs(right));
            tangents[i] = Math.Clamp(slope, -limit, limit);
        }

        return tangents;
    }

    public override string ToString() => $"{Interpolation} curve, {_keys.Length} keys, {StartTime}s..{EndTime}s";
}
