namespace Qmx.Engine.Animation;

/// <summary>What a curve answers outside the time span of its keys.</summary>
public enum CurveWrapMode
{
    /// <summary>The value of the nearest key.</summary>
    Clamp,
    /// <summary>The keys' span repeats.</summary>
    Loop,
    /// <summary>The keys' span runs forward, then backward, and so on.</summary>
    PingPong,
}

/// <summary>
/// One key of a <see cref="KeyframeCurve"/>: a time in seconds, a value and the slopes (value per
/// second) with which the curve arrives at and leaves the key. Templates write it as
/// <c>{ "time": 0.5, "value": 1, "inTangent": 0, "outTangent": 0 }</c>.
/// </summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value})";
}

/// <summary>
/// A value over time given by keys, cubic (Hermite) between two keys with the slopes the keys carry,
/// and clamped, looped or ping-ponged outside their span. Read from templates as
/// <c>{ "keys": [ ... ], "preWrapMode": "Clamp", "postWrapMode": "Loop" }</c>; the keys may come in
/// any order. Copies of a template share one curve, so treat a curve as a value once it is in use.
/// </summary>
public sealed class KeyframeCurve
{
    private CurveKey[] _keys = [];

    public KeyframeCurve() { }

    public KeyframeCurve(params CurveKey[] keys) => this.keys = keys;

    /// <summary>The keys in time order (setting sorts a copy).</summary>
    public CurveKey[] keys
    {
        get => _keys;
        set => _keys = value is null ? [] : value.OrderBy(k => k.time).ToArray();
    }

    public CurveWrapMode preWrapMode { get; set; } = CurveWrapMode.Clamp;
    public CurveWrapMode postWrapMode { get; set; } = CurveWrapMode.Clamp;

    public int Length => _keys.Length;

    /// <summary>A straight line from (start, from) to (end, to).</summary>
    public static KeyframeCurve Linear(float start, float from, float end, float to)
    {
        float slope = end == start ? 0 : (to - from) / (end - start);
        return new KeyframeCurve(new CurveKey(start, from, slope, slope), new CurveKey(end, to, slope, slope));
    }

    /// <summary>A smooth step from (start, from) to (end, to) with flat ends.</summary>
    public static KeyframeCurve EaseInOut(float start, float from, float end, float to) =>
        new(new CurveKey(start, from), new CurveKey(end, to));

    /// <summary>The value at <paramref name="time"/> seconds; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float first = k[0].time, last = k[^1].time, span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);
        if (time <= first) return k[0].value;
        if (time >= last) return k[^1].value;

        int hi = UpperKey(k, time);
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // a stepped segment
        float t = (time - a.time) / dt, t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        if (span <= 0 || mode == CurveWrapMode.Clamp) return time;
        float offset = time - first;
        if (mode == CurveWrapMode.Loop)
            return first + Mod(offset, span);
        float cycle = Mod(offset, 2 * span);
        return first + (cycle <= span ? cycle : 2 * span - cycle);
    }

    private static float Mod(float x, float m)
    {
        float r = x % m;
        return r < 0 ? r + m : r;
    }

    // The first key later than time (time lies strictly inside the keys' span).
    private static int UpperKey(CurveKey[] k, float time)
    {
        int lo = 1, hi = k.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
